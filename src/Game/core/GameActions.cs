using CityPatrol.Engine.Input;

namespace CityPatrol.Game.Core;

/// <summary>
/// The game's rebindable actions, their default keys and gamepad buttons, and the "Horizontal" and
/// "Vertical" axes built from them. Throttle and brake also read the triggers and steering the left stick,
/// whatever the bindings. Escape is the fixed back key and is no action.
/// </summary>
public static class GameActions
{
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Handbrake = "Handbrake";
    public const string Reset = "Reset";
    public const string Pause = "Pause";

    /// <summary>Every action in the order the controls list shows them, with the label a player reads.</summary>
    public static readonly IReadOnlyList<(string Action, string Label)> All =
    [
        (Throttle, "Throttle"),
        (Brake, "Brake / reverse"),
        (SteerLeft, "Steer left"),
        (SteerRight, "Steer right"),
        (Handbrake, "Handbrake"),
        (Reset, "Reset bike"),
        (Pause, "Pause"),
    ];

    /// <summary>Keys the window keeps for itself: the frame-time overlay, fullscreen, screenshots.</summary>
    public static readonly Key[] WindowKeys = [Key.F3, Key.F11, Key.F12];

    /// <summary>Defines every action with its defaults and maps the two riding axes on them.</summary>
    public static void Install(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        bindings.Reserve(WindowKeys);
        bindings.Define(Throttle, [Key.W, Key.Up]);
        bindings.Define(Brake, [Key.S, Key.Down]);
        bindings.Define(SteerLeft, [Key.A, Key.Left]);
        bindings.Define(SteerRight, [Key.D, Key.Right]);
        bindings.Define(Handbrake, [Key.Space], [GamepadButton.South]);
        bindings.Define(Reset, [Key.R], [GamepadButton.North]);
        bindings.Define(Pause, [Key.P], [GamepadButton.Start]);
        bindings.MapAxis(InputState.HorizontalAxis, SteerLeft, SteerRight, GamepadAxis.LeftX);
        bindings.MapAxis(InputState.VerticalAxis, Brake, Throttle, GamepadAxis.LeftY);
    }

    /// <summary>The label of an action ("Steer left"), or the action's own name when it is not in the list.</summary>
    public static string Label(string action)
    {
        foreach (var (name, label) in All)
        {
            if (name == action)
            {
                return label;
            }
        }

        return action;
    }

    /// <summary>The action's current keys as text for the controls card and help: "W / Up".</summary>
    public static string Describe(InputBindings bindings, string action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return bindings.DescribeKeys(action);
    }

    /// <summary>The action's current gamepad buttons as text: "A", or "-" when none.</summary>
    public static string DescribeButtons(InputBindings bindings, string action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return bindings.DescribeButtons(action);
    }
}
