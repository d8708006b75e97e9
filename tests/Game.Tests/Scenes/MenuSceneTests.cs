/*
 * Drives the main menu in a headless host and checks where focus lies, which panels are active and
 * what going back does, by keyboard, gamepad and direct button presses. The constructor seeds an
 * in-memory store, installs the game and loads the menu scene, so a test begins at the hub with
 * Play focused. Input goes in through the host and is followed by a step, since the menu answers
 * when a frame runs. The small properties look their objects up afresh at each read, so assertions
 * see the state after the latest step.
 */
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Scenes;

/// <summary>The main menu as a player meets it: the pointer, the keyboard alone and the gamepad alone.</summary>
public sealed class MenuSceneTests : FreshGameState
{
    private readonly MemoryPreferences _prefs = new();
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The order matters: the preferences are written before the game is installed and the scene
    /// loaded, so the menu is built from them. The 4321 coins stored here are the text the first
    /// test reads back. The last step runs one frame, so focus is settled before a test starts.
    /// </summary>
    public MenuSceneTests()
    {
        _prefs.SetInt(GameConstants.SetConsent, 0);
        _prefs.SetInt(GameConstants.Coins, 4321);
        Rewards.GiftTaken.Today(_prefs);
        GameSetup.Install(_host.Runtime, GameServices.ForTests(_prefs));
        _host.LoadScene(GameConstants.MainMenuScene);
        _host.Step();
    }

    private UiNavigation Nav => _host.Runtime.GetService<UiNavigation>();

    /// <summary>
    /// With nothing focused this gives a readable word in place of null, so a failed comparison
    /// says so plainly.
    /// </summary>
    private string Focused => Nav.Focused?.Name ?? "(none)";

    private bool HubShown => _host.FindRequired(MenuScene.HubName).ActiveSelf;

    /// <summary>
    /// Looks at the whole parent chain, because the panel's own flag could be set while the
    /// selection screen around it is hidden.
    /// </summary>
    private bool ModePanelShown => _host.FindRequired("SelectionScreen/ModePanel").ActiveInHierarchy;

