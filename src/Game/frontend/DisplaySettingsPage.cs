/*
 * Shows four window settings and moves each to its next value when its row is pressed. The
 * handlers go through Change, which passes them the window's current options; a handler works out
 * the new value, stores it in the preferences and returns the altered options for Change to apply.
 * Refresh then reads the labels back from the window, not from the preferences. Without an
 * IWindowControl service, presses and refreshes do nothing.
 */
using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Window mode, window size, vsync and the frame cap. Each change goes to the window at once through
/// <see cref="IWindowControl"/> and is stored under its own key; the page shows what the window really is.
/// </summary>
public sealed class DisplaySettingsPage : Component
{
    public Text? ModeText;
    public Text? SizeText;
    public Text? VSyncText;
    public Text? FrameCapText;

    public static DisplaySettingsPage Build(GameObject page)
    {
        var p = page.AddComponent<DisplaySettingsPage>();
        p.ModeText = SettingRows.Button(page, 0, "WindowMode", "Window mode", p.NextMode);
        p.SizeText = SettingRows.Button(page, 1, "WindowSize", "Window size (when windowed)", p.NextSize);
        p.VSyncText = SettingRows.Button(page, 2, "VSync", "Vertical sync", p.ToggleVSync);
        p.FrameCapText = SettingRows.Button(page, 3, "FrameCap", "Frame cap", p.NextFrameCap);
        return p;
    }

    /// <summary>The window sizes the screen has room for (at least the smallest).</summary>
    public static IReadOnlyList<(int Width, int Height)> SizesFor((int Width, int Height) screen)
    {
        // A screen side of 0 or less sets no limit. A 1600 x 900 screen gets the first three
        // sizes; a 1024 x 600 screen fits none, so 1280 x 720 is offered alone.
        var fit = GameSettings.WindowSizes.Where(s => (screen.Width <= 0 || s.Width <= screen.Width) && (screen.Height <= 0 || s.Height <= screen.Height)).ToList();
        return fit.Count > 0 ? fit : [GameSettings.WindowSizes[0]];
    }

    public static string ModeName(WindowMode mode) => mode == WindowMode.BorderlessFullscreen ? "Borderless fullscreen" : "Windowed";

    public static string CapName(int cap) => cap == 0 ? "None" : cap.ToString(CultureInfo.InvariantCulture) + " fps";

    protected override void OnEnable() => Refresh();

    private IWindowControl? Window => Runtime.TryGetService<IWindowControl>();

    private IPreferences Prefs => Runtime.GetService<IPreferences>();

    public void Refresh()
    {
        if (Window is not { } window)
        {
            return;
        }

        var w = window.Current;
        ModeText!.Value = ModeName(w.Mode);
        SizeText!.Value = w.Width.ToString(CultureInfo.InvariantCulture) + " x " + w.Height.ToString(CultureInfo.InvariantCulture);
        VSyncText!.Value = SettingRows.OnOff(w.VSync);
        FrameCapText!.Value = CapName(w.FrameCap);
    }

    private void NextMode() => Change(w =>
    {
        var mode = w.Mode == WindowMode.Windowed ? WindowMode.BorderlessFullscreen : WindowMode.Windowed;
        Prefs.SetInt(GameSettings.WindowModeKey, (int)mode);
        return w with { Mode = mode };
    });

    private void NextSize() => Change(w =>
    {
        // The next size up from the current one (a size dragged by hand lands on the next listed one), wrapping.
        var sizes = SizesFor(Window!.ScreenSize);
        // Sizes compare by area, so the list must run from smallest to largest. A 1400 x 800
        // window (1,120,000) skips 1366 x 768 (1,049,088) and goes to 1600 x 900; when nothing is
        // larger, the first size is taken.
        var next = sizes.FirstOrDefault(s => (s.Width * s.Height) > (w.Width * w.Height), sizes[0]);
        Prefs.SetInt(GameSettings.WindowWidthKey, next.Width);
        Prefs.SetInt(GameSettings.WindowHeightKey, next.Height);
        return w with { Width = next.Width, Height = next.Height };
    });

    private void ToggleVSync() => Change(w =>
    {
        // Flips what the window has now, not the stored value, so a press changes what the label
        // shows.
        Prefs.SetInt(GameSettings.VSyncKey, w.VSync ? 0 : 1);
        return w with { VSync = !w.VSync };
    });

    private void NextFrameCap() => Change(w =>
    {
        var caps = GameSettings.FrameCaps;
        // Takes the first cap above the current one: 0 goes to 30, 100 to 120, and 240 finds none
        // and wraps to 0.
        var next = caps.FirstOrDefault(c => c > w.FrameCap, caps[0]);
        Prefs.SetInt(GameSettings.FrameCapKey, next);
        return w with { FrameCap = next };
    });

    private void Change(Func<WindowOptions, WindowOptions> change)
    {
        if (Window is not { } window)
        {
            return;
        }

        // The change function runs before Apply, so the preference is already stored when the
        // window is told.
        window.Apply(change(window.Current));
        Refresh();
    }
}
