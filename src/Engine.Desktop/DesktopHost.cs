using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Desktop.Audio;
using CityPatrol.Engine.Desktop.Diagnostics;
using CityPatrol.Engine.Desktop.Input;
using CityPatrol.Engine.Desktop.Rendering;
using CityPatrol.Engine.Desktop.UI;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop;

/// <summary>
/// Runs a <see cref="GameRuntime"/> in a raylib window: opens it, feeds input before each frame, runs the frame
/// with real time (at most a quarter second, so a stall does not fling the game forward), and draws through
/// <see cref="RaylibRenderer"/>. Escape is left to the game; F11 and Alt+Enter toggle borderless fullscreen,
/// F12 saves a screenshot, F3 shows frame times. Closing the window, or the game calling
/// <see cref="IPlatformServices.Quit"/>, ends <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int MinWidth = 960;
    public const int MinHeight = 540;
    public const float MaxFrameSeconds = 0.25f;

    private readonly GameRuntime _runtime;
    private readonly DesktopHostOptions _options;
    private readonly RaylibInputFeeder _input = new();
    private readonly RaylibAudioBackend? _audio;
    private readonly LoadCollections _loadCollections;
    private long _lastTick;
    private long _firstTick;
    private bool _started;
    private bool _screenshotRequested;
    private bool _quit;
    private bool _disposed;
    private bool _firstFrameLogged;
    private long _loadRequestedAt;
    private Scene? _loadedScene;
    private long _loadedAt;
    private int _refreshRate;
    private long _refreshAskedAt;

    /// <summary>Opens the window; throws when there is no display to open it on.</summary>
    public DesktopHost(GameRuntime runtime, DesktopHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _loadCollections = new LoadCollections(runtime.Log);
        _options = options ?? new DesktopHostOptions();
        ReadInputDevices = _options.ReadInputDevices;
        if (!HasDisplay(out var reason))
        {
            // raylib does not fail cleanly without one: it crashes the process inside InitWindow.
            throw new InvalidOperationException(reason);
        }

        RaylibLogBridge.Attach(runtime.Log);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (_options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        var (width, height) = ClampSize(_options.Width, _options.Height);
        Raylib.InitWindow(width, height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (see the log for raylib's reason).");
        }

        // macOS windows have no icon of their own (the bundle's shows in the Dock), and GLFW warns when asked.
        if (_options.Icon is { } icon && !OperatingSystem.IsMacOS())
        {
            SetIcon(icon);
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Frames are paced here (see Pace), not by raylib: a frame that draws nothing must wait too.
        Raylib.SetTargetFPS(0);
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        Window = new RaylibWindowControl(width, height, _options.VSync, Math.Max(_options.FrameCap, 0));

        // A size kept from a larger monitor is fitted to this one.
        var fitted = WindowFit.ToScreen(Window.Current, Window.ScreenSize);
        if (fitted != Window.Current)
        {
            Window.Apply(fitted);
        }

        GamepadMappings.LoadFile(Assets.PathOf(GamepadMappings.AssetPath), runtime.Log);

        if (_options.Audio)
        {
            _audio = new RaylibAudioBackend(runtime.Log);
            _audio.Initialize();
            Audio = _audio;
        }
        else
        {
            Audio = new NullAudioBackend();
        }

        Fonts = new FontLibrary(Assets.DefaultFont, runtime.Log);
        TextMeasurer = new RaylibTextMeasurer(Fonts);
        Overlay = new FrameTimeOverlay();
        Renderer = new RaylibRenderer(runtime, Fonts) { Overlay = Overlay, DrawEveryFrame = _options.DrawEveryFrame };
        runtime.Renderer = Renderer;
        runtime.Scenes.LoadRequested += OnLoadRequested;
        runtime.Scenes.Loaded += OnLoaded;
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>The game's line to this window (mode, size, vsync, frame cap); give it to the game's services.</summary>
    public RaylibWindowControl Window { get; }

    public FontLibrary Fonts { get; }

    /// <summary>Measures text with the window's fonts; give it to the game's services and the interface.</summary>
    public RaylibTextMeasurer TextMeasurer { get; }

    /// <summary>The sound device opened with the window (silent when there is none).</summary>
    public IAudioBackend Audio { get; }

    public FrameTimeOverlay Overlay { get; }

    /// <summary>The exit status <see cref="Run"/> returns: 0, or 1 when a requested screenshot could not be saved.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Whether the keyboard, mouse and pads feed the runtime's input; starts as the options say.</summary>
    public bool ReadInputDevices { get; set; }

    /// <summary>
    /// raylib crashes the process if the window system is missing, so check first. On Linux that means an X
    /// display (GLFW's X11 backend; Wayland sessions provide one through XWayland).
    /// </summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return true;
        }

        reason = "No display: DISPLAY is not set. Run on a desktop, or under a virtual screen: "
            + "xvfb-run -a -s \"-screen 0 1280x720x24\" ...";
        return false;
    }

    /// <summary>The window system copies the pixels, so they need to be pinned only for the call.</summary>
    private static unsafe void SetIcon(CityPatrol.Engine.UI.Sprite icon)
    {
        if (icon.Pixels is not { } pixels)
        {
            return;
        }

        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Raylib_cs.Image
            {
                Data = data,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>A window size no smaller than the game's minimum.</summary>
    public static (int Width, int Height) ClampSize(int width, int height) => (Math.Max(width, MinWidth), Math.Max(height, MinHeight));

    /// <summary>Runs frames until the window closes or the game quits; then shuts down and calls <paramref name="onQuit"/>.</summary>
    public int Run(Action? onQuit = null)
    {
        try
        {
            while (Step())
            {
            }
        }
        finally
        {
            Dispose();
            onQuit?.Invoke();
        }

        return ExitCode;
    }

    /// <summary>Runs one frame; false once the host is quitting (the frame was not run).</summary>
    public bool Step()
    {
        if (_quit || _disposed)
        {
            return false;
        }

        if (Raylib.WindowShouldClose())
        {
            _runtime.Log.Info("Window closed.");
            _quit = true;
            return false;
        }

        if (_runtime.TryGetService<IPlatformServices>() is { IsQuitRequested: true })
        {
            _runtime.Log.Info("Quit requested by the game.");
            _quit = true;
            return false;
        }

        var now = Stopwatch.GetTimestamp();
        if (!_started)
        {
            _started = true;
            _firstTick = now;
            _lastTick = now;
        }

        var elapsed = (now - _lastTick) / (double)Stopwatch.Frequency;
        _lastTick = now;
        if (elapsed > 0)
        {
            Overlay.Stats.Add(elapsed);
        }

        HandleWindowKeys();
        HandleResize();
        var renderWidth = Raylib.GetRenderWidth();
        var renderHeight = Raylib.GetRenderHeight();
        if (_runtime.TryGetService<UiSystem>() is { } ui)
        {
            ui.ScreenSize = new Vector2(renderWidth, renderHeight);
            if (!ReferenceEquals(ui.TextMeasurer, TextMeasurer))
            {
                ui.TextMeasurer = TextMeasurer;
            }
        }

        var screenWidth = Math.Max(Raylib.GetScreenWidth(), 1);
        var screenHeight = Math.Max(Raylib.GetScreenHeight(), 1);
        if (ReadInputDevices)
        {
            _input.Feed(_runtime.Input, new Vector2((float)renderWidth / screenWidth, (float)renderHeight / screenHeight));
        }

        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        _runtime.NotifyFocus(focused);
        Renderer.Suspended = minimised;

        if (_options.ScreenshotPath is { } shot && !_screenshotRequested
            && (now - _firstTick) / (double)Stopwatch.Frequency >= _options.ScreenshotAfterSeconds
            && _runtime.Time.FrameCount >= _options.ScreenshotMinimumFrames)
        {
            Renderer.RequestScreenshot(shot);
            _screenshotRequested = true;
        }

        var loadShown = _loadedScene;
        var step = _options.FixedFrameSeconds > 0 ? _options.FixedFrameSeconds : elapsed;
        _runtime.RunFrame((float)Math.Clamp(step, 0.0, MaxFrameSeconds));
        ReportTimings(loadShown);

        if (_screenshotRequested && Renderer.LastScreenshot is { } result && result.Path == _options.ScreenshotPath)
        {
            ExitCode = result.Saved ? 0 : 1;
            _quit = true;
        }

        Pace(now, focused, minimised);
        return true;
    }

    // The display's refresh, asked again every two seconds (the window may have moved to another monitor):
    // asking the window system costs round trips to the X server, too dear for every frame.
    private int RefreshRate(long now)
    {
        if (_refreshAskedAt == 0 || now - _refreshAskedAt > 2 * Stopwatch.Frequency)
        {
            _refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            _refreshAskedAt = now;
        }

        return _refreshRate;
    }

    // Waits out the rest of the frame's interval. A drawn frame's deadline is kept to a fraction of a
    // millisecond (sleep, then yield the last millisecond); a frame that drew nothing only sleeps.
    private void Pace(long frameStart, bool focused, bool minimised)
    {
        var window = Window.Current;
        var interval = FramePacing.Interval(window.VSync, window.FrameCap, window.VSync ? RefreshRate(frameStart) : 0, focused, minimised,
            !Renderer.LastFrameDrawn);
        if (interval <= 0)
        {
            return;
        }

        var until = frameStart + (long)(interval * Stopwatch.Frequency);
        var precise = Renderer.LastFrameDrawn;
        var margin = precise ? Stopwatch.Frequency / 1000 : 0;
        while (true)
        {
            var left = until - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }

            if (left > margin)
            {
                Thread.Sleep(TimeSpan.FromSeconds((double)(left - margin) / Stopwatch.Frequency));
            }
            else
            {
                Thread.Yield();
            }
        }
    }

    private void OnLoadRequested(Scene scene)
    {
        if (_loadRequestedAt == 0)
        {
            _loadRequestedAt = Stopwatch.GetTimestamp();
        }

        _loadCollections.LoadAsked();
    }

    private void OnLoaded(Scene scene)
    {
        _loadedScene = scene;
        _loadedAt = Stopwatch.GetTimestamp();
    }

    // How long the player waits: from start to the first picture, and from a load being asked for to the first
    // frame of the new scene on screen (the frame after the one that built it).
    private void ReportTimings(Scene? shown)
    {
        var now = Stopwatch.GetTimestamp();
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            _runtime.Log.Info($"First frame drawn {sinceStart.TotalMilliseconds:0} ms after the program started.");
        }

        if (shown is not null && ReferenceEquals(shown, _loadedScene))
        {
            var requested = _loadRequestedAt != 0 ? _loadRequestedAt : _loadedAt;
            _runtime.Log.Info(
                $"Scene \"{shown.Name}\" on screen {Stopwatch.GetElapsedTime(requested, now).TotalMilliseconds:0} ms after its load was asked for " +
                $"(built in {Stopwatch.GetElapsedTime(requested, _loadedAt).TotalMilliseconds:0} ms; " +
                $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled so far, " +
                $"{System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms of it in the JIT).");
            _loadedScene = null;
            _loadRequestedAt = 0;
            _loadCollections.SceneShown();
        }
    }

    /// <summary>Frees the GPU and sound resources and closes the window. <see cref="Run"/> does it when it ends.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.Scenes.LoadRequested -= OnLoadRequested;
        _runtime.Scenes.Loaded -= OnLoaded;
        _runtime.Log.Flush();
        Renderer.Dispose();
        Fonts.Dispose();
        _audio?.Shutdown();
        Raylib.CloseWindow();
    }

    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            Overlay.Toggle();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12) && _options.DataFolder is { } folder)
        {
            Renderer.RequestScreenshot(ScreenshotPath(folder, DateTime.Now));
        }
    }

    private void HandleResize()
    {
        if (!Raylib.IsWindowResized())
        {
            return;
        }

        // The minimum size only binds a window manager's resizing; sizes set any other way are clamped here.
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen())
        {
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            var (w, h) = ClampSize(width, height);
            if (w != width || h != height)
            {
                Raylib.SetWindowSize(w, h);
            }
        }

        Window.NoteResized();
        Renderer.OnResized();
    }

    /// <summary>screenshots/city-patrol-&lt;local time&gt;.png in the data folder, numbered if that name is taken.</summary>
    public static string ScreenshotPath(string dataFolder, DateTime time)
    {
        var folder = Path.Combine(dataFolder, "screenshots");
        var stamp = time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"city-patrol-{stamp}.png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"city-patrol-{stamp}-{n}.png");
        }

        return path;
    }
}
