namespace CityPatrol.Engine.Desktop;

/// <summary>How the desktop window opens and runs.</summary>
public sealed class DesktopHostOptions
{
    public const string DefaultTitle = "City Patrol";

    public string Title { get; init; } = DefaultTitle;

    /// <summary>The window's icon (title bar, taskbar, task switcher); a generated RGBA sprite, or none.</summary>
    public CityPatrol.Engine.UI.Sprite? Icon { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool VSync { get; init; } = true;

    /// <summary>Frames per second at most; 0 for no cap (vsync, when it works, still paces the frames).</summary>
    public int FrameCap { get; init; }

    /// <summary>Game time each frame advances by, in seconds, whatever the clock says (0: the real time since the last frame). Replayable benchmark runs use it.</summary>
    public double FixedFrameSeconds { get; init; }

    /// <summary>Start in borderless fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>4x multisampling; smoother edges, about 40% more per frame on a software renderer.</summary>
    public bool Msaa { get; init; }

    /// <summary>Where F12 screenshots go (a "screenshots" folder inside); null turns F12 off.</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Save one frame there after <see cref="ScreenshotAfterSeconds"/> of real time and at least
    /// <see cref="ScreenshotMinimumFrames"/> frames (a slow, busy machine still shows the scene under way), then quit.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfterSeconds { get; init; } = 2.0;

    public int ScreenshotMinimumFrames { get; init; } = 10;

    /// <summary>Copy the keyboard, mouse and gamepad into the input every frame; off when a bot writes the input instead.</summary>
    public bool ReadInputDevices { get; init; } = true;

    /// <summary>Draw every frame even when its picture would not change (benchmarks of the drawing itself).</summary>
    public bool DrawEveryFrame { get; init; }

    /// <summary>Open a sound device (silent when there is none).</summary>
    public bool Audio { get; init; } = true;
}