    /// <summary>
    /// One frame with the button down and one with it up. Without the second frame, two calls in a
    /// row for the same button would look like one long hold and not two presses.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        _host.Input.SetGamepadButton(button, true);
        _host.Step();
        _host.Input.SetGamepadButton(button, false);
        _host.Step();
    }

    /// <summary>
    /// Tells whether the navigation used the key as a step back. False means it left the key alone,
    /// which is how the tests tell closing a screen from opening the quit prompt.
    /// </summary>
    private bool BackTaken(Key key)
    {
        _host.HoldKey(key);
        _host.Step();
        // Read between the two steps because the flag covers a single frame; after the release
        // frame it would no longer speak of the press.
        var taken = Nav.BackConsumedThisFrame;
        _host.ReleaseKey(key);
        _host.Step();
        return taken;
    }

    [Fact]
    public void The_menu_shows_the_wallet_over_a_city_and_starts_with_play_focused()
    {
        Assert.Equal("4321", _host.FindRequired(MenuScene.CoinTextName).GetComponent<Text>()!.Value);
        var city = new List<MeshRenderer>();
        _host.Runtime.FindObjectsOfType(city);
        // A lower bound and not an exact count, so the city may change while an empty backdrop
        // still fails.
        Assert.True(city.Count > 100, $"only {city.Count} things drawn behind the menu");
        Assert.Equal(MenuScene.PlayButtonName, Focused);
        // The order is checked in full because other tests count on it: from Play, one Down
        // reaches Career, two reach Settings and three reach Quit.
        Assert.Equal([MenuScene.PlayButtonName, MenuScene.CareerButtonName, MenuScene.SettingsButtonName, MenuScene.QuitButtonName, MenuScene.DailyRewardButtonName], Nav.FocusOrder.Select(b => b.Name));
        Assert.NotNull(Nav.RingRect);
    }

    [Fact]
    public void The_backdrop_cuts_from_the_opening_shot_to_the_circling_camera()
    {
        var opening = _host.FindRequired("CutSceneCam");
        var orbit = _host.FindRequired("Main Camera");
        var start = orbit.Transform.Position;
        Assert.True(opening.GetComponent<Camera>()!.Depth < orbit.GetComponent<Camera>()!.Depth, "the opening shot is the one drawn");

        // Runs a second past the opening shot, so the cut has happened and the second camera has
        // had time to move.
        _host.RunFor(MenuScene.OpeningShotSeconds + 1f);

        Assert.False(opening.ActiveSelf);
        Assert.NotEqual(start, orbit.Transform.Position);
        // The position as a whole must differ while the height agrees to one decimal, so the
        // camera travels level and does not rise or sink.
        Assert.Equal(start.Y, orbit.Transform.Position.Y, 1);
    }

    [Fact]
    public void Play_opens_the_selection_over_a_hidden_hub_and_escape_steps_back_to_it()
    {
        _host.PressButton(MenuScene.PlayButtonName);
        Assert.False(HubShown);
        Assert.True(ModePanelShown);

        _host.PressButton("SelectionScreen/ModePanel/Easy");
        Assert.True(_host.FindRequired("SelectionScreen/LevelPanel").ActiveInHierarchy);

        // Back undoes one level at a time: the first Escape goes from the level panel to the mode
        // panel, the second from there to the hub.
        Assert.True(BackTaken(Key.Escape));
        Assert.True(ModePanelShown);
        Assert.True(BackTaken(Key.Escape));
        Assert.True(HubShown);
        Assert.False(_host.FindRequired("SelectionScreen").ActiveSelf);

        // At the hub nothing goes back: the key is left to the quit prompt, which opens.
        Assert.Equal(MenuScene.PlayButtonName, Focused);
        Assert.False(Prompt.exitcall);
        Assert.False(BackTaken(Key.Escape));
        Assert.True(HubShown);
        Assert.True(Prompt.exitcall);
    }

    /// <summary>
    /// Looked up at each use; the lookup must find the prompt object even while the prompt is
    /// closed, as tests read its flag before it opens.
    /// </summary>
    private exit Prompt => exit.Of(_host.Runtime)!;

    [Fact]
    public void Quit_opens_the_quit_prompt_on_top_where_escape_does_nothing_and_keep_playing_returns_to_quit()
    {
        // Three steps down from Play pass Career and Settings and stop on Quit.
        _host.TapKey(Key.Down);
        _host.TapKey(Key.Down);
        _host.TapKey(Key.Down);
        Assert.Equal(MenuScene.QuitButtonName, Focused);
        _host.TapKey(Key.Enter);
        _host.RunFor(0.5f);

        Assert.True(Prompt.exitcall);
        Assert.Equal(exit.WindowName, Nav.TopScreen?.Name);
        Assert.Equal(exit.KeepPlayingButtonName, Focused);
        // While the prompt is on top the hub's buttons leave the focus order, so arrow keys cannot
        // reach Play behind it.
        Assert.DoesNotContain(Nav.FocusOrder, b => b.Name == MenuScene.PlayButtonName);

        Assert.False(BackTaken(Key.Escape));
        Assert.True(Prompt.exitcall);

        // Enter presses Keep playing, which has the focus; once the prompt is gone the focus
        // returns to the button that opened it.
        _host.TapKey(Key.Enter);
        _host.RunFor(0.5f);
        Assert.False(Prompt.exitcall);
        Assert.Equal(MenuScene.QuitButtonName, Focused);
    }

    [Fact]
    public void The_daily_reward_button_opens_its_panel_and_back_closes_it()
    {
        var gift = _host.FindRequired(MenuScene.DailyRewardButtonName);
        var panel = _host.FindRequired(MenuScene.DailyRewardPanelName);

        _host.PressButton(MenuScene.DailyRewardButtonName);
        Assert.True(panel.ActiveSelf);
        // The gift button and its panel take turns: one is active while the other is not, and
        // going back swaps them again.
        Assert.False(gift.ActiveSelf);

        Assert.True(BackTaken(Key.Escape));
        Assert.False(panel.ActiveSelf);
        Assert.True(gift.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_alone_reaches_every_hub_button_and_each_sub_screen_returns_with_escape()
    {
        _host.TapKey(Key.Down);
        Assert.Equal(MenuScene.CareerButtonName, Focused);
        _host.TapKey(Key.Enter);
        Assert.True(_host.FindRequired(CareerPage.PageName).ActiveSelf);
        Assert.True(BackTaken(Key.Escape));
        Assert.False(_host.FindRequired(CareerPage.PageName).ActiveSelf);
        Assert.Equal(MenuScene.CareerButtonName, Focused);
        _host.TapKey(Key.Down);
        Assert.Equal(MenuScene.SettingsButtonName, Focused);
        _host.TapKey(Key.Enter);
        var settings = _host.FindRequired("SettingsPanel");
        Assert.True(settings.ActiveSelf);
        // The focus must have moved into the panel, or the next Enter would press the hub button
        // underneath.
        Assert.NotEqual(MenuScene.SettingsButtonName, Focused);
        Assert.True(BackTaken(Key.Escape));
        Assert.False(settings.ActiveSelf);
        Assert.Equal(MenuScene.SettingsButtonName, Focused);

        // The daily reward button is reached sideways from Settings, not by going further down the
        // column.
        _host.TapKey(Key.Right);
        Assert.Equal(MenuScene.DailyRewardButtonName, Focused);
        _host.TapKey(Key.Enter);
        Assert.True(_host.FindRequired(MenuScene.DailyRewardPanelName).ActiveSelf);
        // This second Enter presses whatever the panel focused on opening, so the panel can be
        // closed without Escape.
        _host.TapKey(Key.Enter);
        Assert.False(_host.FindRequired(MenuScene.DailyRewardPanelName).ActiveSelf);
        Assert.Equal(MenuScene.DailyRewardButtonName, Focused);

        // The daily reward button is last in the focus order, so Tab wraps round to Play.
        _host.TapKey(Key.Tab);
        Assert.Equal(MenuScene.PlayButtonName, Focused);
        _host.TapKey(Key.Enter);
        Assert.True(ModePanelShown);
        Assert.Equal("Easy", Focused);
    }

    [Fact]
    public void A_key_binding_is_changed_from_the_keyboard_and_escape_cancelling_a_capture_leaves_the_screen_open()
    {
        _host.TapKey(Key.Down);
        _host.TapKey(Key.Down);
        _host.TapKey(Key.Enter);
        // Slots count from zero, so this is the throttle's second key.
        var slot = ControlsSettingsPage.SlotName(GameActions.Throttle, pad: false, slot: 1);
        // The number of presses is capped, so a tab that cannot be reached fails the assertion
        // below instead of looping for ever.
        for (var i = 0; i < 4 && Focused != "TabControls"; i++)
        {
            _host.TapKey(Key.Right);
        }

        Assert.Equal("TabControls", Focused);

        _host.TapKey(Key.Enter);
        for (var i = 0; i < 8 && Focused != slot; i++)
        {
            _host.TapKey(Key.Down);
        }

        Assert.Equal(slot, Focused);
        var page = _host.Get<ControlsSettingsPage>();

        // Escape answers the capture only: the settings stay open and no quit prompt comes up.
        _host.TapKey(Key.Enter);
        Assert.Equal(slot, page.CapturingSlot);
        _host.TapKey(Key.Escape);
        _host.Step();
        Assert.Null(page.CapturingSlot);
        Assert.True(_host.FindRequired("SettingsPanel").ActiveSelf);
        Assert.False(Prompt.exitcall);

        // A new key for the slot, pressed as the answer; the focus keys ignore it meanwhile.
        _host.TapKey(Key.Enter);
        _host.TapKey(Key.I);
        Assert.Null(page.CapturingSlot);
        Assert.Equal(slot, Focused);
        // The key is looked for among the throttle's keys, not as the only one, since the first
        // slot keeps its own.
        Assert.Contains(Key.I, _host.Input.Bindings.KeysOf(GameActions.Throttle));

        // With no capture running, the same Escape that only cancelled before now closes the whole
        // settings screen.
        Assert.True(BackTaken(Key.Escape));
        Assert.False(_host.FindRequired("SettingsPanel").ActiveSelf);
    }

    [Fact]
    public void A_gamepad_alone_moves_through_the_menu_presses_and_goes_back()
    {
        Pad(GamepadButton.DPadDown);
        Pad(GamepadButton.DPadDown);
        Assert.Equal(MenuScene.SettingsButtonName, Focused);
        Pad(GamepadButton.South);
        Assert.True(_host.FindRequired("SettingsPanel").ActiveSelf);
        Pad(GamepadButton.East);
        Assert.False(_host.FindRequired("SettingsPanel").ActiveSelf);

        // The stick is pushed and centred again in each round, so each push counts as one move:
        // Settings to Career, then Career to Play.
        for (var up = 0; up < 2; up++)
        {
            _host.Input.SetGamepadAxis(GamepadAxis.LeftY, 1f);
            _host.Step();
            _host.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
            _host.Step();
        }

        Assert.Equal(MenuScene.PlayButtonName, Focused);

        Pad(GamepadButton.South);
        Assert.True(ModePanelShown);

        // The locked modes beside Easy are passed over for the next pressable button that way.
        Assert.Equal("Easy", Focused);
        Pad(GamepadButton.DPadRight);
        Assert.Equal("Back", Focused);
        Pad(GamepadButton.East);
        Assert.True(HubShown);
    }

    /// <summary>
    /// The pad's B is the pad's Escape: it cancels a pad button's capture (binding nothing), closes the settings,
    /// and at the hub, which has nothing to go back to, opens the quit prompt.
    /// </summary>
    [Fact]
    public void Pad_B_cancels_a_capture_goes_back_and_at_the_hub_opens_the_quit_prompt()
    {
        _host.Input.SetGamepadConnected(true);
        Pad(GamepadButton.DPadDown);
        Pad(GamepadButton.DPadDown);
        Pad(GamepadButton.South);
        _host.PressButton("TabControls");
        var slot = ControlsSettingsPage.SlotName(GameActions.Handbrake, pad: true, slot: 0);
        _host.PressButton(slot);
        var page = _host.Get<ControlsSettingsPage>();
        Assert.Equal(slot, page.CapturingSlot);
        // Copied to an array before the cancel, so the later comparison is with the old buttons
        // and not with a list that may have changed along with the bindings.
        var before = _host.Input.Bindings.ButtonsOf(GameActions.Handbrake).ToArray();

        Pad(GamepadButton.East);
        Assert.Null(page.CapturingSlot);
        Assert.Equal("Nothing changed.", page.Message!.Value);
        Assert.Equal(before, _host.Input.Bindings.ButtonsOf(GameActions.Handbrake));
        // B must belong to no action at all, not merely be missing from the handbrake.
        Assert.Null(_host.Input.Bindings.ActionWithButton(GamepadButton.East));
        Assert.True(_host.FindRequired("SettingsPanel").ActiveSelf);
        Assert.False(Prompt.exitcall);

        // The same button now does the next thing in turn: the first press ended the capture, this
        // one closes the settings and the one after it opens the prompt.
        Pad(GamepadButton.East);
        Assert.False(_host.FindRequired("SettingsPanel").ActiveSelf);
        Assert.True(HubShown);
        Assert.False(Prompt.exitcall);

        Pad(GamepadButton.East);
        Assert.True(Prompt.exitcall);
        Assert.True(_host.FindRequired(exit.WindowName).ActiveInHierarchy);

        // B while the prompt is up does nothing, as Escape does; A on the focused Keep playing closes it.
        Pad(GamepadButton.East);
        Assert.True(Prompt.exitcall);
        Assert.Equal(exit.KeepPlayingButtonName, Focused);
        Pad(GamepadButton.South);
        _host.RunFor(0.4f);
        Assert.False(Prompt.exitcall);
    }

    [Fact]
    public void Leaving_the_hub_and_coming_back_replays_the_gift_button_entrance()
    {
        var gift = _host.FindRequired(MenuScene.DailyRewardButtonName);
        // Three seconds let the entrance finish, so the scale has settled at 1 before the hub is
        // left.
        _host.RunFor(3f);
        Assert.Equal(1f, gift.Transform.LocalScale.X, 3);

        _host.PressButton(MenuScene.PlayButtonName);
        _host.PressButton("SelectionScreen/ModePanel/Back");

        Assert.True(HubShown);
        // Checked straight after the return, with no running time in between, while the button is
        // still below half size.
        Assert.True(gift.Transform.LocalScale.X < 0.5f, "the entrance starts again from its small scale");
    }
}
