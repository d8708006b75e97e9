/*
 * Drives full-screen ads over a running, paused or finished mission and checks that the game comes
 * back in the state it had before. Each test starts from Running, which brings a mission past its
 * briefing with the ad network initialized, then raises an ad through a direct request, a pause, a
 * result or a return of window focus. The tests compare countdown, time scale and mute before,
 * under and after the ad. Time passes mostly through Seconds, so the play invariants are checked
 * on those frames too.
 */
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Input;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Tests.Mission;

/// <summary>Full-screen ads over a mission: frozen and muted while up, and the game as it was afterwards.</summary>
public sealed class AdsOverPlayTests : FreshGameState
{
    /// <summary>
    /// The reset comes before the fixture is created, because the ad client is reached through a
    /// static Instance and the wait below must see this host's client. With LoadSeconds at 0 and no
    /// consent prompt, nothing else delays the ads or covers the briefing's OK button.
    /// </summary>
    private static MissionControllerFixture Running()
    {
        AdsSetup.ResetForTests();
        var f = MissionControllerFixture.Create(level: 0, ads: new AdPluginSettings { LoadSeconds = 0f, ShowConsentAtFirstStart = false });
        f.Host.RunUntil(() => KelvraAdClient.Instance is { Initialized: true }, 2f, "the ad network");
        f.Host.RunFor(0.5f);
        f.Host.PressButton("Briefing/Window/OK");
        f.Host.RunFor(1.5f);
        return f;
    }

