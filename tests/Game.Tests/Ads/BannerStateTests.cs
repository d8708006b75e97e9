/*
 * Pins down when each AdsWrapper banner request changes the two slots, the banner state and the
 * remembered position. A test starts a rig, marks the clock, makes its requests and then steps to
 * either side of a deadline, where Observe packs what it sees into four characters. The deadlines
 * under test are 0.11 s for a standard banner and 0.2 s for a large one, while a show request
 * takes the standard slot down at once and the large slot 0.05 s later. Frames last a sixtieth of
 * a second, so a time between two frames takes effect on the later one.
 */
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;

namespace CityPatrol.Game.Tests.Ads;

public class BannerStateTests
{
    /// <summary>
    /// Sizes must not decrease, because the rig only runs forward, and each entry pairs by index
    /// with a column of the expected arrays. For 0.11 the negative entry stops on frame 6 (0.1 s)
    /// and the positive one on frame 7 (about 0.117 s).
    /// </summary>
    private static readonly double[] Checkpoints = [0, -0.05, 0.05, -0.11, 0.11, -0.2, 0.2, 0.3];

    // Each request starts with a standard banner (320x50, top) and a medium rectangle in the large slot, state Smart.
    // At each checkpoint (negative: the last frame before that time): standard slot up, large slot up, state
    // (N/S/B), and the remembered position (T top, B bottom, L top-left).
    public static TheoryData<string, string[]> Requests => new()
    {
        { "ShowBanner", ["01NT", "01NT", "00NT", "00NT", "10SB", "10SB", "10SB", "10SB"] },
        { "ShowBigBanner", ["01NT", "01NT", "00NT", "00NT", "00NT", "00NT", "01BL", "01BL"] },
        { "HideBanner", ["01NT", "01NT", "01NT", "01NT", "01NT", "01NT", "01NT", "01NT"] },
        { "HideBigBanner", ["10NT", "10NT", "10NT", "10NT", "10NT", "10NT", "10NT", "10NT"] },
        { "HideAllBanner", ["01NT", "01NT", "00NT", "00NT", "00NT", "00NT", "00NT", "00NT"] },
        { "HideCurrentBanner", ["01NT", "01NT", "01NT", "01NT", "01NT", "01NT", "01NT", "01NT"] },
        { "ThoraAlagSeCallKAro", ["11ST", "11ST", "11ST", "11ST", "11ST", "11ST", "11ST", "11ST"] },
    };

    /// <summary>
    /// Reading the ShowBanner row: the standard slot drops in the calling frame and the state
    /// becomes N (01NT), the large slot follows at 0.05 s (00NT), and at 0.11 s the new banner is
    /// up (10SB). The position letter stays T until then, so the request is remembered when its
    /// banner appears and not when it is made.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_changes_slots_and_state_at_its_times(string request, string[] expected)
    {
        var rig = AdsRig.Start();
        var wrapper = rig.Wrapper;
        wrapper.ShowBanner(AdSize.Banner, AdPosition.Top);
        rig.Host.RunFor(0.2f);
        // Puts the medium rectangle in the large slot within the same frame and leaves the
        // standard slot and the state alone, which is how both slots come to be up at the start.
        wrapper.ThoraAlagSeCallKAro();
        Assert.Equal("11ST", Observe(rig));

        rig.Mark();
        switch (request)
        {
            case "ShowBanner":
                // Asks for the bottom because the starting banner is at the top; the change of
                // letter shows when the new position is taken over.
                wrapper.ShowBanner(AdSize.Banner, AdPosition.Bottom);
                break;
            case "ShowBigBanner":
                wrapper.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopLeft);
                break;
            case "HideBanner":
                wrapper.HideBanner();
                break;
            case "HideBigBanner":
                wrapper.HideBigBanner();
                break;
            case "HideAllBanner":
                wrapper.HideAllBanner();
                break;
            case "HideCurrentBanner":
                wrapper.HideCurrentBanner();
                break;
            // Serves the ThoraAlagSeCallKAro row, but also any name without a case of its own, so
            // a new row in Requests needs a case here.
            default:
                wrapper.ThoraAlagSeCallKAro();
                break;
        }

