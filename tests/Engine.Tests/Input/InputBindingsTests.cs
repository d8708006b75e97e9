/*
 * Checks that named actions and axes follow their bound keys and pad buttons, and that rebinding
 * keeps the bindings consistent. Tests start from a headless host with three actions and one axis.
 * The input tests set raw key, button or stick state, call Step to turn it into a frame, and then
 * read the actions. The rebinding tests mostly work on the bindings directly and check both the
 * returned result and what the key and button lists hold afterwards.
 */
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;

namespace CityPatrol.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    /// <summary>
    /// Left and Right each fill two key slots and have no pad button, while Jump has one key and
    /// one button. The tests below rely on this layout, for example A being slot 0 of Left and
    /// Right holding D, then the arrow key.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        var b = host.Input.Bindings;
        b.Define("Left", [Key.A, Key.Left]);
        b.Define("Right", [Key.D, Key.Right]);
        b.Define("Jump", [Key.Space], [GamepadButton.South]);
        b.MapAxis(InputState.HorizontalAxis, "Left", "Right", GamepadAxis.LeftX);
        host.Step();
        return host;
    }

    [Fact]
    public void An_action_is_held_by_any_of_its_keys_or_buttons_and_goes_down_once()
    {
        var host = Host();
        var input = host.Input;

        host.HoldKey(Key.Space);
        host.Step();
        Assert.True(input.GetAction("Jump"));
        Assert.True(input.GetActionDown("Jump"));

        // A second binding going down while the first is held does not start the action again.
        input.SetGamepadButton(GamepadButton.South, true);
        host.Step();
        Assert.True(input.GetAction("Jump"));
        Assert.False(input.GetActionDown("Jump"));

        // The pad button still holds Jump, so releasing the key must not end the action.
        // GetActionUp is expected only after the last held binding is let go.
        host.ReleaseKey(Key.Space);
        host.Step();
        Assert.True(input.GetAction("Jump"));
        input.SetGamepadButton(GamepadButton.South, false);
        host.Step();
        Assert.False(input.GetAction("Jump"));
        Assert.True(input.GetActionUp("Jump"));

        // A tap that went down and up between two frames still counts as one press.
        input.SetKey(Key.Space, true);
        input.SetKey(Key.Space, false);
        host.Step();
        Assert.True(input.GetActionDown("Jump"));
        Assert.False(input.GetAction("Unknown"));
    }

    [Fact]
    public void Blocked_game_input_reads_no_action()
    {
        var host = Host();
        host.HoldKey(Key.Space);
        host.Input.GameInputEnabled = false;
        host.Step();
        Assert.False(host.Input.GetAction("Jump"));
        Assert.False(host.Input.GetActionDown("Jump"));
        // The raw key query still answers while game input is off, so a key can be captured even
        // though actions read as idle.
        Assert.Equal(Key.Space, host.Input.FirstKeyDown());
    }

    /// <summary>
    /// Keys count as -1 or 1 and opposite keys cancel, so A with D gives 0. A stick value outside
    /// the dead zone comes through unscaled, as -0.6 does. D with a stick at 0.7 would sum to 1.7
    /// and must read 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 1f)]
    [InlineData(new[] { Key.Left }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new Key[0], -0.6f, -0.6f)]
    [InlineData(new Key[0], 0.1f, 0f)] // inside the stick's dead zone
    [InlineData(new[] { Key.D }, 0.7f, 1f)] // key and stick together stay within -1..1
    public void The_horizontal_axis_comes_from_the_bound_keys_and_the_stick(Key[] held, float stick, float expected)
    {
        var host = Host();
        foreach (var k in held)
        {
            host.HoldKey(k);
        }

        host.Input.SetGamepadAxis(GamepadAxis.LeftX, stick);
        host.Step();
        Assert.Equal(expected, host.Input.GetAxis(InputState.HorizontalAxis), 3);
    }

    [Fact]
    public void A_rebound_action_follows_its_new_key_and_forgets_the_old_one()
    {
        var host = Host();
        var b = host.Input.Bindings;
        // Slot 0 held D, so L replaces it while the arrow key stays in slot 1. The holder is null
        // because no other action owned L.
        Assert.True(b.TryBindKey("Right", 0, Key.L, out var holder));
        Assert.Null(holder);

        host.HoldKey(Key.D);
        host.Step();
        Assert.Equal(0f, host.Input.GetAxis(InputState.HorizontalAxis));
        host.ReleaseKey(Key.D);
        host.HoldKey(Key.L);
        host.Step();
        Assert.Equal(1f, host.Input.GetAxis(InputState.HorizontalAxis));
        Assert.Equal("L / Right", b.DescribeKeys("Right"));
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_and_names_that_action()
    {
        var b = Host().Input.Bindings;
        // A belongs to Left, so the call fails and reports the owner through the out parameter.
        // Both key lists must come out unchanged, since a refused bind may not take the key from
        // either side.
        Assert.False(b.TryBindKey("Right", 1, Key.A, out var holder));
        Assert.Equal("Left", holder);
        Assert.Equal([Key.D, Key.Right], b.KeysOf("Right"));
        Assert.Equal([Key.A, Key.Left], b.KeysOf("Left"));

        Assert.False(b.TryBindButton("Right", 0, GamepadButton.South, out holder));
        Assert.Equal("Jump", holder);
        Assert.Empty(b.ButtonsOf("Right"));
    }

    [Fact]
    public void The_back_key_and_missing_slots_or_actions_cannot_be_bound()
    {
        var b = Host().Input.Bindings;
        Assert.False(b.TryBindKey("Right", 0, Key.Escape, out var holder));
        Assert.Null(holder);

        // The pad's B is its back button, fixed as Escape is.
        Assert.False(b.TryBindButton("Right", 0, GamepadButton.East, out holder));
        Assert.Null(holder);
        Assert.Null(b.ActionWithButton(GamepadButton.East));
        // Slots count from 0, so KeySlots itself is the first index past the end. This call and
        // the next must return false without throwing, and K must end up bound to nothing.
        Assert.False(b.TryBindKey("Right", InputBindings.KeySlots, Key.K, out _));
        Assert.False(b.TryBindKey("Nothing", 0, Key.K, out _));
        Assert.Null(b.ActionWithKey(Key.K));
        Assert.Equal([Key.D, Key.Right], b.KeysOf("Right"));
    }

    [Fact]
    public void A_key_the_same_action_has_in_its_other_slot_moves_instead_of_doubling()
    {
        var b = Host().Input.Bindings;
        // The arrow key moves from slot 1 to slot 0 and pushes out D. Slot 1 is left as Key.None,
        // which DescribeKeys skips rather than printing an empty entry.
        Assert.True(b.TryBindKey("Right", 0, Key.Right, out _));
        Assert.Equal(Key.Right, b.GetKey("Right", 0));
        Assert.Equal(Key.None, b.GetKey("Right", 1));
        Assert.Equal("Right", b.DescribeKeys("Right"));
    }

    [Fact]
    public void Reset_brings_back_every_default_and_frees_a_key_for_its_owner()
    {
        var host = Host();
        var b = host.Input.Bindings;
        var changes = 0;
        b.Changed += () => changes++;
        // A has to be cleared from Left first, or binding it to Right would be refused as in the
        // test above.
        b.ClearKey("Left", 0);
        Assert.True(b.TryBindKey("Right", 0, Key.A, out _));
        b.ClearButton("Jump", 0);
        Assert.False(b.IsDefault("Right"));

        b.ResetToDefaults();
        Assert.Equal([Key.A, Key.Left], b.KeysOf("Left"));
        Assert.Equal([Key.D, Key.Right], b.KeysOf("Right"));
        Assert.Equal([GamepadButton.South], b.ButtonsOf("Jump"));
        Assert.All(b.Actions, a => Assert.True(b.IsDefault(a)));
        // The clear, the bind, the button clear and the reset raise one event each. The reset
        // counts once although it restores three actions.
        Assert.Equal(4, changes);
        Assert.Equal("-", new InputBindings().DescribeKeys("Left"));
    }

    [Fact]
    public void Capture_helpers_report_the_first_new_key_or_button()
    {
        var host = Host();
        Assert.Equal(Key.None, host.Input.FirstKeyDown());
        host.HoldKey(Key.K);
        host.Input.SetGamepadButton(GamepadButton.North, true);
        host.Step();
        Assert.Equal(Key.K, host.Input.FirstKeyDown());
        Assert.Equal(GamepadButton.North, host.Input.FirstGamepadButtonDown());
        // K and the pad button are still held, but neither is new in this frame, so both helpers
        // go back to reporting nothing.
        host.Step();
        Assert.Equal(Key.None, host.Input.FirstKeyDown());
        Assert.Null(host.Input.FirstGamepadButtonDown());
    }

    [Theory]
    [InlineData(Key.Up, "Up")]
    [InlineData(Key.Digit1, "1")]
    [InlineData(Key.LeftShift, "Left Shift")]
    [InlineData(Key.Space, "Space")]
    public void Keys_read_as_a_player_names_them(Key key, string name) => Assert.Equal(name, KeyNames.Of(key));
}
