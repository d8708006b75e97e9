/*
 * Presses P and the popup buttons at awkward moments and checks that the popup, the time scale and
 * the countdown still agree. Running brings a mission to 1.5 seconds into its countdown, and TapP,
 * Frames and Seconds then move time on, checking the gameplay invariants after each frame. The
 * gaps between presses are the substance of these tests: closing the pause popup takes about 0.45
 * seconds, and many presses land inside that window. A change to the popup timing or to the level
 * times therefore means working the frame counts out again.
 */
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Tests.Mission;

/// <summary>
/// Pause, resume, results and the loading bar as one frozen state: presses with the frame gaps a player
/// makes, and the frozen-state rule checked after every frame.
/// </summary>
public sealed class PauseStateTests : FreshGameState
{
    /// <summary>
    /// Runs without ads, so nothing covers the buttons. The countdown begins at the OK press, so a
    /// level of 5 seconds has about 3.5 left on return.
    /// </summary>
    private static MissionControllerFixture Running(int level = 0)
    {
        AdsSetup.ResetForTests();
        var f = MissionControllerFixture.Create(level, ads: MissionControllerFixture.NoAds());
        f.Host.Step();
        f.Host.RunFor(0.5f);
        f.Host.PressButton("Briefing/Window/OK");
        f.Host.RunFor(1.5f);
        return f;
    }

    private static PanelAnimation PausePopup(MissionControllerFixture f) => f.Host.FindRequired("Pause").GetComponent<PanelAnimation>()!;

    // Frames with the rule checked after each one.
    private static void Frames(MissionControllerFixture f, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            f.Host.Step();
            // Check returns null while the rule holds, so a failure here shows what it reported
            // for the very frame that broke it.
            Assert.Null(GamePlayInvariants.Check(f.Host.Runtime));
        }
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second: 0.99 seconds becomes 60 frames, not 59.
    /// </summary>
    private static void Seconds(MissionControllerFixture f, float seconds) => Frames(f, (int)MathF.Ceiling(seconds * 60f));

    /// <summary>
    /// The key is down for one frame and up for the next, so a following tap is seen as a new
    /// press. A tap therefore costs two frames of any timing worked out around it.
    /// </summary>
    private static void TapP(MissionControllerFixture f)
    {
        f.Host.Input.SetKey(Key.P, true);
        Frames(f, 1);
        f.Host.Input.SetKey(Key.P, false);
        Frames(f, 1);
    }