    /// <summary>
    /// Steps whole frames at 60 a second, rounding up, and checks the invariants after each one: 3
    /// seconds is 180 steps. A broken state therefore fails on the frame it appears, not at the end
    /// of the wait.
    /// </summary>
    private static void Seconds(MissionControllerFixture f, float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds * 60f); i++)
        {
            f.Host.Step();
            Assert.Null(GamePlayInvariants.Check(f.Host.Runtime));
        }
    }

    private static AdOverlay Overlay(MissionControllerFixture f) => f.Host.Get<AdOverlay>();

    private static bool Muted(MissionControllerFixture f) => f.Host.Runtime.GetService<AudioSystem>().Muted;

    /// <summary>
    /// The pause and the result stop time themselves, so closing their ad must return to 0;
    /// restoring 1 would let the countdown run behind an open popup.
    /// </summary>
    public static TheoryData<string, float> Underneath => new()
    {
        // what the ad comes over, and the time scale the game returns to
        { "running", 1f },
        { "pause", 0f },
        { "result", 0f },
    };

    [Theory]
    [MemberData(nameof(Underneath))]
    public void A_full_screen_ad_freezes_and_mutes_the_game_and_leaves_it_as_it_was(string under, float scaleAfter)
    {
        var f = Running();
        switch (under)
        {
            case "running":
                AdsMaster.Instance!.ShowInterstitia();
                break;
            case "pause":
                f.Host.TapKey(Key.P);
                break;
            default:
                f.Mission(0).bustedObject!.isBusted = true;
                break;
        }

        // The pause and the result bring their interstitial a real second later.
        f.Host.RunUntil(() => Overlay(f).IsShowingFullScreen, 1.5f, "the ad");
        // Read only once the ad is up, so the frames spent waiting for it don't count against the
        // comparison three seconds later.
        var left = f.Controller.TimeLeft;
        var gameTime = f.Host.Runtime.Time.TotalTime;
        Assert.Equal(0f, f.Host.Runtime.Time.TimeScale);
        Assert.True(Muted(f));
        Seconds(f, 3f);
        Assert.Equal(left, f.Controller.TimeLeft);
        Assert.Equal(gameTime, f.Host.Runtime.Time.TotalTime);

        f.Host.TapKey(Key.Escape);
        Assert.False(Overlay(f).IsShowingFullScreen);
        Assert.False(Muted(f));
        Assert.Equal(scaleAfter, f.Host.Runtime.Time.TimeScale);
        Seconds(f, 1.2f);
        // The 72 frames of 1.2 seconds take one whole second off a running countdown. At time
        // scale 0 they take nothing, which shows that the popup's own freeze outlived the ad.
        Assert.Equal(scaleAfter == 0f ? left : left - 1, f.Controller.TimeLeft);
    }

    [Fact]
    public void Leaving_the_window_pauses_and_the_app_open_ad_on_return_comes_over_the_pause_popup_without_costing_time()
    {
        var f = Running();
        // Taken before focus is lost, so the last comparisons cover the absence, the ad and the
        // wait under it together.
        var left = f.Controller.TimeLeft;
        f.Host.Runtime.NotifyFocus(false);
        Assert.True(f.Controller.IsPaused);
        Seconds(f, 3f);

        // Nobody was there: no pause ad came while away.
        Assert.False(Overlay(f).IsShowingFullScreen);
        f.Host.Runtime.NotifyFocus(true);
        Assert.Equal(AppOpenAd.NetworkName, Overlay(f).Current?.Network);
        // PressButton refuses a button with something over it by throwing, which proves that the
        // ad lies above the popup and takes its input.
        var covered = Assert.Throws<InvalidOperationException>(() => f.Host.PressButton("Pause/Window/Resume"));
        Assert.Contains("covered", covered.Message, StringComparison.Ordinal);
        Seconds(f, 1.1f);
        f.Host.PressButton(AdOverlay.CloseButtonName);

        Assert.True(f.Controller.IsPaused);
        Assert.True(f.Host.FindRequired("Pause").GetComponent<PanelAnimation>()!.IsOpen);
        Assert.Equal(0f, f.Host.Runtime.Time.TimeScale);
        f.Host.PressButton("Pause/Window/Resume");
        // No frame is stepped between Resume and this check, so it shows the time lost up to here:
        // none. Only then does 1.1 seconds of play cost one second.
        Assert.Equal(left, f.Controller.TimeLeft);
        Seconds(f, 1.1f);
        Assert.Equal(left - 1, f.Controller.TimeLeft);
    }

    [Fact]
    public void A_quick_pause_and_resume_brings_no_ad_over_running_play()
    {
        var f = Running();
        var shown = KelvraAdClient.Instance!.InterstitialsShown;
        f.Host.TapKey(Key.P);
        // Shorter than the real second after which a pause brings its ad, so Resume comes while
        // that ad is still waiting.
        Seconds(f, 0.6f);
        f.Host.PressButton("Pause/Window/Resume");
        // Takes the total to 2.1 seconds after the pause, well past the moment the cancelled ad
        // would have come.
        Seconds(f, 1.5f);
        Assert.False(Overlay(f).IsShowingFullScreen);
        Assert.Equal(shown, KelvraAdClient.Instance.InterstitialsShown);
        Assert.False(f.Host.HasLog("PauseAd"));
        Assert.False(KelvraAdClient.Instance.LargeBannerShown);
        Assert.Equal(1f, f.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void With_pausing_on_focus_loss_off_the_app_open_ad_on_return_freezes_running_play_and_lets_it_run_after()
    {
        var f = Running();
        // Without this setting the loss of focus would pause the mission, and the ad's own freeze
        // could not be told from the pause's.
        f.Prefs.SetInt(GameSettings.PauseOnFocusLossKey, 0);
        f.Host.Runtime.NotifyFocus(false);
        Assert.False(f.Controller.IsPaused);
        Assert.Equal(1f, f.Host.Runtime.Time.TimeScale);
        f.Host.Runtime.NotifyFocus(true);
        Assert.Equal(AppOpenAd.NetworkName, Overlay(f).Current?.Network);
        var left = f.Controller.TimeLeft;
        Seconds(f, 3f);
        Assert.Equal(left, f.Controller.TimeLeft);
        // Enter closes the ad here, as Escape does in the theory above.
        f.Host.TapKey(Key.Enter);
        Assert.False(Overlay(f).IsShowingFullScreen);
        Assert.Equal(1f, f.Host.Runtime.Time.TimeScale);
        Assert.False(f.Controller.IsPaused);
    }
}