        var seen = new List<string>();
        foreach (var at in Checkpoints)
        {
            if (at < 0)
            {
                rig.RunToJustBefore(-at);
            }
            else
            {
                // Zero comes this way and steps no frame, so the first sample shows what the call
                // did before it returned.
                rig.RunTo(at);
            }

            seen.Add(Observe(rig));
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_big_banner_asked_for_a_twentieth_of_a_second_after_a_banner_leaves_both_up_and_ends_big()
    {
        var rig = AdsRig.Start();
        var wrapper = rig.Wrapper;
        rig.Mark();
        // Due at 0.11 s. The big request at 0.05 s takes the standard slot down at once, before
        // this banner is up, and hides only the large slot later, so nothing removes the banner
        // once it arrives.
        wrapper.ShowBanner(AdSize.Banner, AdPosition.Top);
        rig.RunTo(0.05);
        wrapper.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopLeft);

        rig.RunTo(0.11);
        Assert.Equal("10ST", Observe(rig));
        // The big banner counts its 0.2 s from its own request at 0.05 s, hence 0.25 s on the
        // marked clock.
        rig.RunToJustBefore(0.25);
        Assert.Equal("10ST", Observe(rig));
        rig.RunTo(0.25);
        Assert.Equal("11BL", Observe(rig));
        Assert.Equal(AdSize.MediumRectangle, wrapper.RememberedAdSize);

        // Drawn where and as large as asked, on a 1280x720 window.
        var standard = rig.Host.FindRequired(AdOverlay.BannerSlotName).GetComponent<RectTransform>()!.ScreenRect;
        var large = rig.Host.FindRequired(AdOverlay.LargeBannerSlotName).GetComponent<RectTransform>()!.ScreenRect;
        // A top banner is centred across the window: (1280 - 320) / 2 = 480.
        Assert.Equal(new UiRect(480f, 0f, 320f, 50f), standard);
        Assert.Equal(new UiRect(0f, 0f, 300f, 250f), large);
    }

    // Hiding one slot while a banner waits for the other leaves that banner to come.
    [Theory]
    [InlineData(true, 0.2, "01BL")]
    [InlineData(false, 0.11, "10SL")]
    public void Hiding_the_other_slot_while_a_banner_waits_lets_it_come(bool big, double upAt, string expected)
    {
        var rig = AdsRig.Start();
        var wrapper = rig.Wrapper;
        rig.Mark();
        if (big)
        {
            wrapper.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopLeft);
            rig.RunTo(0.05);
            wrapper.HideBanner();
        }
        else
        {
            wrapper.ShowBanner(AdSize.Banner, AdPosition.TopLeft);
            rig.RunTo(0.05);
            wrapper.HideBigBanner();
        }

