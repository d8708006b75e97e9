namespace CityPatrol.Engine.Platform;

/// <summary>
/// What the game asks of its window: the mode, the size while windowed (in screen units), vsync, and a frame cap
/// (0 for none).
/// </summary>
public readonly record struct WindowOptions(WindowMode Mode, int Width, int Height, bool VSync, int FrameCap)
{
    public static WindowOptions Default => new(WindowMode.Windowed, 1280, 720, true, 0);
}
