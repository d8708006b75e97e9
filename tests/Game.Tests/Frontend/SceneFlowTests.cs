/*
 * Follows the player's way through the game's scenes: splash, title, loading screen, menu, bike
 * selection, mission and back to the menu. A FrontRig hosts the game, Start enters a given scene,
 * and the tests then send input or let time pass until the expected scene is active. Along the way
 * they check what must outlive or end with a scene, such as the menu music, the consent question
 * and the quit prompt. The last test joins the pieces into one complete round, with a bot riding
 * the mission.
 */
using CityPatrol.Engine.Input;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Frontend;

/// <summary>From the first frame to a mission and back, and the pieces of that road.</summary>
public sealed class SceneFlowTests : FreshGameState
{
    /// <summary>
    /// Both names and order must match, so a scene that is added, removed or moved has to change in
    /// the list and in the registration alike.
    /// </summary>
    [Fact]
    public void The_scene_list_that_help_prints_is_the_list_registered_in_build_order()
    {
        var rig = new FrontRig();

        Assert.Equal(GameSetup.SceneNames, rig.Host.Runtime.Scenes.Scenes.Select(s => s.Name));
    }

    [Fact]
    public void The_splash_is_the_first_scene_and_gives_way_to_the_title_after_three_seconds_of_game_time()
    {
        var rig = new FrontRig();
        Assert.Equal(SplashScene.Name, rig.Host.Runtime.Scenes.Scenes[0].Name);
        rig.Start(SplashScene.Name);

        // 2.8 s and then 3.2 s in total bracket the three seconds, with some room for whole
        // frames.
        rig.Host.RunFor(2.8f);
        Assert.Equal(SplashScene.Name, rig.ActiveScene);

        rig.Host.RunFor(0.4f);
        Assert.Equal(GameConstants.LevelScene, rig.ActiveScene);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the input to send and whether it should skip
    /// the splash. The gamepad row presses and releases by hand, with a step after each change so
    /// that both are seen by a frame.
    /// </summary>
    public static TheoryData<string, Action<FrontRig>, bool> SplashInputs => new()
    {
        { "a key", r => r.Host.TapKey(Key.Space), true },
        { "Enter", r => r.Host.TapKey(Key.Enter), true },
        { "a click anywhere", r => r.Host.Click(new System.Numerics.Vector2(100, 100)), true },
        { "a gamepad button", r =>
            {
                r.Host.Input.SetGamepadButton(GamepadButton.South, true);
                r.Host.Step();
                r.Host.Input.SetGamepadButton(GamepadButton.South, false);
                r.Host.Step();
            }, true },
        { "the back key asks to quit instead", r => r.Host.TapKey(Key.Escape), false },
    };

    [Theory]
    [MemberData(nameof(SplashInputs))]
    public void The_splash_is_skipped_by_any_key_or_click_but_the_back_key(string what, Action<FrontRig> press, bool skips)
    {
        var rig = new FrontRig().Start(SplashScene.Name);

        press(rig);
        // The scene change gets two more frames to take effect. They are far too short for the
        // splash to run out by itself, so a new scene can only come from the input.
        rig.Host.Step(2);

        // Compares the two booleans, so the back key's row passes only if the splash is still
        // there.
        Assert.True(skips == (rig.ActiveScene == GameConstants.LevelScene), what);
    }

    [Fact]
    public void The_splash_waits_while_the_quit_prompt_holds_time()
    {
        var rig = new FrontRig().Start(SplashScene.Name);
        rig.Host.TapKey(Key.Escape);

        // Six seconds is twice the splash's time. The Space after it must not skip either, as the
        // prompt is still open.
        rig.Host.RunFor(6f);
        rig.Host.TapKey(Key.Space);
        Assert.Equal(SplashScene.Name, rig.ActiveScene);

        rig.Host.PressButton(exit.KeepPlayingButtonName);
        // Once the prompt is closed the wait goes on, and 3.2 s covers it even if nearly all of it
        // was left.
        rig.Host.RunFor(3.2f);
        Assert.Equal(GameConstants.LevelScene, rig.ActiveScene);
    }

    [Fact]
    public void At_the_first_start_the_consent_question_waits_for_the_title_screen()
    {
        var rig = new FrontRig(askConsent: true).Start(SplashScene.Name);
        // A few frames on the splash give the question its chance to appear too early.
        rig.Host.Step(3);
        Assert.Null(ConsentScreen.Instance);

        rig.RunUntilScene(GameConstants.LevelScene);
        rig.Host.Step(2);
        Assert.True(ConsentScreen.Instance!.IsShowing);

        // Answered, the title is the player's: Play goes on.
        rig.Host.PressButton(ConsentScreen.NoButtonName);
        rig.Host.Step(2);
        rig.Host.PressButton(TitleScene.PlayButtonName);
        rig.RunUntilScene(GameConstants.LoadingScreenScene, 1f);
    }

    [Fact]
    public void The_menu_music_starts_on_the_title_rides_through_the_loading_screen_and_stops_in_the_mission()
    {
        // The controls help is marked as seen beforehand, so this test enters the mission as a
        // player who has already had it.
        var rig = new FrontRig(p => p.SetInt(CityPatrol.Game.Bikes.BikeSettings.ControlsHelpSeenKey, 1)).Start(GameConstants.LevelScene);
        var music = rig.Music;
        Assert.NotNull(music);
        var source = music!.GetComponent<CityPatrol.Engine.Audio.AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal(CityPatrol.Engine.Audio.AudioChannel.Music, source.Channel);

        rig.Host.PressButton(TitleScene.PlayButtonName);
        rig.RunUntilScene(GameConstants.LoadingScreenScene, 1f);
        // The same object, not just some music: a new one in each scene would start the tune
        // again.
        Assert.Same(music, rig.Music);
        rig.RunUntilScene(GameConstants.MainMenuScene, 3f);
        Assert.Same(music, rig.Music);
        Assert.True(source.IsPlaying);

        // Goes straight to the mission scene instead of through the menu, as only the arrival
        // matters for the music.
        rig.Start(GameConstants.GamePlayScene);
        rig.Host.Step();
        Assert.True(music.IsDestroyed);
        Assert.Null(rig.Music);

        // Back in the menu the music plays again, once.
        rig.Start(GameConstants.MainMenuScene);
        // The first music object is destroyed, so the audio source has to be fetched anew; the
        // local one belongs to the old object.
        Assert.NotNull(rig.Music);
        Assert.True(rig.Music!.GetComponent<CityPatrol.Engine.Audio.AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_load_by_another_name_leaves_the_music_with_its_scene()
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);
        var music = rig.Music!;

        // Loads the mission from the title directly, without the loading screen the Play button
        // leads to. The music must not survive this way out either.
        rig.Host.Get<UIController>().LoadLevel(GameConstants.GamePlayScene);
        rig.Host.Step(2);

        Assert.True(music.IsDestroyed);
    }

    [Fact]
    public void Every_button_press_clicks_by_pointer_and_by_keyboard()
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);
        // Sounds from the start of the scene are dropped, so that Single counts just those of the
        // press: exactly one click, neither missing nor doubled.
        rig.Audio.ClearStarted();
        rig.Host.PressButton(TitleScene.PrivacyButtonName);
        Assert.Single(rig.Audio.Started, s => s.ClipName == "click" && s.OneShot && s.Channel == CityPatrol.Engine.Audio.AudioChannel.Effects);

