using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Audio;

/// <summary>
/// Plays clips for its object through the <see cref="AudioSystem"/>: one main clip (<see cref="Play"/>,
/// which restarts it, optionally looping) plus any number of overlapping one-shots. Volume, pitch and loop
/// changes reach the main clip while it plays. Deactivating or destroying the object stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    [NonSerialized]
    private AudioVoice? _main;
    private int _mainSerial;

    [NonSerialized]
    private AudioSystem? _system;

    [NonSerialized]
    private bool _warnedNoSystem;

    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    /// <summary>The main clip, played by <see cref="Play"/>; shared with other sources.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0..1, before the channel and master volumes.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Playback speed of the main clip and the one-shots, <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>Whether the main clip starts over when it ends. One-shots never loop.</summary>
    public bool Loop { get; set; }

    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>Start the main clip whenever the component becomes active (music, a looping siren).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the main clip or any one-shot of this source is playing.</summary>
    public bool IsPlaying => _system is { } system && system.IsPlaying(this);

    /// <summary>Starts the main clip from the beginning, stopping it first if it was playing.</summary>
    public void Play()
    {
        if (Clip is null || FindSystem() is not { } system)
        {
            return;
        }

        system.StopVoice(_main, _mainSerial);
        _main = system.StartVoice(this, Clip, Channel, oneShot: false, scale: 1f);
        _mainSerial = _main?.Serial ?? 0;
    }

    /// <summary>Plays a clip once on top of whatever this source is playing, at <paramref name="volume"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (FindSystem() is { } system)
        {
            system.StartVoice(this, clip, Channel, oneShot: true, float.IsNaN(volume) ? 0f : MathUtil.Clamp01(volume));
        }
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _system?.StopAllOf(this);
        _main = null;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    private AudioSystem? FindSystem()
    {
        if (!Enabled || !GameObject.ActiveInHierarchy)
        {
            // Nothing would stop it again: an inactive source gets no disable callback.
            return null;
        }

        _system ??= Runtime.TryGetService<AudioSystem>();
        if (_system is null && !_warnedNoSystem)
        {
            _warnedNoSystem = true;
            Log.Warning($"AudioSource on '{Name}' found no AudioSystem; it stays silent.");
        }

        return _system;
    }
}
