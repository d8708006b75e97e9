/*
 * Runs AdsMaster in headless scenes and reads the effect of its calls from the log, the wrapper's
 * banner state and the primary client's slots. The first test builds its own host with no
 * advertising installed; the others begin with AdsRig.Start, which installs it and waits for the
 * primary network. AdsMaster.Instance is static, so both routes reset the ad setup before creating
 * a host. Timed tests call Mark just before a request, since RunTo and RunToJustBefore count from
 * that moment.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;

namespace CityPatrol.Game.Tests.Ads;

public class AdsMasterTests
{
    [Fact]
    public void Without_a_placement_manager_every_operation_does_nothing()
    {
        AdsSetup.ResetForTests();
        var host = new HeadlessHost();
        // AdsRig.Start follows this call with AdsSetup.Install; leaving that out is what makes
        // AdsMaster run with no placement manager behind it.
        GameSetup.Install(host.Runtime, GameServices.ForTests());
        host.Runtime.Scenes.Register("Bare", ctx => ctx.Create("AdsMaster").AddComponent<AdsMaster>());
        host.LoadScene("Bare");
        var master = AdsMaster.Instance;
        Assert.NotNull(master);

        master.ShowInterstitia();
        master.ShowBanner();
        master.ShowBigBanner();
        master.HideAllBanner();
        master.ShowReward();
        master.GiveReward();
        // Half a second outlasts the 0.2 s a banner request waits, so delayed work would have
        // reached the log by the check below.
        host.RunFor(0.5f);

        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error || e.Message.StartsWith(KelvraAdsManager.TAG, StringComparison.Ordinal));
    }

    [Fact]
    public void An_interstitial_then_a_big_banner_puts_the_rectangle_up_under_the_interstitial()
    {
        var rig = AdsRig.Start();
        var master = AdsMaster.Instance!;
        rig.Mark();
        var frame = rig.Host.Runtime.Time.FrameCount;
        master.ShowInterstitia();
        master.ShowBigBanner();

        var lines = rig.Host.LogEntries.Select(e => e.Message).ToList();
        Assert.True(lines.IndexOf(KelvraAdsManager.TAG + "InterstitialAd Called") < lines.IndexOf(KelvraAdsManager.TAG + "HideBanner Called"));
        // FrameOfGatewayLine gives -1 for a line that was not written, so this equality proves
        // both that the hide happened and that no frame passed first.
        Assert.Equal(frame, rig.FrameOfGatewayLine("HideBanner Called"));
        Assert.True(rig.Overlay.IsShowingFullScreen);

        rig.RunTo(0.05);
        Assert.Equal(frame + 3, rig.FrameOfGatewayLine("HideLargeBanner Called"));
        // Stops on frame 11 of 12 (about 0.183 s), which pins the banner's arrival to one exact
        // frame.
        rig.RunToJustBefore(0.2);
        Assert.False(rig.Primary.LargeBannerShown);
        rig.RunTo(0.2);
        Assert.Equal(CurrentBanner.Big, rig.Wrapper.BannerState);
        Assert.Equal((true, AdSize.MediumRectangle, AdPosition.TopLeft), (rig.Primary.LargeBannerShown, rig.Primary.LargeBannerSize, rig.Primary.LargeBannerPosition));
        Assert.True(rig.Overlay.IsShowingFullScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hiding_all_banners_within_the_wait_hides_both_slots_at_once_and_the_banner_still_comes(bool big)
    {
        var rig = AdsRig.Start();
        var master = AdsMaster.Instance!;
        rig.Mark();
        if (big)
        {
            master.ShowBigBanner();
        }
        else
        {
            master.ShowBanner();
        }

        // A tenth of a second lies after the request's own hide of the large slot (0.05 s) and
        // before its banner is due (0.2 s), so the hide below meets a request that is still
        // waiting.
        rig.RunTo(0.1);
        var frame = rig.Host.Runtime.Time.FrameCount;
        master.HideAllBanner();
        Assert.Equal(frame, rig.FrameOfGatewayLine("HideBanner Called"));
        Assert.Equal(frame, rig.FrameOfGatewayLine("HideLargeBanner Called"));
        Assert.Equal(CurrentBanner.Nothing, rig.Wrapper.BannerState);

        // Still counted from Mark, so the banner keeps the time set by its request; the hide
        // neither cancels nor postpones it.
        rig.RunTo(0.2);

        // Even the standard-size banner goes up in the large slot.
        Assert.Equal(CurrentBanner.Big, rig.Wrapper.BannerState);
        Assert.False(rig.Primary.BannerShown);
        Assert.True(rig.Primary.LargeBannerShown);
        Assert.Equal(
            big ? (AdSize.MediumRectangle, AdPosition.TopLeft) : (AdSize.Banner, AdPosition.Top),
            (rig.Primary.LargeBannerSize, rig.Primary.LargeBannerPosition));
    }

    [Fact]
    public void A_second_entry_point_in_a_later_scene_stays_there_without_becoming_the_instance()
    {
        var rig = AdsRig.Start(laterScene: ctx => ctx.Create("SecondAdsMaster").AddComponent<AdsMaster>());
        var first = AdsMaster.Instance!;

        rig.Host.LoadScene(AdsRig.LaterSceneName);
        rig.Host.Step(2);
        var second = rig.Host.Find("SecondAdsMaster");
        Assert.NotNull(second);
        Assert.Same(first, AdsMaster.Instance);
        Assert.NotSame(first, second.GetComponent<AdsMaster>());

        // The copy goes with its scene; the first stays.
        rig.Host.LoadScene(AdsRig.SceneName);
        // The search covers inactive objects too, so a copy that was only switched off would fail
        // here.
        Assert.Null(rig.Host.Runtime.FindIncludingInactive("SecondAdsMaster"));
        Assert.Same(first, AdsMaster.Instance);
        Assert.False(first.IsDestroyed);
    }
}
