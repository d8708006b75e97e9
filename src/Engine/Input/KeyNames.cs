namespace CityPatrol.Engine.Input;

/// <summary>Names of keys and gamepad buttons as a player reads them ("Up", "Space", "1", "Pad A").</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.None => "-",
        _ => key.ToString(),
    };

    /// <summary>Xbox-layout names: the face buttons by their letters.</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.DPadUp => "D-pad Up",
        GamepadButton.DPadDown => "D-pad Down",
        GamepadButton.DPadLeft => "D-pad Left",
        GamepadButton.DPadRight => "D-pad Right",
        _ => "-",
    };

    /// <summary>Parses a name written by <see cref="Key"/>'s own enum names ("W", "Up", "Digit1"); None when unknown.</summary>
    public static Key ParseKey(string? text)
    {
        // Names only: Enum.TryParse would also take "7" as the seventh key.
        text = text?.Trim();
        return Enum.TryParse<Key>(text, ignoreCase: false, out var key) && key.ToString() == text && key is > Key.None and < Key.Count ? key : Key.None;
    }

    /// <summary>Parses a <see cref="GamepadButton"/> enum name ("South"); null when unknown.</summary>
    public static GamepadButton? ParseButton(string? text)
    {
        text = text?.Trim();
        return Enum.TryParse<GamepadButton>(text, ignoreCase: false, out var b) && b.ToString() == text && b is >= 0 and < GamepadButton.Count ? b : null;
    }
}
