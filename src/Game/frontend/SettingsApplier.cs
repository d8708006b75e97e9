using CityPatrol.Engine;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Puts the stored sound settings into effect at start and whenever the settings screen changes them, and
/// silences the game while its window is in the background when the player asked for that. The window's own
/// settings are applied before it opens (by the executable) and by the settings screen.
/// </summary>
public static class SettingsApplier
{
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ApplyAudio(runtime);
        runtime.FocusChanged += _ => ApplyFocusMute(runtime);
    }

    /// <summary>The music and effects volumes (0 to 100 stored, 0 to 1 in the mixer) and the background mute.</summary>
    public static void ApplyAudio(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.TryGetService<IPreferences>() is not { } prefs || runtime.TryGetService<AudioSystem>() is not { } audio)
        {
            return;
        }

        audio.MusicVolume = GameSettings.MusicVolume(prefs, runtime.Log) / 100f;
        audio.EffectsVolume = GameSettings.EffectsVolume(prefs, runtime.Log) / 100f;
        ApplyFocusMute(runtime);
    }

    private static void ApplyFocusMute(GameRuntime runtime)
    {
        if (runtime.TryGetService<IPreferences>() is { } prefs && runtime.TryGetService<AudioSystem>() is { } audio)
        {
            audio.BackgroundMuted = !runtime.HasFocus && GameSettings.MuteWhenUnfocused(prefs);
        }
    }
}
