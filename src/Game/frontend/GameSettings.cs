using System.Globalization;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The player's settings in the preference store, each under a "Settings." key of its own. Readers clamp what
/// they find, so a damaged value never reaches the window or the mixer out of range.
/// </summary>
public static class GameSettings
{
    /// <summary>1 (the default) sends analytics events; 0 keeps them off.</summary>
    public const string AnalyticsKey = "Settings.Analytics";

    /// <summary>0 windowed (the default), 1 borderless fullscreen.</summary>
    public const string WindowModeKey = "Settings.WindowMode";

    /// <summary>The window's size while windowed, in screen units.</summary>
    public const string WindowWidthKey = "Settings.WindowWidth";
    public const string WindowHeightKey = "Settings.WindowHeight";

    /// <summary>1 (the default) waits for the screen's refresh.</summary>
    public const string VSyncKey = "Settings.VSync";

    /// <summary>Frames per second at most; 0 (the default) for no cap.</summary>
    public const string FrameCapKey = "Settings.FrameCap";

    /// <summary>0 to 100; 100 by default.</summary>
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string EffectsVolumeKey = "Settings.EffectsVolume";

    /// <summary>1 silences the game while its window is in the background; off by default.</summary>
    public const string MuteUnfocusedKey = "Settings.MuteWhenUnfocused";

    /// <summary>1 (the default) pauses a mission when the window loses the focus.</summary>
    public const string PauseOnFocusLossKey = "Settings.PauseOnFocusLoss";

    /// <summary>The window sizes offered, smallest first; the screen may rule out the larger ones.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes =
    [
        (1280, 720),
        (1366, 768),
        (1600, 900),
        (1920, 1080),
        (2560, 1440),
    ];

    /// <summary>The frame caps offered; 0 is none.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [0, 30, 60, 120, 144, 240];

    public static bool AnalyticsOn(IPreferences prefs) => prefs.GetInt(AnalyticsKey, 1) != 0;

    public static bool ReducedFlashing(IPreferences prefs) => prefs.GetInt(BikeSettings.ReducedFlashingKey, 0) == 1;

    /// <summary>Whether losing the window's focus during a mission pauses it (on unless the player turned it off).</summary>
    public static bool PauseOnFocusLoss(IPreferences prefs) => prefs.GetInt(PauseOnFocusLossKey, 1) != 0;

    public static bool MuteWhenUnfocused(IPreferences prefs) => prefs.GetInt(MuteUnfocusedKey, 0) == 1;

    public static int MusicVolume(IPreferences prefs, Log? log = null) => Volume(prefs, MusicVolumeKey, log);

    public static int EffectsVolume(IPreferences prefs, Log? log = null) => Volume(prefs, EffectsVolumeKey, log);

    /// <summary>The stored window settings, each missing or damaged one at its default (with a warning when a log is given).</summary>
    public static WindowOptions StoredWindow(IPreferences prefs, Log? log = null)
    {
        var d = WindowOptions.Default;
        var mode = prefs.GetInt(WindowModeKey, (int)d.Mode) == (int)WindowMode.BorderlessFullscreen ? WindowMode.BorderlessFullscreen : WindowMode.Windowed;
        var width = prefs.GetInt(WindowWidthKey, d.Width);
        var height = prefs.GetInt(WindowHeightKey, d.Height);
        if (width < WindowFit.MinWidth || height < WindowFit.MinHeight || width > 16384 || height > 16384)
        {
            var key = width < WindowFit.MinWidth || width > 16384 ? WindowWidthKey : WindowHeightKey;
            StoredValues.Warn(prefs, log, key, Number(prefs.GetInt(key, 0)), string.Create(CultureInfo.InvariantCulture, $"the window {width}x{height} is outside {WindowFit.MinWidth}x{WindowFit.MinHeight} to 16384x16384"), string.Create(CultureInfo.InvariantCulture, $"{d.Width}x{d.Height}"));
            (width, height) = (d.Width, d.Height);
        }

        var cap = prefs.GetInt(FrameCapKey, d.FrameCap);
        if (cap is < 0 or > WindowFit.MaxFrameCap)
        {
            StoredValues.Warn(prefs, log, FrameCapKey, Number(cap), "outside 0 to " + Number(WindowFit.MaxFrameCap), "0 (no cap)");
            cap = 0;
        }

        return new WindowOptions(mode, width, height, prefs.GetInt(VSyncKey, 1) != 0, cap);
    }

    /// <summary>
    /// What the window opens with: the stored settings, then the command line's for this run only (a flag given
    /// there wins; nothing is stored).
    /// </summary>
    public static WindowOptions StartWindow(IPreferences prefs, bool? fullscreen = null, bool? vsync = null, int? frameCap = null, Log? log = null)
    {
        var w = StoredWindow(prefs, log);
        if (fullscreen is { } f)
        {
            w = w with { Mode = f ? WindowMode.BorderlessFullscreen : WindowMode.Windowed };
        }

        if (vsync is { } v)
        {
            w = w with { VSync = v };
        }

        if (frameCap is { } c)
        {
            w = w with { FrameCap = c };
        }

        return w;
    }

    private static int Volume(IPreferences prefs, string key, Log? log) => StoredValues.Clamped(prefs, log, key, 100, 0, 100);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
