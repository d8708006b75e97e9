using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Core;

/// <summary>
/// Keeps the player's bindings in the preference store: each action's keys under "Settings.Keys.NAME" and its
/// gamepad buttons under "Settings.Pad.NAME", as slot lists ("W,Up"; an empty slot is an empty entry). Loaded
/// at start, saved on every change. A stored name that is unknown (with a warning naming the entry), Escape, or a
/// key an earlier action already holds is dropped, that slot alone, so a damaged entry never leaves one key on two
/// actions and never costs the action its other keys; an entry that is no text at all gives the action its
/// defaults back.
/// </summary>
public static class BindingStore
{
    public const string KeysPrefix = "Settings.Keys.";
    public const string PadPrefix = "Settings.Pad.";

    /// <summary>Defines the game's actions, applies what is stored, and saves every later change.</summary>
    public static void Install(InputBindings bindings, IPreferences prefs, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(prefs);
        GameActions.Install(bindings);
        Load(bindings, prefs, log);
        bindings.Changed += () => Save(bindings, prefs);
    }

    /// <summary>Applies the stored bindings; an action with nothing stored keeps its defaults.</summary>
    public static void Load(InputBindings bindings, IPreferences prefs, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(prefs);
        var keys = new Dictionary<string, Key[]>();
        var buttons = new Dictionary<string, GamepadButton?[]>();
        foreach (var action in bindings.Actions)
        {
            keys[action] = ReadSlots(prefs, log, KeysPrefix + action, InputBindings.KeySlots, KeyNames.ParseKey, s => bindings.DefaultKey(action, s), Key.None);
            buttons[action] = ReadSlots(prefs, log, PadPrefix + action, InputBindings.ButtonSlots, t => KeyNames.ParseButton(t), s => bindings.DefaultButton(action, s), null);
            bindings.Clear(action);
        }

        foreach (var action in bindings.Actions)
        {
            for (var s = 0; s < InputBindings.KeySlots; s++)
            {
                if (keys[action][s] != Key.None)
                {
                    bindings.TryBindKey(action, s, keys[action][s], out _);
                }
            }

            for (var s = 0; s < InputBindings.ButtonSlots; s++)
            {
                if (buttons[action][s] is { } b)
                {
                    bindings.TryBindButton(action, s, b, out _);
                }
            }
        }
    }

    /// <summary>Writes every action's current bindings, in one batch: a kill never leaves a reset half done.</summary>
    public static void Save(InputBindings bindings, IPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.Batch(() => WriteAll(bindings, prefs));
    }

    private static void WriteAll(InputBindings bindings, IPreferences prefs)
    {
        foreach (var action in bindings.Actions)
        {
            var keys = new string[InputBindings.KeySlots];
            for (var s = 0; s < keys.Length; s++)
            {
                var k = bindings.GetKey(action, s);
                keys[s] = k == Key.None ? string.Empty : k.ToString();
            }

            var pads = new string[InputBindings.ButtonSlots];
            for (var s = 0; s < pads.Length; s++)
            {
                pads[s] = bindings.GetButton(action, s)?.ToString() ?? string.Empty;
            }

            prefs.SetString(KeysPrefix + action, string.Join(',', keys));
            prefs.SetString(PadPrefix + action, string.Join(',', pads));
        }
    }

    private static T[] ReadSlots<T>(IPreferences prefs, Log? log, string key, int slots, Func<string, T> parse, Func<int, T> fallback, T empty)
    {
        // A missing key and one holding an integer both read back as this marker.
        const string Missing = "\u0001";
        var result = new T[slots];
        var text = prefs.GetString(key, Missing);
        if (text == Missing)
        {
            for (var s = 0; s < slots; s++)
            {
                result[s] = fallback(s);
            }

            return result;
        }

        var parts = text.Split(',');
        var unknown = new List<string>();
        for (var s = 0; s < slots; s++)
        {
            result[s] = s < parts.Length && parts[s].Length > 0 ? parse(parts[s]) : empty;
            if (s < parts.Length && parts[s].Length > 0 && EqualityComparer<T>.Default.Equals(result[s], empty))
            {
                unknown.Add(parts[s]);
            }
        }

        if (unknown.Count > 0)
        {
            var used = string.Join(',', result.Select(r => EqualityComparer<T>.Default.Equals(r, empty) ? string.Empty : r!.ToString()));
            StoredValues.Warn(prefs, log, key, StoredValues.Quoted(text), string.Join(", ", unknown.Select(StoredValues.Quoted)) + (unknown.Count == 1 ? " is no name" : " are no names") + " of a key or button; only that slot is dropped", StoredValues.Quoted(used));
        }

        return result;
    }
}
