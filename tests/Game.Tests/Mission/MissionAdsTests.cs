/*
 * Runs a mission against the test ad network and checks when advertisements appear and that they
 * are gone once the player resumes or leaves. Every test starts from Running, which returns a
 * mission in play with the network ready; the test then causes a result or a pause and steps the
 * host through the delays. The interstitial comes about one second after that moment and the large
 * banner about 0.2 s later, so most checks sit just before or after one of those points.
 */
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Mission;

/// <summary>The advertisements around a mission: one real second after a result or a pause, and gone on the way out.</summary>
public sealed class MissionAdsTests : FreshGameState
{
    private static MissionControllerFixture Running()
    {
        // The ad client and wrapper are reached through static instances, so what an earlier test
        // left is reset before the fixture is created.
        AdsSetup.ResetForTests();
        var f = MissionControllerFixture.Create(level: 0);
        // The network needs some time to initialise. Waiting here, before the briefing is closed,
        // keeps that time out of the delays measured later.
        f.Host.RunUntil(() => KelvraAdClient.Instance is { Initialized: true }, 5f, "the ad network");
        f.Controller.BreifOKBtn();
        f.Host.RunFor(2f);
        return f;
    }

    public static TheoryData<string, string> Moments => new()
    {
        { "win", "LevelCompleteAd" },
        { "loss", "LevelFailedAd" },
        { "pause", "PauseAd" },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void An_interstitial_and_the_medium_rectangle_follow_one_real_second_later(string moment, string line)
    {
        var f = Running();
        var ads = KelvraAdClient.Instance!;
        // The tests compare against this count, so an interstitial shown before the moment under
        // test would not be mistaken for the one it causes.
        var shownBefore = ads.InterstitialsShown;
        switch (moment)
        {
            case "win":
                f.Mission(0).bustedObject!.isBusted = true;
                f.Host.Step();
                break;
            case "loss":
                // Nothing is done to win, so the mission is left to fail by itself; the limit of
                // 70 s must be longer than this level takes to do so.
                f.Host.RunUntil(() => f.Controller.MissionOver, 70f, "the failure");
                break;
            default:
                f.Controller.Pause();
                f.Host.Step();
                break;
        }

        // Game time stands still from here on, so the ad's delay has to be counted in real time or
        // it would never end.
        Assert.Equal(0f, f.Host.Runtime.Time.TimeScale);
        f.Host.RunFor(0.9f);
        Assert.Equal(shownBefore, ads.InterstitialsShown);
        Assert.False(f.Host.HasLog(line));
        // Brings the wait to about 1.05 s, just past the ad's second; the next 0.25 s then passes
        // the point, near 1.2 s, where the banner goes up.
        f.Host.RunFor(0.15f);
        Assert.Equal(shownBefore + 1, ads.InterstitialsShown);
        Assert.True(f.Host.HasLog(line));
        f.Host.RunFor(0.25f);
        Assert.True(ads.LargeBannerShown);
        Assert.Equal(new AdSize(300, 250), ads.LargeBannerSize);
        Assert.Equal(AdPosition.TopLeft, ads.LargeBannerPosition);
        Assert.Equal(CurrentBanner.Big, AdsWrapper.Instance!.BannerState);
    }

    // Pressed once the large banner is up, or in the 0.2 s between the ad's second and the banner going up.
    [Theory]
    [InlineData("Resume", false)]
    [InlineData("Restart", false)]
    [InlineData("Menu", false)]
    [InlineData("Next", false)]
    [InlineData("Resume", true)]
    [InlineData("Restart", true)]
    [InlineData("Menu", true)]
    [InlineData("Next", true)]
    public void Leaving_or_resuming_hides_both_banner_slots_and_no_waiting_banner_comes_after(string operation, bool whileTheBannerWaits)
    {
        var f = Running();
        if (operation == "Resume")
        {
            f.Controller.Pause();
        }
        else
        {
            f.Mission(0).bustedObject!.isBusted = true;
        }

        var ads = KelvraAdClient.Instance!;
        if (whileTheBannerWaits)
        {
            // Stops at the first interstitial, with the banner still about 0.2 s away. This relies
            // on none having been shown earlier, or the wait would end at once.
            f.Host.RunUntil(() => ads.InterstitialsShown > 0, 2f, "the ad's second");
            Assert.False(ads.LargeBannerShown);
        }
        else
        {
            // Longer than the ad's second and the banner's 0.2 s together, so the banner is
            // already up.
            f.Host.RunFor(1.5f);
            Assert.True(ads.LargeBannerShown);
        }

        switch (operation)
        {
            case "Resume": f.Controller.Resume(); break;
            case "Restart": f.Controller.Restart(); break;
            case "Menu": f.Controller.Menu(); break;
            default: f.Controller.Next(); break;
        }

        // Checked without stepping the host, so the hiding must happen inside the call itself and
        // not in a later frame.
        Assert.False(ads.LargeBannerShown);
        Assert.False(ads.BannerShown);
        Assert.Equal(CurrentBanner.Nothing, AdsWrapper.Instance!.BannerState);
        if (operation == "Resume")
        {
            // Resuming is expected to write this entry at error level, so a check for an
            // error-free log cannot be used on this path.
            Assert.Contains(f.Host.LogEntries, e => e.Level == Engine.Diagnostics.LogLevel.Error && e.Message == "banner hide");
        }

        // In no frame after it is a banner up when the frame is drawn: the one still waiting goes up and comes down in
        // the same frame, before the drawing.
        for (var frame = 0; frame < 30; frame++)
        {
            f.Host.Step();
            Assert.False(ads.LargeBannerShown, $"a large banner is up {frame + 1} frames after {operation}");
            Assert.False(ads.BannerShown, $"a banner is up {frame + 1} frames after {operation}");
        }

        Assert.Equal(CurrentBanner.Nothing, AdsWrapper.Instance!.BannerState);
    }

    /// <summary>Leaving the scene by another way than its buttons (here a direct load) while the result's banner is on
    /// its way: it never shows over what comes next.</summary>
    [Fact]
    public void Leaving_the_scene_while_a_results_banner_waits_leaves_no_banner_over_the_next_scene()
    {
        var f = Running();
        f.Mission(0).bustedObject!.isBusted = true;
        var ads = KelvraAdClient.Instance!;
        f.Host.RunUntil(() => ads.InterstitialsShown > 0, 2f, "the ad's second");
        Assert.False(ads.LargeBannerShown);
        // Loads the menu directly, so none of the controller's own leaving methods gets a chance
        // to hide the banner.
        f.Host.Runtime.Scenes.Load(GameConstants.MainMenuScene);
        for (var frame = 0; frame < 30; frame++)
        {
            f.Host.Step();
            Assert.False(ads.LargeBannerShown, $"a large banner is up {frame + 1} frames after the load");
        }
    }

    [Theory]
    [InlineData("win", "LevelCompleteAd")]
    [InlineData("loss", "LevelFailedAd")]
    public void An_analytics_fault_of_any_kind_does_not_stop_the_result_before_its_ad(string moment, string line)
    {
        var f = Running();
        var broken = new ThrowingAnalytics();
        // Replaced only once the mission is running, so the failing calls are those made from here
        // on. One object fills both roles, so either kind of event throws.
        f.Host.Runtime.SetService(new Analytics(broken, broken, f.Host.Runtime.Log));
        if (moment == "win")
        {
            f.Mission(0).bustedObject!.isBusted = true;
            f.Host.Step();
        }
        else
        {
            f.Host.RunUntil(() => f.Controller.MissionOver, 70f, "the failure");
        }

        f.Host.RunFor(1.1f);
        Assert.True(f.Host.HasLog(line));
        // The fault must be reported exactly once, and below error level, as the next check shows.
        Assert.Single(f.Host.LogEntries, e => e.Message.StartsWith("Analytics are unavailable", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.LogEntries, e => e.Level == Engine.Diagnostics.LogLevel.Error);

        // Restart still hides the banner the result brought up.
        f.Host.RunFor(0.5f);
        // About 1.6 s after the result, past the banner's start near 1.2 s. Without this check,
        // the one after Restart could pass with no banner ever shown.
        Assert.True(KelvraAdClient.Instance!.LargeBannerShown);
        f.Controller.Restart();
        Assert.False(KelvraAdClient.Instance.LargeBannerShown);
    }

    /// <summary>
    /// Throws an exception typical of a programming mistake, not of a lost connection, so handling
    /// only network failures would not be enough to pass.
    /// </summary>
    private sealed class ThrowingAnalytics : IAnalyticsService, ICustomEventService
    {
        public void LogEvent(string eventName, string parameterName, string parameterValue) => throw new NullReferenceException("no client");

        public void LogCustomEvent(string eventName) => throw new NullReferenceException("no client");
    }
}
