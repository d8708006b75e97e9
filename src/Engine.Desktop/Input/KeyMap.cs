/*
 * Two lookup tables, indexed by the engine key's number, translate engine keys to raylib keys.
 * Both are filled once when the type is initialised and only read afterwards, so a lookup is a
 * bounds check and an array read. An entry that no builder sets stays at the enum's zero value,
 * Null, which callers read as "no key".
 */
using Raylib_cs;
using EngineKey = CityPatrol.Engine.Input.Key;

namespace CityPatrol.Engine.Desktop.Input;

/// <summary>The raylib key behind each engine key (and a second one where two keys mean the same: keypad Enter).</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] s_primary = BuildPrimary();
    private static readonly KeyboardKey[] s_alternate = BuildAlternate();

    /// <summary>
    /// The cast to uint turns a negative key into a huge number, so one comparison rejects values
    /// below zero as well as those from Count upwards.
    /// </summary>
    public static KeyboardKey Primary(EngineKey key) => (uint)key < (uint)s_primary.Length ? s_primary[(int)key] : KeyboardKey.Null;

    /// <summary>Another raylib key that also counts as <paramref name="key"/>, or Null.</summary>
    public static KeyboardKey Alternate(EngineKey key) => (uint)key < (uint)s_alternate.Length ? s_alternate[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] BuildPrimary()
    {
        var map = new KeyboardKey[(int)EngineKey.Count];
        // Filling by offset relies on both enums listing the letters in the same unbroken order: C
        // is A + 2 on either side. The digit and function key loops below need the same.
        for (var k = EngineKey.A; k <= EngineKey.Z; k++)
        {
            map[(int)k] = KeyboardKey.A + (k - EngineKey.A);
        }

        for (var k = EngineKey.Digit0; k <= EngineKey.Digit9; k++)
        {
            map[(int)k] = KeyboardKey.Zero + (k - EngineKey.Digit0);
        }

        for (var k = EngineKey.F1; k <= EngineKey.F12; k++)
        {
            map[(int)k] = KeyboardKey.F1 + (k - EngineKey.F1);
        }

        map[(int)EngineKey.Space] = KeyboardKey.Space;
        map[(int)EngineKey.Enter] = KeyboardKey.Enter;
        map[(int)EngineKey.Escape] = KeyboardKey.Escape;
        map[(int)EngineKey.Backspace] = KeyboardKey.Backspace;
        map[(int)EngineKey.Tab] = KeyboardKey.Tab;
        map[(int)EngineKey.Left] = KeyboardKey.Left;
        map[(int)EngineKey.Right] = KeyboardKey.Right;
        map[(int)EngineKey.Up] = KeyboardKey.Up;
        map[(int)EngineKey.Down] = KeyboardKey.Down;
        map[(int)EngineKey.LeftShift] = KeyboardKey.LeftShift;
        map[(int)EngineKey.RightShift] = KeyboardKey.RightShift;
        map[(int)EngineKey.LeftControl] = KeyboardKey.LeftControl;
        map[(int)EngineKey.RightControl] = KeyboardKey.RightControl;
        map[(int)EngineKey.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)EngineKey.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    private static KeyboardKey[] BuildAlternate()
    {
        var map = new KeyboardKey[(int)EngineKey.Count];
        // Only Enter has a second key; the other entries stay Null.
        map[(int)EngineKey.Enter] = KeyboardKey.KpEnter;
        return map;
    }
}
