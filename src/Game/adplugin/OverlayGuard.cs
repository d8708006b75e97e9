using CityPatrol.Engine;
using CityPatrol.Engine.Audio;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// Blocks game input and mutes game sound while the plug-in's overlays cover the game. Holds are counted,
/// so the consent screen and an ad up at the same time do not hand input back early, and the last release
/// restores what was there before the first hold (a player who had muted the game stays muted).
/// One per runtime, kept as a service.
/// </summary>
public sealed class OverlayGuard
{
    private readonly GameRuntime _runtime;
    private int _inputHolds;
    private int _muteHolds;
    private bool _inputBefore;
    private bool _mutedBefore;

    private OverlayGuard(GameRuntime runtime) => _runtime = runtime;

    public bool InputBlocked => _inputHolds > 0;

    public bool SoundMuted => _muteHolds > 0;

    public static OverlayGuard For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var guard = runtime.TryGetService<OverlayGuard>();
        if (guard is null)
        {
            guard = new OverlayGuard(runtime);
            runtime.SetService(guard);
        }

        return guard;
    }

    public void BlockInput()
    {
        if (_inputHolds++ == 0)
        {
            _inputBefore = _runtime.Input.GameInputEnabled;
            _runtime.Input.GameInputEnabled = false;
        }
    }

    public void ReleaseInput()
    {
        if (_inputHolds > 0 && --_inputHolds == 0)
        {
            _runtime.Input.GameInputEnabled = _inputBefore;
        }
    }

    public void Mute()
    {
        if (_muteHolds++ == 0 && _runtime.TryGetService<AudioSystem>() is { } audio)
        {
            _mutedBefore = audio.Muted;
            audio.Muted = true;
        }
    }

    public void Unmute()
    {
        if (_muteHolds > 0 && --_muteHolds == 0 && _runtime.TryGetService<AudioSystem>() is { } audio)
        {
            audio.Muted = _mutedBefore;
        }
    }
}
