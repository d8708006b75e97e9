using CityPatrol.Engine.Core;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Audio;

/// <summary>
/// The mixer: master, music and effects volumes and a mute, applied to every voice the game plays. Register
/// it with <c>runtime.AddSystem(new AudioSystem(backend, runtime.Log))</c>; <see cref="AudioSource"/>
/// components find it as a service. Without a device (backend not available) everything keeps working and
/// the game is simply silent, which is logged once.
/// </summary>
/// <remarks>
/// A voice's final volume is its own volume (the source's, times the one-shot's) × its channel's volume ×
/// the master volume, or 0 while muted. Muting keeps voices running, so music goes on where it was when a
/// full-screen ad closes. Played-out voices are released once a frame.
/// </remarks>
public sealed class AudioSystem : IRuntimeSystem
{
    public const string SilentMessage = "Audio device unavailable; running silent.";

    private readonly List<AudioVoice> _voices = [];
    private readonly Stack<AudioVoice> _free = new(16);
    private readonly Log _log;
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private bool _muted;
    private bool _reportedSilent;
    private bool _frozen;

    public AudioSystem(IAudioBackend backend, Log log)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(log);
        Backend = backend;
        _log = log;
        ReportIfSilent();
    }

    public IAudioBackend Backend { get; }

    /// <summary>False when sound goes nowhere (no device).</summary>
    public bool Available => Backend.Available;

    public float MasterVolume
    {
        get => _masterVolume;
        set => SetLevel(ref _masterVolume, value);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set => SetLevel(ref _musicVolume, value);
    }

    public float EffectsVolume
    {
        get => _effectsVolume;
        set => SetLevel(ref _effectsVolume, value);
    }

    /// <summary>Silences everything without stopping it (a full-screen ad is up).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
            {
                return;
            }

            _muted = value;
            RefreshAll();
        }
    }

    /// <summary>
    /// Silences everything while the window is in the background (a player setting); kept apart from
    /// <see cref="Muted"/> so an ad ending never unmutes a window that is still in the background.
    /// </summary>
    public bool BackgroundMuted
    {
        get => _backgroundMuted;
        set
        {
            if (_backgroundMuted == value)
            {
                return;
            }

            _backgroundMuted = value;
            RefreshAll();
        }
    }

    private bool _backgroundMuted;

    /// <summary>Voices playing or just started (released once they play out).</summary>
    public int ActiveVoiceCount => _voices.Count;

    public float GetChannelVolume(AudioChannel channel) => channel == AudioChannel.Music ? _musicVolume : _effectsVolume;

    /// <summary>What a sound of that volume on that channel is heard at, with the mixer's settings now.</summary>
    public float FinalVolume(float volume, AudioChannel channel) =>
        _muted || _backgroundMuted ? 0f : MathUtil.Clamp01(volume) * GetChannelVolume(channel) * _masterVolume;

    /// <summary>Plays a clip once with no source (interface clicks); it overlaps whatever else plays.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, AudioChannel channel = AudioChannel.Effects) =>
        StartVoice(null, clip, channel, oneShot: true, MathUtil.Clamp01(volume));

    public void StopAll()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            Release(i);
        }
    }

    /// <summary>
    /// Whether looping sound effects (a siren, an engine hum) fall silent while game time is frozen, as in a
    /// pause or on a mission's result; one-shots such as button clicks still play.
    /// </summary>
    public bool HushLoopsWhenFrozen { get; set; } = true;

    void IRuntimeSystem.AfterUpdate(float scaledDelta, float unscaledDelta)
    {
        ReportIfSilent();
        _frozen = scaledDelta <= 0f && unscaledDelta > 0f;
        Backend.Update(unscaledDelta);

        // Backwards, so a release (last voice moved into the hole) never skips one.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (Backend.IsPlaying(_voices[i].Handle))
            {
                Refresh(_voices[i]);
            }
            else
            {
                Release(i);
            }
        }
    }

    internal AudioVoice? StartVoice(AudioSource? source, AudioClip clip, AudioChannel channel, bool oneShot, float scale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var handle = Backend.CreateVoice(clip, channel, oneShot);
        if (handle <= 0)
        {
            return null;
        }

        var voice = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        voice.Assign(handle, source, clip, channel, oneShot, scale);
        Refresh(voice);
        Backend.Play(handle);
        _voices.Add(voice);
        return voice;
    }

    internal void StopVoice(AudioVoice? voice, int serial)
    {
        if (voice is not { Alive: true } || voice.Serial != serial)
        {
            return;
        }

        var index = _voices.IndexOf(voice);
        if (index >= 0)
        {
            Release(index);
        }
    }

    internal void StopAllOf(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                Release(i);
            }
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var voice in _voices)
        {
            if (ReferenceEquals(voice.Source, source) && Backend.IsPlaying(voice.Handle))
            {
                return true;
            }
        }

        return false;
    }

    private void Refresh(AudioVoice voice)
    {
        var source = voice.Source;
        var hushed = _frozen && HushLoopsWhenFrozen && voice.Channel == AudioChannel.Effects && !voice.OneShot && source is { Loop: true };
        var volume = hushed ? 0f : FinalVolume(voice.Scale * (source?.Volume ?? 1f), voice.Channel);
        if (volume != voice.AppliedVolume)
        {
            Backend.SetVolume(voice.Handle, volume);
            voice.AppliedVolume = volume;
        }

        var pitch = source?.Pitch ?? 1f;
        if (pitch != voice.AppliedPitch)
        {
            Backend.SetPitch(voice.Handle, pitch);
            voice.AppliedPitch = pitch;
        }

        var loop = !voice.OneShot && source is { Loop: true };
        if (loop != voice.AppliedLoop)
        {
            Backend.SetLoop(voice.Handle, loop);
            voice.AppliedLoop = loop;
        }
    }

    private void RefreshAll()
    {
        foreach (var voice in _voices)
        {
            Refresh(voice);
        }
    }

    private void Release(int index)
    {
        var voice = _voices[index];
        _voices[index] = _voices[^1];
        _voices.RemoveAt(_voices.Count - 1);
        Backend.Stop(voice.Handle);
        Backend.DestroyVoice(voice.Handle);
        voice.Clear();
        _free.Push(voice);
    }

    private void SetLevel(ref float level, float value)
    {
        var clamped = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
        if (clamped == level)
        {
            return;
        }

        level = clamped;
        RefreshAll();
    }

    private void ReportIfSilent()
    {
        if (!_reportedSilent && !Backend.Available)
        {
            _reportedSilent = true;
            _log.Info(SilentMessage);
        }
    }
}
