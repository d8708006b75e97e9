namespace CityPatrol.Engine.Input;

/// <summary>Analogue inputs of a standard gamepad; sticks in -1..1 (+Y up), triggers in 0..1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
    Count,
}
