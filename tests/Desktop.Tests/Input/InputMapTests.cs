/*
 * Checks the tables that turn engine keys, pad buttons and axes into raylib's and back into engine
 * values. The enum tests walk up to the Count member, so a newly added key or button is covered
 * without touching them. Both libraries define GamepadAxis and GamepadButton; the aliases make the
 * short names mean the engine's, and raylib's are written in full.
 */
using CityPatrol.Engine.Desktop.Input;
using CityPatrol.Engine.Input;
using Raylib_cs;
using GamepadAxis = CityPatrol.Engine.Input.GamepadAxis;
using GamepadButton = CityPatrol.Engine.Input.GamepadButton;

namespace CityPatrol.Desktop.Tests.Input;

public class InputMapTests
{
    [Fact]
    public void Every_key_has_its_own_raylib_key()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        // Starts past None, which has no raylib key. A Null result means a key without a mapping,
        // and a failed TryAdd means two engine keys would answer to one physical key.
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            var raylib = KeyMap.Primary(key);
            Assert.NotEqual(KeyboardKey.Null, raylib);
            Assert.True(seen.TryAdd(raylib, key), $"{key} and {seen.GetValueOrDefault(raylib)} both map to {raylib}");
        }
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void Ranges_line_up_at_both_ends(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.Primary(key));

    [Fact]
    public void Keypad_enter_counts_as_enter() => Assert.Equal(KeyboardKey.KpEnter, KeyMap.Alternate(Key.Enter));

    [Fact]
    public void Every_pad_button_has_its_own_raylib_button()
    {
        // Buttons start at 0, with no None entry to skip as there is for keys.
        var mapped = Enumerable.Range(0, (int)GamepadButton.Count).Select(b => PadMap.Button((GamepadButton)b)).ToList();

        Assert.DoesNotContain(Raylib_cs.GamepadButton.Unknown, mapped);
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, PadMap.Button(GamepadButton.South));
        Assert.Equal(Raylib_cs.GamepadButton.MiddleRight, PadMap.Button(GamepadButton.Start));
    }

    /// <summary>
    /// Vertical sticks change sign. Triggers go from -1..1 to 0..1 as (v + 1) / 2, so 0 becomes
    /// 0.5. Values out of range are clamped, 3 to 1, and NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.5f, 0.5f)]
    [InlineData(GamepadAxis.LeftY, -1f, 1f)]      // stick pushed up: raylib -1, the engine +1
    [InlineData(GamepadAxis.RightY, 0.25f, -0.25f)]
    [InlineData(GamepadAxis.LeftTrigger, -1f, 0f)] // trigger at rest
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f)] // pulled all the way
    [InlineData(GamepadAxis.RightTrigger, 0f, 0.5f)]
    [InlineData(GamepadAxis.RightX, 3f, 1f)]
    [InlineData(GamepadAxis.LeftX, float.NaN, 0f)]
    public void Axes_are_turned_into_the_engine_convention(GamepadAxis axis, float raylib, float expected) =>
        Assert.Equal(expected, PadMap.Convert(axis, raylib), 5);
}