        // The title focuses Play; Enter presses it.
        var keys = new FrontRig().Start(GameConstants.LevelScene);
        keys.Audio.ClearStarted();
        keys.Host.TapKey(Key.Enter);
        Assert.Single(keys.Audio.Started, s => s.ClipName == "click");
        // Reaching the loading screen proves that Enter really pressed Play and did not merely
        // make a sound.
        keys.RunUntilScene(GameConstants.LoadingScreenScene, 1f);
    }

    [Fact]
    public void The_title_shows_the_version_in_its_top_right_corner_clear_of_the_buttons()
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);
        rig.Host.Step(2);

        var version = rig.Host.FindRequired(TitleScene.VersionName);
        Assert.Equal(GameVersion.Display, version.GetComponent<CityPatrol.Engine.UI.Text>()!.Value);
        var rect = CityPatrol.Engine.UI.RectTransform.Of(version).ScreenRect;
        var screen = rig.Host.Runtime.GetService<CityPatrol.Engine.UI.UiSystem>().ScreenSize;
        // Y grows downwards, so a small Top means near the upper edge. The right edge may be up to
        // 60 px from the side of the screen but not beyond it.
        Assert.InRange(rect.Top, 0f, 60f);
        Assert.InRange(rect.Right, screen.X - 60f, screen.X);
        var play = CityPatrol.Engine.UI.RectTransform.Of(rig.Host.FindRequired(TitleScene.PlayButtonName)).ScreenRect;
        Assert.True(rect.Bottom < play.Top, $"the version ({rect}) should sit above the Play button ({play})");
    }

    [Fact]
    public void With_the_keyboard_alone_the_splash_and_the_title_lead_to_the_menu()
    {
        var rig = new FrontRig(p => CityPatrol.Game.Tests.Rewards.GiftTaken.Today(p)).Start(SplashScene.Name);
        // Remembered to be compared at the end: had a step moved the pointer, the road would not
        // have been walked by keyboard alone.
        var pointer = rig.Host.Input.PointerPosition;

        rig.Host.TapKey(Key.Enter);
        rig.RunUntilScene(GameConstants.LevelScene, 1f);
        rig.Host.Step();
        // Enter presses whatever has the focus, so Play must hold it before the key is tapped,
        // without any arrow key first.
        Assert.Equal(TitleScene.PlayButtonName, rig.Host.Runtime.GetService<CityPatrol.Engine.UI.UiNavigation>().Focused?.Name);
        rig.Host.TapKey(Key.Enter);
        rig.RunUntilScene(GameConstants.LoadingScreenScene, 1f);
        rig.RunUntilScene(GameConstants.MainMenuScene, 3f);

        Assert.Equal(pointer, rig.Host.Input.PointerPosition);
    }

    [Fact]
    public void The_road_of_one_level_with_the_pointer_from_the_splash_to_the_result_and_back_to_the_menu()
    {
        // A returning player who has seen the controls card and taken today's gift.
        var rig = new FrontRig(p =>
        {
            p.SetInt(CityPatrol.Game.Bikes.BikeSettings.ControlsHelpSeenKey, 1);
            CityPatrol.Game.Tests.Rewards.GiftTaken.Today(p);
        }).Start(SplashScene.Name);
        rig.Host.Click(new System.Numerics.Vector2(640, 360));
        rig.RunUntilScene(GameConstants.LevelScene, 1f);

        rig.Host.PressButton(TitleScene.PlayButtonName);
        rig.RunUntilScene(GameConstants.LoadingScreenScene, 1f);
        rig.RunUntilScene(GameConstants.MainMenuScene, 3f);

        rig.Host.RunFor(0.5f);
        rig.Host.PressButton(MenuScene.PlayButtonName);
        rig.Host.RunFor(0.5f);
        rig.Host.PressButton("Easy");
        rig.Host.RunFor(0.5f);
        rig.Host.PressButton("Level1");
        rig.RunUntilScene(GameConstants.BikeSelectionScene, 3f);
        // The button counts from 1 and the stored level from 0, so "Level1" is level 0.
        Assert.Equal(0, GameConstants.levelSelected);

        rig.Host.PressButton("Ride");
        rig.RunUntilScene(GameConstants.GamePlayScene, 3f);

        // The ride itself is the riding bot's, through the keys as a player's hands.
        var holder = rig.Host.Runtime.CreateObject("RidingBot");
        var bot = holder.AddComponent<RidingBot>();
        var controller = rig.Host.Get<CityPatrol.Game.Mission.LogicController>();
        // The limit is the time left on the mission clock when the wait begins, plus 15 s. A lost
        // mission would end this wait as well; the success popup below is what proves a win.
        rig.Host.RunUntil(() => controller.MissionOver, controller.TimeLeft + 15f, "the end of the mission");
        var success = rig.Host.FindRequired("SuccessPopup/Window");
        rig.Host.RunUntil(() => success.ActiveSelf, 2f, "the success popup");

        // The interstitial comes a real second later and goes again (the bot closes it); then the result is the player's.
        var overlay = rig.Host.FindRequired(AdOverlay.CanvasName).GetComponent<AdOverlay>()!;
        // The ad has to be seen open first. Waiting only for it to be closed would succeed at
        // once, before it had appeared.
        rig.Host.RunUntil(() => overlay.IsShowingFullScreen, 3f, "the interstitial");
        rig.Host.RunUntil(() => !overlay.IsShowingFullScreen, 10f, "the interstitial to close");
        rig.Host.Step(2);
        Assert.Equal(RidingBotPhase.Finished, bot.Phase);
        // The default of 0 makes a missing wallet fail here. 1000 is all the coins this player has
        // after one won mission.
        Assert.Equal(1000, rig.Prefs.GetInt(GameConstants.Coins, 0));

        rig.Host.PressButton("SuccessPopup/Window/Menu");
        rig.RunUntilScene(GameConstants.MainMenuScene, 3f);
        rig.Host.Step(2);
        // Back in the menu nothing of the mission may linger: time runs at normal speed, the rig's
        // prompt is the only one, and the music is there again.
        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal([rig.Prompt!], rig.Prompts());
        Assert.NotNull(rig.Music);
    }
}
