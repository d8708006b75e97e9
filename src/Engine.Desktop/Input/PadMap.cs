using Raylib_cs;
using EngineAxis = CityPatrol.Engine.Input.GamepadAxis;
using EngineButton = CityPatrol.Engine.Input.GamepadButton;

namespace CityPatrol.Engine.Desktop.Input;

/// <summary>
/// Gamepad buttons and axes between raylib (GLFW's standard layout) and the engine. raylib's sticks point +Y
/// down and its triggers rest at -1; the engine's sticks point +Y up and its triggers run 0..1.
/// </summary>
public static class PadMap
{
    public static GamepadButton Button(EngineButton button) => button switch
    {
        EngineButton.South => GamepadButton.RightFaceDown,
        EngineButton.East => GamepadButton.RightFaceRight,
        EngineButton.West => GamepadButton.RightFaceLeft,
        EngineButton.North => GamepadButton.RightFaceUp,
        EngineButton.LeftBumper => GamepadButton.LeftTrigger1,
        EngineButton.RightBumper => GamepadButton.RightTrigger1,
        EngineButton.Back => GamepadButton.MiddleLeft,
        EngineButton.Start => GamepadButton.MiddleRight,
        EngineButton.LeftStick => GamepadButton.LeftThumb,
        EngineButton.RightStick => GamepadButton.RightThumb,
        EngineButton.DPadUp => GamepadButton.LeftFaceUp,
        EngineButton.DPadDown => GamepadButton.LeftFaceDown,
        EngineButton.DPadLeft => GamepadButton.LeftFaceLeft,
        EngineButton.DPadRight => GamepadButton.LeftFaceRight,
        _ => GamepadButton.Unknown,
    };

    public static GamepadAxis Axis(EngineAxis axis) => axis switch
    {
        EngineAxis.LeftX => GamepadAxis.LeftX,
        EngineAxis.LeftY => GamepadAxis.LeftY,
        EngineAxis.RightX => GamepadAxis.RightX,
        EngineAxis.RightY => GamepadAxis.RightY,
        EngineAxis.LeftTrigger => GamepadAxis.LeftTrigger,
        _ => GamepadAxis.RightTrigger,
    };

    /// <summary>A raylib axis reading in the engine's convention.</summary>
    public static float Convert(EngineAxis axis, float raylibValue)
    {
        if (!float.IsFinite(raylibValue))
        {
            return 0f;
        }

        return axis switch
        {
            EngineAxis.LeftY or EngineAxis.RightY => Math.Clamp(-raylibValue, -1f, 1f),
            EngineAxis.LeftTrigger or EngineAxis.RightTrigger => Math.Clamp((raylibValue + 1f) * 0.5f, 0f, 1f),
            _ => Math.Clamp(raylibValue, -1f, 1f),
        };
    }
}
