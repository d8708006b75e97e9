/*
 * Shows the audio settings as two sliders and a toggle, with the preferences store as the only
 * holder of the values. A press writes the store, calls SettingsApplier.ApplyAudio and then
 * Refresh, which reads the store again. Build has to fill the rows before Refresh can show
 * anything.
 */
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>Music and effects volume (0 to 100 in steps of 10) and muting while the window is in the background.</summary>
public sealed class AudioSettingsPage : Component
{
    public const int Step = 10;

    [NonSerialized]
    private (Image Fill, Text Value) _music;

    [NonSerialized]
    private (Image Fill, Text Value) _effects;

    public Text? MuteText;

    public static AudioSettingsPage Build(GameObject page)
    {
        var p = page.AddComponent<AudioSettingsPage>();
        p._music = SettingRows.Slider(page, 0, "Music", "Music volume", () => p.Nudge(GameSettings.MusicVolumeKey, -Step), () => p.Nudge(GameSettings.MusicVolumeKey, Step));
        p._effects = SettingRows.Slider(page, 1, "Effects", "Effects volume", () => p.Nudge(GameSettings.EffectsVolumeKey, -Step), () => p.Nudge(GameSettings.EffectsVolumeKey, Step));
        p.MuteText = SettingRows.Button(page, 2, "MuteUnfocused", "Mute when the window is in the background", p.ToggleMute);
        return p;
    }

    protected override void OnEnable() => Refresh();

    private IPreferences Prefs => Runtime.GetService<IPreferences>();

    public void Refresh()
    {
        // OnEnable may run before Build has assigned the rows; the tuple is then still default and
        // its Fill null. Build sets MuteText last, so Refresh must not be called between its
        // steps.
        if (_music.Fill is null)
        {
            return;
        }

        SettingRows.SetSlider(_music, GameSettings.MusicVolume(Prefs, Log));
        SettingRows.SetSlider(_effects, GameSettings.EffectsVolume(Prefs, Log));
        MuteText!.Value = SettingRows.OnOff(GameSettings.MuteWhenUnfocused(Prefs));
    }

    private void Nudge(string key, int by)
    {
        var now = key == GameSettings.MusicVolumeKey ? GameSettings.MusicVolume(Prefs, Log) : GameSettings.EffectsVolume(Prefs, Log);
        // The step starts from the checked value, not the raw one, and stops at the ends: 100 plus
        // 10 is stored as 100, and 5 less 10 as 0.
        Prefs.SetInt(key, Math.Clamp(now + by, 0, 100));
        SettingsApplier.ApplyAudio(Runtime);
        Refresh();
    }

    private void ToggleMute()
    {
        Prefs.SetInt(GameSettings.MuteUnfocusedKey, GameSettings.MuteWhenUnfocused(Prefs) ? 0 : 1);
        SettingsApplier.ApplyAudio(Runtime);
        Refresh();
    }
}
