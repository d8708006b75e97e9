/*
 * Plays the offline ads in a running test host and checks when they can be closed, how often an
 * interstitial may appear, what the fallback reward text promises and which layer takes the
 * pointer. Each test starts an AdsRig, asks for an ad through AdsMaster or the rig's wrapper,
 * moves time on and then reads the overlay. Where Mark is called right after a request, the later
 * RunTo figures count from that moment. The ad classes are reached through static instances, so
 * their state is reset after each test.
 */
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;

namespace CityPatrol.Game.Tests.Ads;

/// <summary>The offline house ads: closable after a second, at most one interstitial a minute, texts that hold.</summary>
public sealed class HouseAdHonestyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each theory row and disposes it afterwards, so
    /// the reset also runs between rows and not just between methods.
    /// </summary>
    public void Dispose() => AdsSetup.ResetForTests();

    /// <summary>Records every back, Enter or pad B press that reaches the game.</summary>
    private sealed class PressProbe : Component
    {
        public int Seen { get; private set; }

        protected override void Update()
        {
            // The checks are joined with "or", so a frame in which several are true still adds
            // one. Escape has no check of its own and has to arrive as BackPressed.
            if (Input.BackPressed || Input.GetKeyDown(Key.Enter) || Input.GetGamepadButtonDown(GamepadButton.East))
            {
                Seen++;
            }
        }
    }

    private static void Use(AdsRig rig, string control)
    {
        var host = rig.Host;
        switch (control)
        {
            case "button":
                // The button shows only once it works; a press before that has nothing to hit.
                if (rig.Overlay.CloseButtonShown)
                {
                    host.PressButton(AdOverlay.CloseButtonName);
                }
                else
                {
                    // An early "button" attempt is just a frame passing, so for that row the check
                    // at 0.9 s proves only that the ad stays up.
                    host.Step();
                }

                break;
            case "pad B":
                // Pressed for one frame and released for the next, so that a later call makes a
                // fresh press; a button left down would give no new "down" frame.
                host.Input.SetGamepadButton(GamepadButton.East, true);
                host.Step();
                host.Input.SetGamepadButton(GamepadButton.East, false);
                host.Step();
                break;
            default:
                host.TapKey(control == "Escape" ? Key.Escape : Key.Enter);
                break;
        }
    }

    public static TheoryData<string> Controls => new() { "button", "Escape", "Enter", "pad B" };

    [Theory]
    [MemberData(nameof(Controls))]
    public void An_interstitial_closes_after_one_second_by_each_control_and_the_press_goes_no_further(string control)
    {
        var rig = AdsRig.Start();
        var probe = rig.Host.Runtime.CreateObject("Probe").AddComponent<PressProbe>();
        AdsMaster.Instance!.ShowInterstitia();
        rig.Mark();
        // The presses at 0.9 s and 1.0 s bracket the one-second limit: the first must leave the ad
        // up, the second must close it.
        rig.RunTo(0.9);
        Use(rig, control);
        Assert.True(rig.Overlay.IsShowingFullScreen);

        rig.RunTo(1.0);
        Use(rig, control);
        Assert.False(rig.Overlay.IsShowingFullScreen);
        Assert.True(rig.Host.Input.GameInputEnabled);
        // Five extra frames let a press that leaked out of the ad reach the probe. Zero covers
        // both the early press and the closing one.
        rig.Host.Step(5);
        Assert.Equal(0, probe.Seen);

        // Once the ad is gone the same key reaches the game again.
        if (control != "button")
        {
            Use(rig, control);
            Assert.Equal(1, probe.Seen);
        }
    }

    public static TheoryData<float, float, bool> CapCases => new()
    {
        // cap in seconds, real seconds from the first interstitial to the second request, second shown
        { 60f, 30f, false },
        { 60f, 59f, false },
        { 60f, 61f, true },
        { 0f, 2f, true },
    };

    [Theory]
    [MemberData(nameof(CapCases))]
    public void At_most_one_interstitial_in_the_cap_and_a_capped_request_shows_nothing_from_either_network(float cap, float gap, bool shown)
    {
        var settings = AdsRig.Ready();
        settings.InterstitialCapSeconds = cap;
        var rig = AdsRig.Start(settings);
        AdsMaster.Instance!.ShowInterstitia();
        rig.Mark();
        Assert.True(rig.Overlay.IsShowingFullScreen);
        rig.RunTo(1.1);
        // The first ad must be gone before the second request, or IsShowingFullScreen would still
        // be true because of it and the refused rows would fail.
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        rig.RunTo(gap);

        AdsMaster.Instance.ShowInterstitia();
        Assert.Equal(shown, rig.Overlay.IsShowingFullScreen);
        // The count includes the first ad, so a shown second one gives 2 and a capped one leaves
        // 1. The fallback must stay at 0: a capped request is not an empty network to be covered
        // by the other.
        Assert.Equal(shown ? 2 : 1, rig.Primary.InterstitialsShown);
        Assert.Equal(0, FallbackAdClient.Instance!.VideosShown);
    }

    [Fact]
    public void The_fallback_rewarded_video_says_it_pays_on_closing_and_does()
    {
        var settings = AdsRig.Ready();
        // With a fill rate of 0 the primary has no rewarded video, which sends the request to the
        // fallback.
        settings.RewardedFillRate = 0f;
        var rig = AdsRig.Start(settings);
        var paid = 0;
        rig.Wrapper.ShowRewardedAd(() => paid++, null);
        Assert.Equal(FallbackAdClient.NetworkName, rig.Overlay.Current?.Network);
        var status = rig.Host.FindRequired("AdStatus").GetComponent<Text>()!.Value;
        Assert.Equal("Your reward is paid when this video closes", status);
        rig.Host.RunFor(1.05f);
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void The_banner_that_follows_an_interstitial_stays_under_it()
    {
        var rig = AdsRig.Start();
        AdsMaster.Instance!.ShowInterstitia();
        AdsMaster.Instance.ShowBigBanner();
        rig.Host.RunFor(0.3f);
        // Without a banner on screen the hit test below would prove nothing.
        Assert.True(rig.Primary.LargeBannerShown);

        // The medium rectangle sits at the top left; the full-screen ad takes the pointer there.
        var ui = rig.Host.Runtime.GetService<IPointerTargets>();
        var hit = ui.HitTest(new System.Numerics.Vector2(60f, 60f));
        Assert.NotNull(hit);
        var fullScreen = rig.Host.FindRequired(AdOverlay.FullScreenName).Transform;
        var under = false;
        // The pointer may hit a child of the full-screen ad, so the walk starts at the hit object
        // itself and climbs through its parents.
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            under |= ReferenceEquals(t, fullScreen);
        }

        Assert.True(under, $"'{hit.Name}' is on top of the full-screen ad");
        // Together with the 0.3 s above this makes 1.1 s, just past the close delay.
        rig.Host.RunFor(0.8f);
        rig.Host.PressButton(AdOverlay.CloseButtonName);
        Assert.False(rig.Overlay.IsShowingFullScreen);
    }
}
