namespace CityPatrol.Engine.Platform;

/// <summary>
/// The game's line to its window, which the engine core does not own: the desktop host applies what is asked
/// to the real window, the headless host only records it. Registered as a runtime service.
/// </summary>
public interface IWindowControl
{
    /// <summary>What the window was last asked to be (after the host fitted the size to the screen).</summary>
    WindowOptions Current { get; }

    /// <summary>The largest window size the screen has room for (the monitor's size on the desktop).</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Changes the window at once; a size larger than the screen is fitted to it.</summary>
    void Apply(WindowOptions options);
}