        rig.RunToJustBefore(upAt);
        // T is the position remembered before any banner has come up; both cases ask for the top
        // left, so L can appear only with the waiting banner.
        Assert.Equal("00NT", Observe(rig));
        rig.RunTo(upAt);
        Assert.Equal(expected, Observe(rig));
    }

    [Theory]
    [InlineData(false, 0.11, CurrentBanner.Smart)]
    [InlineData(true, 0.2, CurrentBanner.Big)]
    public void Hiding_the_current_banner_while_a_request_waits_remembers_nothing_and_the_banner_still_comes(
        bool big, double upAt, CurrentBanner expected)
    {
        var rig = AdsRig.Start();
        var wrapper = rig.Wrapper;
        // Respawning is switched on so that the flag cannot be what keeps the previous banner away
        // at the end; nothing having been remembered must be the cause.
        wrapper.RespawnPreviousBanner = true;
        rig.Mark();
        if (big)
        {
            wrapper.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopLeft);
        }
        else
        {
            wrapper.ShowBanner(AdSize.Banner, AdPosition.Top);
        }

        rig.RunTo(0.05);
        var hideFrame = rig.Host.Runtime.Time.FrameCount;
        wrapper.HideCurrentBanner();
        Assert.Equal(CurrentBanner.Nothing, wrapper.RememberedBanner);
        Assert.Equal(CurrentBanner.Nothing, wrapper.BannerState);

        // With nothing current, both slots go: the large one three frames (0.05 s) later.
        rig.RunTo(0.11);
        // The request hides the large slot on frame 3 and this hide does so again on frame 6. The
        // lookup searches from the end of the log, so it finds the later line.
        Assert.Equal(hideFrame + 3, rig.FrameOfGatewayLine("HideLargeBanner Called"));

        rig.RunTo(upAt);
        Assert.Equal(expected, wrapper.BannerState);
        Assert.True(big ? rig.Primary.LargeBannerShown : rig.Primary.BannerShown);

        wrapper.ShowPreviousCurrentBanner();
        Assert.True(rig.Host.HasLog("No Ad to show"));
        Assert.True(rig.Host.HasLog("we will show their ads again"));
        // Longer than either wait, so a banner wrongly requested by the call above would have
        // shown up in the state.
        rig.Host.RunFor(0.3f);
        Assert.Equal(expected, wrapper.BannerState);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Showing_the_previous_banner_brings_it_back_only_when_respawn_is_set(bool respawn, bool big)
    {
        var rig = AdsRig.Start();
        var wrapper = rig.Wrapper;
        wrapper.RespawnPreviousBanner = respawn;
        if (big)
        {
            wrapper.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopLeft);
        }
        else
        {
            wrapper.ShowBanner(AdSize.Banner, AdPosition.Bottom);
        }

        rig.Host.RunFor(0.3f);
        wrapper.HideCurrentBanner();
        // Unlike the hide during a wait, this one finds a current banner, so it remembers which
        // kind it was and drops its slot without a frame passing.
        Assert.Equal(big ? CurrentBanner.Big : CurrentBanner.Smart, wrapper.RememberedBanner);
        Assert.False(rig.Primary.BannerShown || rig.Primary.LargeBannerShown);

        wrapper.ShowPreviousCurrentBanner();
        // Written whether or not respawn is set, so this line does not tell that a banner is
        // coming; the state after the wait does.
        Assert.Equal(1, rig.CountLines("we will show their ads again"));
        Assert.False(rig.Host.HasLog("No Ad to show"));
        rig.Host.RunFor(0.3f);
        if (!respawn)
        {
            Assert.Equal(CurrentBanner.Nothing, wrapper.BannerState);
            Assert.False(rig.Primary.BannerShown || rig.Primary.LargeBannerShown);
            return;
        }

        Assert.Equal(big ? CurrentBanner.Big : CurrentBanner.Smart, wrapper.BannerState);
        Assert.Equal(big ? "01BL" : "10SB", Observe(rig));
        Assert.Equal(big ? AdSize.MediumRectangle : AdSize.Banner, big ? rig.Primary.LargeBannerSize : rig.Primary.BannerSize);

        // The remembered banner is kept: a second call brings it up again.
        wrapper.HideCurrentBanner();
        wrapper.ShowPreviousCurrentBanner();
        rig.Host.RunFor(0.3f);
        Assert.Equal(big ? CurrentBanner.Big : CurrentBanner.Smart, wrapper.BannerState);
    }

    [Fact]
    public void The_test_buttons_put_up_a_top_banner_and_a_top_medium_rectangle()
    {
        var rig = AdsRig.Start();
        var wrapper = rig.Wrapper;
        wrapper.TestingBannerButton();
        rig.Host.RunFor(0.2f);
        Assert.Equal((CurrentBanner.Smart, AdSize.Banner, AdPosition.Top), (wrapper.BannerState, rig.Primary.BannerSize, rig.Primary.BannerPosition));

        wrapper.TestingBigBannerButton();
        rig.Host.RunFor(0.25f);
        Assert.Equal((CurrentBanner.Big, AdSize.MediumRectangle, AdPosition.Top), (wrapper.BannerState, rig.Primary.LargeBannerSize, rig.Primary.LargeBannerPosition));
        // The big request also took down the standard banner that the first button had put up.
        Assert.False(rig.Primary.BannerShown);
    }

    /// <summary>
    /// Reads without stepping a frame, so it can be called at any point of a timeline. For example,
    /// 10SB means standard slot up, large slot down, state Smart, remembered position Bottom. A
    /// position outside the three known ones becomes a question mark and fails the comparison
    /// instead of throwing.
    /// </summary>
    private static string Observe(AdsRig rig)
    {
        var overlay = rig.Overlay;

        // What the client holds and what the overlay draws must agree.
        Assert.Equal(rig.Primary.BannerShown, overlay.IsBannerShown(AdSlot.Standard));
        Assert.Equal(rig.Primary.LargeBannerShown, overlay.IsBannerShown(AdSlot.Large));
        var state = rig.Wrapper.BannerState switch
        {
            CurrentBanner.Smart => 'S',
            CurrentBanner.Big => 'B',
            _ => 'N',
        };
        var position = rig.Wrapper.RememberedAdPosition switch
        {
            AdPosition.Top => 'T',
            AdPosition.Bottom => 'B',
            AdPosition.TopLeft => 'L',
            _ => '?',
        };
        return $"{(rig.Primary.BannerShown ? '1' : '0')}{(rig.Primary.LargeBannerShown ? '1' : '0')}{state}{position}";
    }
}
