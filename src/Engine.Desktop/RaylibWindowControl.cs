using CityPatrol.Engine.Platform;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop;

/// <summary>
/// Applies the game's window settings to the raylib window: borderless fullscreen on and off, the windowed
/// size (centred on its monitor), vsync and the frame cap. The windowed size is remembered while borderless, so
/// leaving fullscreen comes back to it.
/// </summary>
public sealed class RaylibWindowControl : IWindowControl
{
    private int _width;
    private int _height;
    private bool _vsync;
    private int _frameCap;

    internal RaylibWindowControl(int width, int height, bool vsync, int frameCap)
    {
        _width = width;
        _height = height;
        _vsync = vsync;
        _frameCap = frameCap;
    }

    public WindowOptions Current => new(Borderless ? WindowMode.BorderlessFullscreen : WindowMode.Windowed, _width, _height, _vsync, _frameCap);

    public (int Width, int Height) ScreenSize
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
    }

    private static bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Apply(WindowOptions options)
    {
        var o = WindowFit.ToScreen(options, ScreenSize);
        if (o.Mode == WindowMode.Windowed)
        {
            if (Borderless)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            if (Raylib.GetScreenWidth() != o.Width || Raylib.GetScreenHeight() != o.Height)
            {
                Raylib.SetWindowSize(o.Width, o.Height);
                var (mw, mh) = ScreenSize;
                if (mw > 0 && mh > 0)
                {
                    var monitor = Raylib.GetMonitorPosition(Raylib.GetCurrentMonitor());
                    Raylib.SetWindowPosition((int)monitor.X + Math.Max((mw - o.Width) / 2, 0), (int)monitor.Y + Math.Max((mh - o.Height) / 2, 0));
                }
            }
        }
        else if (!Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        (_width, _height) = (o.Width, o.Height);
        if (o.VSync != _vsync)
        {
            if (o.VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            _vsync = o.VSync;
        }

        // The host paces frames by Current.FrameCap.
        _frameCap = o.FrameCap;
    }

    /// <summary>The player resized the window by hand: that is the windowed size now.</summary>
    internal void NoteResized()
    {
        if (!Borderless && !Raylib.IsWindowFullscreen())
        {
            (_width, _height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }
}
