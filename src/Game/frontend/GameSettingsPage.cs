/*
 * Builds a settings page of four button rows, three of them on/off switches and one that shows the
 * consent screen. Each switch reads its current state through GameSettings, stores the opposite in
 * the preferences as 1 or 0, then calls Refresh to rewrite the row texts from what is stored. The
 * flashing and statistics switches also push the new state into live objects, which would
 * otherwise keep their old one.
 */
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>Gentler light-bar flashing, pausing on focus loss, anonymous statistics, and the advertising question again.</summary>
public sealed class GameSettingsPage : Component
{
    public Text? FlashingText;
    public Text? PauseText;
    public Text? AnalyticsText;

    public static GameSettingsPage Build(GameObject page)
    {
        var p = page.AddComponent<GameSettingsPage>();
        p.FlashingText = SettingRows.Button(page, 0, "ReducedFlashing", "Gentle light-bar flashing", p.ToggleFlashing);
        p.PauseText = SettingRows.Button(page, 1, "PauseOnFocusLoss", "Pause a mission when the window loses focus", p.TogglePause);
        p.AnalyticsText = SettingRows.Button(page, 2, "Analytics", "Anonymous game statistics", p.ToggleAnalytics);
        // Not a stored switch, so its text is fixed and Refresh leaves it alone. The screen is
        // looked up on each press, and without one the press does nothing.
        SettingRows.Button(page, 3, "AdChoices", "Advertising choices", () => ConsentScreen.Instance?.Show()).Value = "Ask again";
        return p;
    }

    protected override void OnEnable() => Refresh();

    private IPreferences Prefs => Runtime.GetService<IPreferences>();

    public void Refresh()
    {
        // Build assigns the texts only after AddComponent returns, so an OnEnable running before
        // that has nothing to write to.
        if (FlashingText is null)
        {
            return;
        }

        FlashingText.Value = SettingRows.OnOff(GameSettings.ReducedFlashing(Prefs));
        PauseText!.Value = SettingRows.OnOff(GameSettings.PauseOnFocusLoss(Prefs));
        AnalyticsText!.Value = SettingRows.OnOff(GameSettings.AnalyticsOn(Prefs));
    }

    private void ToggleFlashing()
    {
        var gentle = !GameSettings.ReducedFlashing(Prefs);
        Prefs.SetInt(BikeSettings.ReducedFlashingKey, gentle ? 1 : 0);

        // Bikes already on the road (the settings opened from the pause popup) change at once.
        var lights = new List<PoliceLights>();
        // Inactive objects are included so that lights hidden at this moment get the new value
        // too.
        Runtime.FindObjectsOfType(lights, includeInactive: true);
        foreach (var l in lights)
        {
            l.ReducedFlashing = gentle;
        }

        Refresh();
    }

    private void TogglePause()
    {
        Prefs.SetInt(GameSettings.PauseOnFocusLossKey, GameSettings.PauseOnFocusLoss(Prefs) ? 0 : 1);
        Refresh();
    }

    private void ToggleAnalytics()
    {
        var on = !GameSettings.AnalyticsOn(Prefs);
        Prefs.SetInt(GameSettings.AnalyticsKey, on ? 1 : 0);
        // With no statistics service registered, only the stored choice changes.
        if (Runtime.TryGetService<Analytics>() is { } analytics)
        {
            analytics.Enabled = on;
        }

        Refresh();
    }
}
