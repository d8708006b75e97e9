/*
 * Exercises the actions behind the title and pause buttons: pausing, loading and restarting
 * scenes, and opening web links. Title starts the level scene and adds a hidden panel for the
 * tests to hand to the controller. Time is stopped by separate holds, one for the pause and one
 * for the quit prompt, and the time scale stays 0 while either remains. Link tests follow an
 * address from LinkSettings to the rig's platform, which records what was opened or refused.
 */
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class UIControllerTests : FreshGameState
{
    private static (FrontRig Rig, UIController Controller, GameObject Panel) Title()
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);
        var panel = UiBuilder.CreatePanel(rig.Host.FindRequired("TitleCanvas"), "PausePanel", UiAnchor.Center, new System.Numerics.Vector2(200, 200), Color.Gray).GameObject;
        // Hidden from the start, so a test can see the controller's call switch it on.
        panel.SetActive(false);
        return (rig, rig.Host.Get<UIController>(), panel);
    }

    [Fact]
    public void Pause_menu_shows_its_panel_at_once_and_freezes_the_game_a_fifth_of_a_second_later()
    {
        var (rig, controller, panel) = Title();

        controller.PauseMenu(panel);
        Assert.True(panel.ActiveSelf);
        // At 0.1 s the freeze is still pending; the next 0.2 s bring the total to 0.3 s, past the
        // delay of a fifth of a second.
        rig.Host.RunFor(0.1f);
        Assert.Equal(1f, rig.TimeScale);

        rig.Host.RunFor(0.2f);
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(GameFreeze.Of(rig.Host.Runtime).IsHeld(FreezeReasons.Pause));

        controller.Resume(panel);
        // There is no Step before these checks: Resume hides the panel and lets time run within
        // the call.
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void Resume_within_the_fifth_of_a_second_cancels_the_pending_freeze()
    {
        var (rig, controller, panel) = Title();

        controller.PauseMenu(panel);
        rig.Host.RunFor(0.1f);
        controller.Resume(panel);
        // The freeze was due at 0.2 s, so a full second shows that it was cancelled and not just
        // delayed.
        rig.Host.RunFor(1f);

        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(GameFreeze.Of(rig.Host.Runtime).IsFrozen);
    }

    [Fact]
    public void A_load_asked_for_at_time_scale_zero_never_completes_and_completes_in_about_a_second_once_time_runs()
    {
        var rig = new FrontRig().Start(GameConstants.LoadingScreenScene);
        var bar = rig.Host.FindRequired(LoadingScreen.ScreenName + "/" + LoadingScreen.BarName).GetComponent<Image>()!;

        // Frozen from the first frame of the loading screen (the prompt's hold survives loads).
        rig.Prompt!.Exit();
        var filled = bar.FillAmount;
        // The load takes about a second of game time, so five seconds of frames at scale 0 must
        // move neither the scene nor the bar.
        rig.Host.RunFor(5f);
        Assert.Equal(GameConstants.LoadingScreenScene, rig.ActiveScene);
        Assert.Equal(filled, bar.FillAmount);

        rig.Prompt.exitclose();
        // After 0.8 s the bar is over 0.7 full but the scene stays; the next 0.4 s make 1.2 s,
        // past the end of the load.
        rig.Host.RunFor(0.8f);
        Assert.Equal(GameConstants.LoadingScreenScene, rig.ActiveScene);
        Assert.True(bar.FillAmount > 0.7f);
        rig.Host.RunFor(0.4f);
        Assert.Equal(GameConstants.MainMenuScene, rig.ActiveScene);
    }

    [Fact]
    public void Loads_let_time_run_but_leave_the_quit_prompts_hold_alone()
    {
        var (rig, controller, panel) = Title();
        controller.PauseMenu(panel);
        rig.Host.RunFor(0.5f);
        Assert.Equal(0f, rig.TimeScale);

        controller.LoadLevel(GameConstants.LoadingScreenScene);
        // The load releases the pause's hold, and no other is left.
        Assert.Equal(1f, rig.TimeScale);

        rig.Prompt!.Exit();
        controller.LoadLevel(GameConstants.MainMenuScene);
        // The prompt's hold outlasts the load. If a load simply set the time scale to 1, the game
        // would run behind the open prompt.
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void Restart_reloads_the_active_scene_and_logs_the_restart_of_the_selected_level()
    {
        var (rig, controller, _) = Title();
        // The restart event takes its level from this static value, so 4 appears as "Level4"
        // below.
        GameConstants.levelSelected = 4;
        var oldCanvas = rig.Host.FindRequired("TitleCanvas");

        controller.Restart();
        rig.Host.Step(2);

        Assert.Equal(GameConstants.LevelScene, rig.ActiveScene);
        // The scene name is the same before and after, so the destroyed canvas is what proves a
        // reload.
        Assert.True(oldCanvas.IsDestroyed);
        Assert.Contains(new AnalyticsEvent("primary", "LevelProgression", "Restart", "Level4"), rig.Analytics.Events);
    }

    [Fact]
    public void Load_with_loading_shows_the_loading_object_and_goes_to_the_mission()
    {
        var (rig, controller, panel) = Title();

        controller.LoadLevelWithLoading(panel);

        // Checked before the Step, because the scene changes in the next frame.
        Assert.True(panel.ActiveSelf);
        rig.Host.Step();
        Assert.Equal(GameConstants.GamePlayScene, rig.ActiveScene);
    }

    /// <summary>
    /// The scheme decides: http and https pass, other schemes do not, and an address without one is
    /// refused, not completed.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://citypatrol.example/help", true },
        { "http://citypatrol.example/help", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "citypatrol.example", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Open_url_opens_only_web_addresses_and_logs_a_refusal(string address, bool opened)
    {
        var (rig, controller, _) = Title();

        controller.OpenURL(address);

        Assert.Equal(opened ? 1 : 0, rig.Platform.OpenedAddresses.Count);
        // The log line must appear for a refusal and be absent when the page opens.
        Assert.Equal(!opened, rig.Host.HasLogContaining("Refused to open"));
    }

    [Fact]
    public void The_privacy_button_opens_the_address_from_the_link_settings()
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);
        // The expected address is read from the settings, so it can change without touching this
        // test as long as it stays https.
        var expected = LinkSettings.Load(rig.Host.Runtime.Log).PrivacyPolicy;
        Assert.StartsWith("https://", expected, StringComparison.Ordinal);

        rig.Host.PressButton(TitleScene.PrivacyButtonName);

        Assert.Equal([expected], rig.Platform.OpenedAddresses);
    }

    [Theory]
    [InlineData(true, false)]  // a browser took the page: nothing to say
    [InlineData(false, true)]  // no browser on the machine: the title says so, with the address
    public void A_privacy_page_no_browser_can_open_is_told_on_screen_for_a_few_seconds(bool canOpen, bool noteShown)
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);
        rig.Platform.CanOpen = canOpen;
        var address = LinkSettings.Load(rig.Host.Runtime.Log).PrivacyPolicy;

        rig.Host.PressButton(TitleScene.PrivacyButtonName);
        rig.Host.Step();

        // The note object has to exist in both cases; being active is what shows it to the player.
        var note = rig.Host.FindRequired(TitleScene.PrivacyNoteName);
        Assert.Equal(noteShown, note.ActiveInHierarchy);
        if (noteShown)
        {
            Assert.Contains(address, note.GetComponent<Text>()!.Value, StringComparison.Ordinal);
            // Half a second past the note's time, so the check does not fall on the very frame
            // that hides it.
            rig.Host.RunFor(PrivacyPolicy.NoteSeconds + 0.5f);
            Assert.False(note.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Other_game_links_open_their_own_addresses_and_an_unset_one_opens_nothing()
    {
        var rig = new FrontRig().Start(GameConstants.LevelScene);
        // The four slots hold a good address, one with a refused scheme, an unset one and another
        // good one. The service is replaced before the component is added and used.
        rig.Host.Runtime.SetService(new LinkSettings("https://a.example/p", ["https://a.example/1", "ftp://a.example/2", "", "https://a.example/4"]));
        var ads = rig.Host.FindRequired("TitleCanvas").AddComponent<ForAds>();

        ads.first();
        ads.second();
        ads.third();
        ads.fourth();

        Assert.Equal(["https://a.example/1", "https://a.example/4"], rig.Platform.OpenedAddresses);
        Assert.Equal(["ftp://a.example/2"], rig.Platform.RefusedAddresses);
        // The empty third address reaches neither list; it is just logged, with the number counted
        // from 1.
        Assert.True(rig.Host.HasLogContaining("No address is set for the other game 3"));
    }

    /// <summary>
    /// In the second row the number 42 leaves slot 0 empty, and the address after it does not move
    /// up. The last two rows, an array and broken JSON, give empty settings and no exception.
    /// </summary>
    public static TheoryData<string, string, string> SettingsFiles => new()
    {
        { """{ "privacyPolicy": "https://p.example", "otherGames": ["https://1.example"] }""", "https://p.example", "https://1.example" },
        { """{ "otherGames": [42, "https://1.example"] }""", "", "" },
        { "[1, 2]", "", "" },
        { "{ not json", "", "" },
    };

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void Link_settings_read_what_they_can_and_leave_the_rest_empty(string json, string privacy, string firstGame)
    {
        var log = new CityPatrol.Engine.Diagnostics.Log();

        var links = LinkSettings.Parse(json, log);

        Assert.Equal(privacy, links.PrivacyPolicy);
        Assert.Equal(firstGame, links.OtherGame(0));
        // Slots 3 and 7 lie past the end of these lists, and asking for them gives an empty text
        // and does not throw.
        Assert.Equal("", links.OtherGame(3));
        Assert.Equal("", links.OtherGame(7));
    }
}
