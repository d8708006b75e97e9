using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The settings popup: gentler light-bar flashing, analytics on or off, and the advertising consent question
/// again.
/// </summary>
public sealed class SettingsPanel : Component
{
    public Text? FlashingLabel;
    public Text? AnalyticsLabel;

    public static SettingsPanel Create(GameObject canvas, Vector2 offset)
    {
        var window = UiBuilder.CreatePanel(canvas, "SettingsPanel", UiAnchor.Center, new Vector2(560, 360), UiColor.FromHex("#16233A"), offset);
        var panel = window.GameObject.AddComponent<SettingsPanel>();
        UiBuilder.CreateText(window.GameObject, "Title", "SETTINGS", UiAnchor.Top, new Vector2(520, 50), 32f, UiColor.FromHex("#F5C84C"), offset: new Vector2(0, -20));
        panel.FlashingLabel = UiBuilder.CreateButton(window.GameObject, "ReducedFlashing", "", UiAnchor.Top, new Vector2(460, 54), new Vector2(0, -90), panel.ToggleFlashing).GameObject.FindChild("Label")!.GetComponent<Text>();
        panel.AnalyticsLabel = UiBuilder.CreateButton(window.GameObject, "Analytics", "", UiAnchor.Top, new Vector2(460, 54), new Vector2(0, -156), panel.ToggleAnalytics).GameObject.FindChild("Label")!.GetComponent<Text>();
        UiBuilder.CreateButton(window.GameObject, "AdChoices", "Advertising choices", UiAnchor.Top, new Vector2(460, 54), new Vector2(0, -222), () => ConsentScreen.Instance?.Show());
        UiBuilder.CreateButton(window.GameObject, "CloseSettings", "Close", UiAnchor.Bottom, new Vector2(180, 50), new Vector2(0, 18), () => window.GameObject.SetActive(false), UiColor.FromHex("#2F6FD6"));
        UiScreen.Mark(window.GameObject, () => window.GameObject.SetActive(false));
        window.GameObject.SetActive(false);
        return panel;
    }

    public void Open()
    {
        GameObject.SetActive(true);
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    private IPreferences Prefs => Runtime.GetService<IPreferences>();

    private void ToggleFlashing()
    {
        Prefs.SetInt(BikeSettings.ReducedFlashingKey, GameSettings.ReducedFlashing(Prefs) ? 0 : 1);
        Refresh();
    }

    private void ToggleAnalytics()
    {
        var on = !GameSettings.AnalyticsOn(Prefs);
        Prefs.SetInt(GameSettings.AnalyticsKey, on ? 1 : 0);
        if (Runtime.TryGetService<Analytics>() is { } analytics)
        {
            analytics.Enabled = on;
        }

        Refresh();
    }

    private void Refresh()
    {
        if (FlashingLabel is not null)
        {
            FlashingLabel.Value = GameSettings.ReducedFlashing(Prefs) ? "Gentle light flashing: on" : "Gentle light flashing: off";
        }

        if (AnalyticsLabel is not null)
        {
            AnalyticsLabel.Value = GameSettings.AnalyticsOn(Prefs) ? "Anonymous game statistics: on" : "Anonymous game statistics: off";
        }
    }
}
