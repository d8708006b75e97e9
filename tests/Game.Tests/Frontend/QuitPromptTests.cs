/*
 * Checks that the quit prompt can be opened in every scene, stops time while it is open, gives
 * back the earlier time scale when closed, and quits through its own Quit button. Each test starts
 * a FrontRig on a scene, opens the prompt by Escape, pad B, a button or Exit(), lets it settle for
 * a fraction of a second, then reads exitcall, the window, the time scale and the platform's quit
 * count. A screen with its own Back takes the key first, so some tests must press twice or open
 * the prompt directly.
 */
using System.Numerics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class QuitPromptTests : FreshGameState
{
    /// <summary>Every scene, once with Escape and once with the pad's B (true), which does what Escape does.</summary>
    public static TheoryData<string, bool> EveryScene()
    {
        var data = new TheoryData<string, bool>();
        // The rows come from the registered names, so a scene added to that list is tested with
        // both inputs without a change here.
        foreach (var name in GameSetup.SceneNames)
        {
            data.Add(name, false);
            data.Add(name, true);
        }

        return data;
    }

    /// <summary>A tap of the back key, or of the pad's back button (B) as a pad player presses it.</summary>
    private static void Back(FrontRig rig, bool pad)
    {
        if (!pad)
        {
            rig.Host.TapKey(Key.Escape);
            return;
        }

        rig.Host.Input.SetGamepadConnected(true);
        // Press and release fall on separate frames, so the game sees a full tap and a second call
        // counts as a new press.
        rig.Host.Input.SetGamepadButton(GamepadButton.East, true);
        rig.Host.Step();
        rig.Host.Input.SetGamepadButton(GamepadButton.East, false);
        rig.Host.Step();
    }

    [Theory]
    [MemberData(nameof(EveryScene))]
    public void Every_scene_has_the_prompt_and_the_back_key_or_pad_B_opens_it_unless_a_screen_takes_it_to_go_back(string scene, bool pad)
    {
        // A returning player: the controls card of the mission scenes has been seen.
        var rig = new FrontRig(p => p.SetInt(CityPatrol.Game.Bikes.BikeSettings.ControlsHelpSeenKey, 1)).Start(scene);
        // Closing the prompt must bring back this value, whatever the scene had set, and not
        // simply 1.
        var before = rig.TimeScale;
        var nav = rig.Host.Runtime.GetService<UiNavigation>();
        // Asked before the press, because the press may close the very screen that claims it.
        var claimed = nav.TopScreen?.Back is not null;

        Back(rig, pad);
        rig.Host.RunFor(0.4f);
        var key = pad ? "Pad B" : "Escape";

        if (claimed)
        {
            // A sub-screen (the garage, an open gift panel) went back instead; the prompt is still there to open.
            Assert.False(rig.Prompt!.exitcall, $"{key} both went back and opened the prompt on '{scene}'");
            // Going back may have changed the time scale, so the value to restore is read again
            // before Exit() opens the prompt.
            before = rig.TimeScale;
            rig.Prompt.Exit();
            rig.Host.RunFor(0.4f);
        }
        else
        {
            Assert.True(rig.Prompt!.exitcall, $"{key} did not open the prompt on '{scene}'");
            Assert.Equal(scene, rig.ActiveScene);
        }

        Assert.True(rig.PromptWindow.ActiveInHierarchy);
        Assert.Equal(0f, rig.TimeScale);

        rig.Host.PressButton(exit.KeepPlayingButtonName);
        rig.Host.RunFor(0.4f);

        Assert.False(rig.Prompt.exitcall);
        Assert.False(rig.PromptWindow.ActiveInHierarchy);
        Assert.Equal(before, rig.TimeScale);
    }

    [Fact]
    public void On_the_menu_escape_first_closes_the_gift_panel_then_opens_the_prompt()
    {
        var rig = new FrontRig().Start(GameConstants.MainMenuScene);
        var nav = rig.Host.Runtime.GetService<UiNavigation>();
        // Gives the gift panel time to come up; this player has not taken today's gift.
        rig.Host.RunFor(0.5f);
        Assert.Equal("DailyRewardPanel", nav.TopScreen?.Name);

        rig.Host.TapKey(Key.Escape);
        rig.Host.RunFor(0.5f);
        Assert.False(rig.Prompt!.exitcall);
        Assert.NotEqual("DailyRewardPanel", nav.TopScreen?.Name);

        rig.Host.TapKey(Key.Escape);
        // Read straight after the tap: the prompt counts as open at once, before its window has
        // had time to animate.
        Assert.True(rig.Prompt.exitcall);
    }

    [Fact]
    public void The_menus_quit_button_opens_the_prompt_rather_than_quitting()
    {
        var rig = new FrontRig().Start(GameConstants.MainMenuScene);
        rig.Host.RunFor(0.5f);
        // This Escape closes the gift panel and does not open the prompt, so the open prompt seen
        // below is the work of the menu's Quit button.
        rig.Host.TapKey(Key.Escape);
        rig.Host.RunFor(0.5f);

        rig.Host.PressButton(MenuScene.QuitButtonName);
        rig.Host.RunFor(0.4f);

        Assert.True(rig.Prompt!.exitcall);
        // The menu's button must only ask. The count moves from 0 to 1 when the prompt's own Quit
        // is pressed.
        Assert.Equal(0, rig.Platform.QuitCount);
        rig.Host.PressButton(exit.QuitButtonName);
        Assert.Equal(1, rig.Platform.QuitCount);
    }

    [Fact]
    public void A_prompt_opening_under_a_resting_pointer_keeps_the_focus_on_keep_playing_so_enter_does_not_quit()
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);
        var nav = rig.Host.Runtime.GetService<UiNavigation>();

        // Where the prompt's Quit button lies, then the pointer left resting there after the prompt closed.
        rig.Host.TapKey(Key.Escape);
        rig.Host.RunFor(0.4f);
        // Measured while the prompt is on screen and kept, because the pointer is moved there
        // after the prompt has closed.
        var quitSpot = RectTransform.Of(rig.Host.FindRequired(exit.QuitButtonName)).ScreenRect.Center;
        rig.Host.PressButton(exit.KeepPlayingButtonName);
        rig.Host.RunFor(0.4f);
        rig.Host.MovePointer(quitSpot);
        rig.Host.RunFor(0.4f);

        // The prompt now opens with its Quit button right under a pointer that does not move. If
        // that counted as hovering, the focus would go to Quit and the Enter below would end the
        // game.
        rig.Host.TapKey(Key.Escape);
        rig.Host.RunFor(0.4f);
        Assert.True(rig.Prompt!.exitcall);
        Assert.Equal(exit.KeepPlayingButtonName, nav.Focused?.Name);
        rig.Host.TapKey(Key.Enter);
        rig.Host.RunFor(0.4f);
        Assert.Equal(0, rig.Platform.QuitCount);
        // Enter did reach a button: Keep playing closed the prompt.
        Assert.False(rig.Prompt.exitcall);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_or_pad_B_while_the_prompt_is_open_leaves_it_open_and_quit_ends_the_game(bool pad)
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);
        Back(rig, pad);
        rig.Host.RunFor(0.4f);
        Assert.True(rig.Prompt!.exitcall);

        // The second press must change nothing: the prompt neither closes nor quits, and
        // closepanel stays false, so no closing has begun.
        Back(rig, pad);
        rig.Host.RunFor(0.4f);

        Assert.True(rig.Prompt!.exitcall);
        Assert.True(rig.PromptWindow.ActiveInHierarchy);
        Assert.False(rig.Prompt.closepanel);
        Assert.Equal(0, rig.Platform.QuitCount);

        rig.Host.PressButton(exit.QuitButtonName);
        Assert.Equal(1, rig.Platform.QuitCount);
    }

    [Fact]
    public void The_title_screen_quit_button_opens_the_same_prompt()
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);

        rig.Host.PressButton(TitleScene.QuitButtonName);
        rig.Host.RunFor(0.4f);

        Assert.True(rig.Prompt!.exitcall);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(0, rig.Platform.QuitCount);
    }

    [Fact]
    public void The_first_prompt_is_kept_across_loads_and_a_later_scenes_own_prompt_removes_itself()
    {
        // Starting on the splash makes its prompt the first one, which must then outlive each load
        // below.
        var rig = new FrontRig().Start(SplashScene.Name);
        var first = rig.Prompt;
        Assert.NotNull(first);

        rig.RunUntilScene(GameConstants.LevelScene);
        // Two frames let the new scene's own prompt notice the first one and remove itself before
        // the prompts are listed.
        rig.Host.Step(2);
        Assert.Same(first, rig.Prompt);
        Assert.Equal([first], rig.Prompts());

        rig.Host.PressButton(TitleScene.PlayButtonName);
        rig.RunUntilScene(GameConstants.MainMenuScene);
        rig.Host.Step(2);
        Assert.Equal([first], rig.Prompts());

        // And it still answers the back key there, once the day's gift panel is out of the way.
        rig.Host.RunFor(0.5f);
        rig.Host.TapKey(Key.Escape);
        rig.Host.RunFor(0.5f);
        rig.Host.TapKey(Key.Escape);
        Assert.True(first!.exitcall);
    }

    [Fact]
    public void Over_a_paused_mission_the_prompt_closes_to_a_game_still_paused()
    {
        var rig = StartMission();
        // The pause freezes time before the prompt does, so two holds on time overlap from here
        // on.
        rig.Host.PressButton("PauseButton");
        rig.Host.RunFor(0.5f);
        var controller = rig.Host.Get<LogicController>();
        Assert.Equal(0f, rig.TimeScale);
        var pause = rig.Host.FindRequired("PausePopup/Window");
        Assert.True(pause.ActiveSelf);

        // Escape on the pause panel is its own back (resume); the prompt is opened as the menus' Quit opens it.
        rig.Prompt!.Exit();
        rig.Host.RunFor(0.4f);
        rig.Host.PressButton(exit.KeepPlayingButtonName);
        // A full second, so that time wrongly set going at the end of a closing animation would
        // show.
        rig.Host.RunFor(1f);

        Assert.Equal(0f, rig.TimeScale);
        // A time scale of 0 could also come from a prompt that never let go, so the pause's own
        // hold is checked too.
        Assert.True(GameFreeze.Of(rig.Host.Runtime).IsHeld(FreezeReasons.Pause));
        Assert.True(pause.ActiveSelf);
        Assert.NotNull(controller);
    }

    [Fact]
    public void Escape_while_riding_stops_time_until_the_prompt_closes()
    {
        var rig = StartMission();
        // W stays down while the prompt is open, so the bike would ride on if time were running.
        rig.Host.HoldKey(Key.W);
        rig.Host.RunFor(1.5f);
        var controller = rig.Host.Get<LogicController>();
        var bike = controller.bikeManager!.Bikes[controller.selectedBike].BikeGO!.Transform;
        // Read before the tap and compared exactly below, so the countdown may lose nothing, not
        // even in the frames of the tap itself. The bike's position is read after the tap and has
        // a small tolerance.
        var timeLeft = controller.TimeLeft;

        rig.Host.TapKey(Key.Escape);
        var frozenAt = bike.Position;
        rig.Host.RunFor(2f);

        Assert.Equal(0f, rig.TimeScale);
        Assert.True(Vector3.Distance(frozenAt, bike.Position) < 1e-3f, "the bike moved while the prompt was open");
        Assert.Equal(timeLeft, controller.TimeLeft);

        rig.Host.ReleaseKey(Key.W);
        rig.Host.PressButton(exit.KeepPlayingButtonName);
        // Checked without a wait: time must run again as soon as the button is pressed.
        Assert.Equal(1f, rig.TimeScale);
    }

    /// <summary>
    /// Brings a mission to the point where the player can ride: the controls card is marked as
    /// seen, the briefing is dismissed by its OK button and the clock is running. The assertion
    /// makes a failed start show here and not as a puzzling failure in the calling test.
    /// </summary>
    private static FrontRig StartMission()
    {
        var rig = new FrontRig(p => p.SetInt(CityPatrol.Game.Bikes.BikeSettings.ControlsHelpSeenKey, 1)).Start(GameConstants.GamePlayScene);
        rig.Host.RunFor(0.5f);
        rig.Host.PressButton("BriefingPopup/Window/OK");
        rig.Host.RunFor(0.5f);
        Assert.Equal(1f, rig.TimeScale);
        return rig;
    }
}
