namespace CityPatrol.Engine.Desktop;

/// <summary>
/// How often the window runs a frame. A display may ignore vsync (software OpenGL, some drivers), so with
/// vsync on the rate is also held to the display's refresh; a window in the background runs at most
/// <see cref="BackgroundRate"/> frames a second and a minimised one only looks for input that often; while
/// the picture is still (nothing drawn changed) the frames only look for input and change, at most
/// <see cref="StillRate"/> a second, and draw again at most every <see cref="StillRedrawSeconds"/>.
/// </summary>
public static class FramePacing
{
    public const int BackgroundRate = 10;

    public const int StillRate = 30;

    /// <summary>A still picture is drawn again this often all the same (a window uncovered, a change no one saw).</summary>
    public const double StillRedrawSeconds = 2.0;

    /// <summary>What vsync is taken to hold when the display does not say its refresh rate.</summary>
    public const int AssumedRefreshRate = 60;

    /// <summary>Seconds from one frame's start to the next's; 0 for as fast as they go.</summary>
    /// <param name="frameCap">The player's cap in frames a second; 0 for none.</param>
    /// <param name="refreshRate">The display's refresh in hertz; 0 when unknown.</param>
    /// <param name="still">The last frame drew nothing because the picture had not changed.</param>
    public static double Interval(bool vsync, int frameCap, int refreshRate, bool focused, bool minimised, bool still)
    {
        var rate = Math.Max(frameCap, 0);
        if (vsync)
        {
            rate = Lower(rate, refreshRate > 0 ? refreshRate : AssumedRefreshRate);
        }

        if (!focused || minimised)
        {
            rate = Lower(rate, BackgroundRate);
        }

        if (still)
        {
            rate = Lower(rate, StillRate);
        }

        return rate == 0 ? 0 : 1.0 / rate;
    }

    // The lower of two rates where 0 stands for no limit.
    private static int Lower(int rate, int limit) => rate == 0 ? limit : Math.Min(rate, limit);
}
