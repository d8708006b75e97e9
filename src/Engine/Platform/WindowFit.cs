namespace CityPatrol.Engine.Platform;

/// <summary>The rules every window control follows for a requested size and frame cap.</summary>
public static class WindowFit
{
    public const int MinWidth = 960;
    public const int MinHeight = 540;

    /// <summary>Highest frame cap accepted; above it (or below 0) the cap is off.</summary>
    public const int MaxFrameCap = 1000;

    /// <summary>
    /// The size clamped between the game's minimum and the screen, and a frame cap of 0 (none) when it is out
    /// of range; a screen of unknown size (0) does not limit.
    /// </summary>
    public static WindowOptions ToScreen(WindowOptions options, (int Width, int Height) screen)
    {
        var width = Math.Max(options.Width, MinWidth);
        var height = Math.Max(options.Height, MinHeight);
        if (screen.Width > 0)
        {
            width = Math.Min(width, Math.Max(screen.Width, MinWidth));
        }

        if (screen.Height > 0)
        {
            height = Math.Min(height, Math.Max(screen.Height, MinHeight));
        }

        var cap = options.FrameCap is >= 0 and <= MaxFrameCap ? options.FrameCap : 0;
        var mode = Enum.IsDefined(options.Mode) ? options.Mode : WindowMode.Windowed;
        return options with { Mode = mode, Width = width, Height = height, FrameCap = cap };
    }
}