    [Fact]
    public void A_pause_hold_dropped_elsewhere_closes_the_popup_and_the_next_P_pauses_again()
    {
        // The loaders drop a scene's pause and result holds before loading; the controller keeps no copy of
        // its own that could still say paused, so the popup goes with the hold and P pauses, not resumes.
        var f = Running();
        TapP(f);
        Seconds(f, 1f);
        Assert.True(f.Controller.IsPaused);

        // Lifts the freeze without going through the controller's Resume, as a loader would.
        UIController.RunTime(f.Host.Runtime);
        Seconds(f, 1f);
        Assert.False(f.Controller.IsPaused);
        Assert.False(PausePopup(f).IsOpen);
        Assert.Equal(1f, f.Host.Runtime.Time.TimeScale);

        TapP(f);
        Seconds(f, 1f);
        Assert.True(PausePopup(f).IsOpen);
        Assert.Equal(0f, f.Host.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// A P that falls in the closing animation is ignored: the popup finishes closing and time
    /// keeps running.
    /// </summary>
    [Fact]
    public void P_while_the_pause_popup_is_still_closing_does_not_reopen_it_over_a_running_countdown()
    {
        var f = Running();
        TapP(f);
        Seconds(f, 1f);
        Assert.True(PausePopup(f).IsOpen);
        TapP(f);

        // About 0.15 s into the 0.45 s close.
        Frames(f, 9);
        TapP(f);
        Seconds(f, 1f);
        Assert.False(PausePopup(f).IsOpen);
        Assert.False(f.Host.FindRequired("Pause/Window").ActiveSelf);
        Assert.Equal(1f, f.Host.Runtime.Time.TimeScale);

        // P works again once the popup has settled.
        TapP(f);
        Seconds(f, 1f);
        Assert.True(PausePopup(f).IsOpen);
        Assert.Equal(0f, f.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Resume_just_before_the_last_tick_and_again_on_the_failure_popup_leaves_only_the_failure_up_and_time_frozen()
    {
        // Level 2 runs 5 s.
        var f = Running(level: 2);
        // With the 1.5 seconds already gone this makes 4.8 of the 5, so the pause lands just
        // before the last tick.
        Seconds(f, 3.3f);
        TapP(f);
        Seconds(f, 1f);
        var ui = f.Host.Runtime.GetService<IPointerTargets>();
        // The point is taken while the popup is fully open. The later click goes to that place on
        // the screen and hits whatever is there by then, as a player's second click would.
        Assert.True(ui.TryGetClickPoint(f.Host.FindRequired("Pause/Window/Resume"), out var resumePoint, out _));
        f.Host.PressButton("Pause/Window/Resume");

        // The last tick falls about 0.18 s after the resume; the pause popup is still closing when the player
        // clicks the same spot again.
        Frames(f, 16);
        // The 16 frames are about 0.27 seconds: past the last tick at 0.18, but before the close
        // ends at 0.45. The two asserts confirm that both conditions hold, since otherwise the
        // click would test nothing.
        Assert.True(f.Controller.MissionOver);
        Assert.True(f.Host.FindRequired("Pause/Window/Resume").ActiveInHierarchy);
        f.Host.Click(resumePoint);
        Seconds(f, 1f);
        Assert.Equal(0f, f.Host.Runtime.Time.TimeScale);
        Assert.True(f.Host.FindRequired("Failure/Window").ActiveSelf);
        Assert.False(PausePopup(f).IsOpen);
        Assert.False(f.Host.FindRequired("Pause/Window").ActiveSelf);
    }

    /// <summary>
    /// Frames to wait after each tap, from 8 to 16, or about 0.13 to 0.27 seconds, so the next tap
    /// comes before a close of 0.45 seconds can finish.
    /// </summary>
    public static TheoryData<int[]> PGaps => new()
    {
        new[] { 8, 8, 8, 8 },
        new[] { 16, 8, 12, 16 },
        new[] { 10, 14, 9, 11 },
        new[] { 12, 16, 16, 8 },
    };

    /// <summary>
    /// Which state the taps end in is left open, because some of them may be ignored. What must
    /// hold is that popup and time scale agree, and that one more P flips both.
    /// </summary>
    [Theory]
    [MemberData(nameof(PGaps))]
    public void P_pressed_in_quick_succession_always_leaves_a_state_that_P_can_leave(int[] gaps)
    {
        var f = Running();
        foreach (var gap in gaps)
        {
            TapP(f);
            Frames(f, gap);
        }

        Seconds(f, 1f);
        var pausedBefore = PausePopup(f).IsOpen;
        Assert.Equal(pausedBefore ? 0f : 1f, f.Host.Runtime.Time.TimeScale);
        TapP(f);
        Seconds(f, 1f);
        Assert.NotEqual(pausedBefore, PausePopup(f).IsOpen);
        Assert.Equal(pausedBefore ? 1f : 0f, f.Host.Runtime.Time.TimeScale);
    }

    public static TheoryData<string, string> WaysOut => new()
    {
        { "pause", "Pause/Window/Menu" },
        { "loss", "Failure/Window/Restart" },
        { "win", "Success/Window/Next" },
    };

    /// <summary>
    /// Leaves level 2 from a pause, a loss or a win, then taps P twice while the loading bar is up.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void P_under_the_loading_bar_does_nothing_and_the_bar_still_loads_the_next_scene(string from, string button)
    {
        var f = Running(level: 2);
        switch (from)
        {
            case "pause":
                TapP(f);
                break;
            case "win":
                f.Mission(0).bustedObject!.isBusted = true;
                break;
            default:
                // With the 1.5 seconds from Running this comes to 5.5, so the countdown has run
                // out.
                Seconds(f, 4f);
                break;
        }

        // Lets the popup finish opening before its button is pressed.
        Seconds(f, 1f);
        var loads = 0;
        // Subscribed after the gameplay scene has loaded, so the count covers just the scene that
        // the button leads to.
        f.Host.Runtime.Scenes.Loaded += _ => loads++;
        f.Host.PressButton(button);
        Assert.True(f.Controller.loading!.ActiveSelf);
        TapP(f);
        Frames(f, 30);
        TapP(f);
        Frames(f, 4);
        // The taps and waits add up to 38 frames, about 0.63 seconds into the loading, and time
        // must still be running.
        Assert.Equal(1f, f.Host.Runtime.Time.TimeScale);
        f.Host.RunUntil(() => loads > 0, 1.2f, "the next scene");
    }

    public static TheoryData<string> Results => new() { "win", "loss" };

    /// <summary>
    /// Both results hold time at 0 already, so the popup state is what shows whether P was ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void Nothing_pauses_on_a_result(string result)
    {
        var f = Running(level: 2);
        if (result == "win")
        {
            f.Mission(0).bustedObject!.isBusted = true;
            Frames(f, 1);
        }
        else
        {
            Seconds(f, 4f);
        }

        Assert.True(f.Controller.MissionOver);
        TapP(f);
        Seconds(f, 1f);
        Assert.False(PausePopup(f).IsOpen);
        Assert.False(f.Host.FindRequired("Pause/Window").ActiveSelf);
        Assert.Equal(0f, f.Host.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Creates the fixture directly, because Running would have let the briefing close before the
    /// second press could be made.
    /// </summary>
    [Fact]
    public void A_second_press_of_the_briefing_button_while_it_closes_changes_nothing()
    {
        var f = MissionControllerFixture.Create(level: 0, ads: MissionControllerFixture.NoAds());
        f.Host.Step();
        f.Host.RunFor(0.5f);
        f.Host.PressButton("Briefing/Window/OK");
        // Six frames are 0.1 seconds, so the button is still there to be pressed while its window
        // closes.
        Frames(f, 6);
        f.Host.PressButton("Briefing/Window/OK");
        Seconds(f, 1f);
        Assert.False(f.Host.FindRequired("Briefing").GetComponent<PanelAnimation>()!.IsOpen);
        Assert.False(f.Host.FindRequired("Briefing/Window").ActiveSelf);

        // One countdown: 3 s later three ticks have gone, not six.
        var left = f.Controller.TimeLeft;
        Seconds(f, 3f);
        Assert.Equal(left - 3, f.Controller.TimeLeft);
    }
}
