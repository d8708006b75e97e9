namespace CityPatrol.Engine.Platform;

/// <summary>A window control for tests and headless runs: remembers every request, opens nothing.</summary>
public sealed class RecordingWindowControl : IWindowControl
{
    private readonly List<WindowOptions> _applied = [];

    public RecordingWindowControl(WindowOptions? initial = null, (int Width, int Height)? screen = null)
    {
        Current = initial ?? WindowOptions.Default;
        ScreenSize = screen ?? (1920, 1080);
    }

    public WindowOptions Current { get; private set; }

    public (int Width, int Height) ScreenSize { get; }

    /// <summary>Every request in order, as fitted to the screen.</summary>
    public IReadOnlyList<WindowOptions> Applied => _applied;

    public void Apply(WindowOptions options)
    {
        Current = WindowFit.ToScreen(options, ScreenSize);
        _applied.Add(Current);
    }
}
