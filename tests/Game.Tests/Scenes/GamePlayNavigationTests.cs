/*
 * Plays missions in a headless host by key presses and reads the navigation service back, to see
 * which button has the focus and who takes Escape. Each test gets its mission from MissionRun,
 * runs frames so that popups can open, then acts and checks. A run from Start still has the
 * briefing up, which Enter must dismiss before any riding key means anything; PastTheBriefing
 * begins after that. The last two tests read the success popup's texts and layout instead of the
 * focus.
 */
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Tests.EndToEnd;

namespace CityPatrol.Game.Tests.Scenes;

/// <summary>The focus keys in a mission: the popups take them, the riding never loses them.</summary>
public sealed class GamePlayNavigationTests : FreshGameState
{
    [Fact]
    public void While_riding_no_button_is_focused_and_the_arrows_steer_then_escape_resumes_a_paused_mission()
    {
        var run = MissionRun.Start(level: 0, withBot: false);
        var host = run.Host;
        var nav = host.Runtime.GetService<UiNavigation>();

        host.RunFor(0.5f);
        // The briefing's OK has the focus, so Enter presses it; after that both the focus and its
        // ring must be null, or the arrows could move a focus instead of the bike.
        Assert.Equal("OK", nav.Focused?.Name);
        host.TapKey(Key.Enter);
        host.RunFor(0.5f);
        Assert.Null(nav.Focused);
        Assert.Null(nav.RingRect);

        // Arrow keys go to the bike, and Escape is not taken by any screen.
        host.HoldKey(Key.Up);
        host.RunFor(1.5f);
        host.ReleaseKey(Key.Up);
        Assert.True(run.Bike.Speed > 1f, $"the bike rolls at {run.Bike.Speed}");
        Assert.Null(nav.Focused);
        // Held for exactly one Step, so that the flag is read for the very frame that saw the
        // press.
        host.HoldKey(Key.Escape);
        host.Step();
        Assert.False(nav.BackConsumedThisFrame);
        host.ReleaseKey(Key.Escape);
        host.Step();

        // So it is the quit prompt's: it opens over the ride; Keep playing (the keys start on it) closes it.
        Assert.True(CityPatrol.Game.Frontend.exit.Of(host.Runtime)!.exitcall);
        Assert.Equal(CityPatrol.Game.Frontend.exit.KeepPlayingButtonName, nav.Focused?.Name);
        host.TapKey(Key.Enter);
        host.RunFor(0.4f);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);

        host.TapKey(Key.P);
        host.RunFor(0.6f);
        Assert.True(run.Controller.IsPaused);
        Assert.Equal("PausePopup", nav.TopScreen?.Name);
        Assert.Equal(["PauseSettings", "Menu", "Restart", "Resume"], nav.FocusOrder.Select(b => b.Name));

        // The same key now ends differently: with the pause popup on top the navigation consumes
        // it, and the mission resumes.
        host.HoldKey(Key.Escape);
        host.Step();
        Assert.True(nav.BackConsumedThisFrame);
        host.ReleaseKey(Key.Escape);
        host.RunFor(0.6f);
        Assert.False(run.Controller.IsPaused);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Each row gives the label the switch below acts on, the popup to wait for and the button
    /// expected to be focused. "out of time" has no case of its own and goes through the default,
    /// as a misspelt label would.
    /// </summary>
    public static TheoryData<string, string, string> WaysForward => new()
    {
        { "paused", "PausePopup", "Resume" },
        { "arrested", "SuccessPopup", "Next" },
        { "out of time", "FailurePopup", "Restart" },
    };

    [Theory]
    [MemberData(nameof(WaysForward))]
    public void A_mission_popup_starts_the_keys_on_its_way_forward(string what, string screen, string button)
    {
        // No network fills an ad, so nothing opens over the result.
        var run = MissionRun.Start(level: 0, withBot: false, adSettings: s =>
        {
            s.InterstitialFillRate = 0f;
            s.RewardedFillRate = 0f;
            s.AppOpenFillRate = 0f;
            s.FallbackNetworkPresent = false;
        });
        var host = run.Host;
        var nav = host.Runtime.GetService<UiNavigation>();
        host.RunFor(0.5f);
        host.TapKey(Key.Enter);
        host.RunFor(2f);

        // Only the pause comes by key; the two results are called on the controller directly, so
        // no ride has to be won or lost first.
        switch (what)
        {
            case "paused":
                host.TapKey(Key.P);
                break;
            case "arrested":
                run.Controller.LevelComplete();
                break;
            default:
                run.Controller.LevelFailed();
                break;
        }

        // Waits for the popup and a focus together, since a popup on top without a focus would
        // leave the next line nothing to read.
        host.RunUntil(() => nav.TopScreen?.Name == screen && nav.Focused is not null, 3f, $"the {screen}'s focus");
        Assert.Equal(button, nav.Focused!.Name);
    }

    [Fact]
    public void The_success_popup_says_how_many_seconds_were_left_as_the_best_counts_them()
    {
        var run = MissionRun.PastTheBriefing();
        // The odd length keeps the time left off a whole second, where clock and score would
        // agree.
        run.Host.RunFor(3.35f);
        var clock = run.Controller.TimeLeft;
        run.Controller.LevelComplete();
        run.Host.RunFor(0.5f);

        // 146.6 s left shows 147 on the clock; the popup gives the tenths the win was scored by, as its best does.
        var tenths = run.Controller.LastWin!.Value.TenthsLeft;
        // With 147 on the clock this compares 1470 with 1466; equal numbers would mean the test
        // could no longer tell rounded seconds from tenths.
        Assert.NotEqual(clock * 10, tenths);
        var line = run.Host.FindRequired("SuccessPopup/Window/TimeLeftText").GetComponent<Text>()!;
        // 1466 tenths give 146 and 6, so "146.6 s".
        var figure = $"{tenths / 10}.{tenths % 10} s";
        Assert.Equal($"Caught with {figure} to spare", line.Value);
        Assert.Equal($"Best {figure}", run.Host.FindRequired("SuccessPopup/Window/BestText").GetComponent<Text>()!.Value);
        Assert.True(line.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(1024f, 768f)]
    public void The_success_popups_stars_stand_clear_of_its_title_and_stripe_and_the_reward(float width, float height)
    {
        var run = MissionRun.PastTheBriefing();
        // Set before the win, so the popup opens at this size; 1024x768 is the narrower 4:3 shape
        // beside two of 16:9.
        run.Host.Runtime.TryGetService<UiSystem>()!.ScreenSize = new System.Numerics.Vector2(width, height);
        run.Controller.LevelComplete();
        run.Host.RunFor(1f);

        var window = run.SuccessWindow;
        var others = new[] { "Title", "Stripe", "Reward", "RewardCoin", "CoinMeterText" };
        for (var i = 1; i <= 3; i++)
        {
            // Rectangles are compared in screen space, three stars against five elements, so a
            // failure names the pair and the size.
            var star = RectTransform.Of(window.FindChild("Stars/Star" + i)!).ScreenRect;
            foreach (var name in others)
            {
                var other = RectTransform.Of(window.FindChild(name)!).ScreenRect;
                Assert.True(star.Intersect(other).IsEmpty, $"At {width}x{height} star {i} ({star}) overlaps the {name} ({other}).");
            }
        }
    }
}
