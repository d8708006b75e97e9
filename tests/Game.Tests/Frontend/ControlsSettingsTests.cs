/*
 * Drives the controls page of the settings screen the way a player would: press a slot to start a
 * capture, then send a key, a pad button or a click as the answer. Each test opens the page afresh
 * through Controls, finds slots by the name Slot builds, and compares the slot's text, the page's
 * message and the live bindings in the input layer. A capture ends with its first answer, whether
 * that is bound, refused or cancelled, so a slot has to be pressed again before another try.
 */
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class ControlsSettingsTests : FreshGameState
{
    private static SettingsRig Controls()
    {
        var rig = SettingsRig.Menu();
        rig.Page("Controls");
        return rig;
    }

    /// <summary>
    /// With the defaults this names the action's first keyboard slot; slot: 1 is the second key,
    /// and pad: true the gamepad button.
    /// </summary>
    private static string Slot(string action, bool pad = false, int slot = 0) => ControlsSettingsPage.SlotName(action, pad, slot);

    [Fact]
    public void The_list_shows_every_action_with_its_current_keys_and_buttons()
    {
        var rig = Controls();
        Assert.Equal("W", rig.TextOf(Slot(GameActions.Throttle)));
        Assert.Equal("Up", rig.TextOf(Slot(GameActions.Throttle, slot: 1)));
        // A dash stands for a slot with nothing bound.
        Assert.Equal("-", rig.TextOf(Slot(GameActions.Throttle, pad: true)));
        Assert.Equal("Space", rig.TextOf(Slot(GameActions.Handbrake)));
        Assert.Equal("-", rig.TextOf(Slot(GameActions.Handbrake, slot: 1)));
        // This A is the pad's button, not the A key that steers left.
        Assert.Equal("A", rig.TextOf(Slot(GameActions.Handbrake, pad: true)));
        Assert.Equal("Start", rig.TextOf(Slot(GameActions.Pause, pad: true)));
        foreach (var (action, label) in GameActions.All)
        {
            Assert.Equal(label, rig.Host.FindRequired("Label" + action).GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void Pressing_a_slot_then_a_key_binds_it_and_the_ride_follows()
    {
        var rig = Controls();
        rig.Host.PressButton(Slot(GameActions.Throttle));
        Assert.Equal("Press a key...", rig.TextOf(Slot(GameActions.Throttle)));
        Assert.True(rig.Host.Input.CapturingBinding);

        rig.Host.TapKey(Key.I);
        Assert.Equal("I", rig.TextOf(Slot(GameActions.Throttle)));
        // The message lists both keys and the pad button, so it also shows that the second key,
        // Up, was left alone.
        Assert.Equal("Throttle: I / Up (pad -)", rig.Message);
        Assert.False(rig.Host.Input.CapturingBinding);

        var bindings = rig.Host.Input.Bindings;
        rig.Host.HoldKey(Key.I);
        rig.Host.Step();
        Assert.True(rig.Host.Input.GetAction(GameActions.Throttle));
        rig.Host.ReleaseKey(Key.I);
        rig.Host.HoldKey(Key.W);
        rig.Host.Step();
        Assert.False(rig.Host.Input.GetAction(GameActions.Throttle));
        Assert.Equal([Key.I, Key.Up], bindings.KeysOf(GameActions.Throttle));
    }

    /// <summary>
    /// Two keys belong to other actions and F12 to none, so the page must refuse reserved keys as
    /// well as keys in use.
    /// </summary>
    [Theory]
    [InlineData(Key.D, "D is already used by Steer right.")]
    [InlineData(Key.Space, "Space is already used by Handbrake.")]
    [InlineData(Key.F12, "F12 is kept for the window (frame times, fullscreen, screenshots).")]
    public void A_key_held_elsewhere_is_refused_with_a_message_naming_the_holder(Key key, string message)
    {
        var rig = Controls();
        rig.Host.PressButton(Slot(GameActions.Throttle, slot: 1));
        rig.Host.TapKey(key);
        Assert.Equal(message, rig.Message);
        // A refusal leaves the old key in the slot, and the other action keeps its own.
        Assert.Equal("Up", rig.TextOf(Slot(GameActions.Throttle, slot: 1)));
        Assert.Equal([Key.W, Key.Up], rig.Host.Input.Bindings.KeysOf(GameActions.Throttle));
        Assert.False(rig.Host.Input.CapturingBinding);
    }

    [Fact]
    public void A_pad_slot_takes_the_next_button_and_refuses_one_in_use()
    {
        var rig = Controls();
        var input = rig.Host.Input;
        rig.Host.PressButton(Slot(GameActions.Pause, pad: true));
        // The button is set down and up by hand with a step after each, so that the input layer
        // sees both the press and the release.
        input.SetGamepadButton(GamepadButton.North, true);
        rig.Host.Step();
        input.SetGamepadButton(GamepadButton.North, false);
        rig.Host.Step();
        // GamepadButton.North is shown to the player as Y.
        Assert.Equal("Y is already used by Reset bike.", rig.Message);

        rig.Host.PressButton(Slot(GameActions.Pause, pad: true));
        input.SetGamepadButton(GamepadButton.Back, true);
        rig.Host.Step();
        input.SetGamepadButton(GamepadButton.Back, false);
        rig.Host.Step();
        Assert.Equal("Back", rig.TextOf(Slot(GameActions.Pause, pad: true)));
        Assert.Equal([GamepadButton.Back], input.Bindings.ButtonsOf(GameActions.Pause));
    }

    [Fact]
    public void Escape_cancels_a_capture_without_closing_the_screen_and_Backspace_clears_the_slot()
    {
        var rig = Controls();
        rig.Host.PressButton(Slot(GameActions.Reset));
        // During a capture Escape is an answer meaning cancel, so it must not also act as the back
        // key and close the panel.
        rig.Host.TapKey(Key.Escape);
        Assert.True(rig.Panel.IsOpen);
        Assert.Equal("R", rig.TextOf(Slot(GameActions.Reset)));
        Assert.Equal("Nothing changed.", rig.Message);

        rig.Host.PressButton(Slot(GameActions.Reset));
        // Backspace empties the slot instead of being bound to it; the action may be left with no
        // key at all.
        rig.Host.TapKey(Key.Backspace);
        Assert.Equal("-", rig.TextOf(Slot(GameActions.Reset)));
        Assert.Empty(rig.Host.Input.Bindings.KeysOf(GameActions.Reset));

        // Not capturing any more: Escape is the back key again.
        rig.Host.TapKey(Key.Escape);
        Assert.False(rig.Panel.IsOpen);
    }

    [Fact]
    public void Keys_pressed_while_capturing_reach_neither_the_navigation_nor_the_game()
    {
        var rig = Controls();
        var nav = rig.Host.Runtime.GetService<UiNavigation>();
        rig.Host.PressButton(Slot(GameActions.Brake, slot: 1));
        var focused = nav.Focused;

        // Down moves the focus when navigating; here it is the answer, and it is Brake's own key already.
        rig.Host.TapKey(Key.Down);
        // An unchanged focus shows that the navigation did not see the key.
        Assert.Equal(focused, nav.Focused);
        // A key the same action already holds in this slot is accepted, not refused as in use.
        Assert.Equal("Down", rig.TextOf(Slot(GameActions.Brake, slot: 1)));

        rig.Host.PressButton(Slot(GameActions.Brake, slot: 1));
        rig.Host.HoldKey(Key.Enter);
        rig.Host.Step();
        // Read while Enter is still physically down: the capture hides it from GetKey, so nothing
        // in the game can react to the key being bound.
        Assert.False(rig.Host.Input.GetKey(Key.Enter));
        rig.Host.ReleaseKey(Key.Enter);
        rig.Host.Step();
        Assert.Equal("Enter", rig.TextOf(Slot(GameActions.Brake, slot: 1)));
    }

    [Fact]
    public void A_click_elsewhere_cancels_the_capture_and_presses_nothing()
    {
        var rig = Controls();
        rig.Host.PressButton(Slot(GameActions.Throttle));
        rig.Host.PressButton("ResetBindings");
        // This message is what shows that the reset button did not act: the slot would read W
        // after a reset to defaults as well.
        Assert.Equal("Nothing changed.", rig.Message);
        Assert.False(rig.Host.Input.CapturingBinding);
        Assert.Equal("W", rig.TextOf(Slot(GameActions.Throttle)));
    }

    [Fact]
    public void Reset_to_defaults_brings_back_every_key_and_button()
    {
        var rig = Controls();
        var bindings = rig.Host.Input.Bindings;
        rig.Host.PressButton(Slot(GameActions.SteerLeft));
        rig.Host.TapKey(Key.J);
        rig.Host.PressButton(Slot(GameActions.Handbrake, pad: true));
        // The pad slot is emptied, so the reset has to restore a missing button as well as replace
        // a changed key.
        rig.Host.TapKey(Key.Backspace);
        Assert.False(bindings.IsDefault(GameActions.SteerLeft));

        rig.Host.PressButton("ResetBindings");
        // The action's name is passed as the failure message, to tell which one was not restored.
        Assert.All(bindings.Actions, a => Assert.True(bindings.IsDefault(a), a));
        Assert.Equal("A", rig.TextOf(Slot(GameActions.SteerLeft)));
        Assert.Equal("A", rig.TextOf(Slot(GameActions.Handbrake, pad: true)));
        // The fallback is an empty string, so this passes only if the reset wrote the default keys
        // to the store, in slot order and joined by a comma.
        Assert.Equal("A,Left", rig.Prefs.GetString(BindingStore.KeysPrefix + GameActions.SteerLeft, ""));
    }

    [Fact]
    public void With_the_keyboard_alone_Enter_starts_a_capture_and_the_next_key_is_the_binding()
    {
        var rig = Controls();
        var nav = rig.Host.Runtime.GetService<UiNavigation>();
        var slot = rig.Host.FindRequired(Slot(GameActions.Reset, slot: 1)).GetComponent<Button>()!;
        nav.Focus(slot);
        rig.Host.TapKey(Key.Enter);
        // The Enter that starts the capture must not be taken as its answer, or the slot would
        // already read Enter here.
        Assert.Equal("Press a key...", rig.TextOf(Slot(GameActions.Reset, slot: 1)));

        rig.Host.TapKey(Key.Digit5);
        // The new key went into the second slot, and R stays in the first.
        Assert.Equal("R / 5", GameActions.Describe(rig.Host.Input.Bindings, GameActions.Reset));

        // The focus is where it was, and Enter presses buttons again.
        Assert.Same(slot, nav.Focused);
        rig.Host.TapKey(Key.Enter);
        Assert.Equal("Press a key...", rig.TextOf(Slot(GameActions.Reset, slot: 1)));
        // Ends the capture that the last Enter started; the panel stays open because Escape only
        // cancels here.
        rig.Host.TapKey(Key.Escape);
        Assert.True(rig.Panel.IsOpen);
    }
}
