namespace CityPatrol.Engine.Platform;

/// <summary>How the game's window sits on the screen.</summary>
public enum WindowMode
{
    Windowed = 0,

    /// <summary>A borderless window covering the whole monitor (no video-mode switch).</summary>
    BorderlessFullscreen = 1,
}
