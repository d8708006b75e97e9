namespace CityPatrol.Engine.Audio;

/// <summary>A live voice of the <see cref="NullAudioBackend"/>, with the settings it was last given.</summary>
public sealed class NullVoice
{
    internal NullVoice(int handle, AudioClip clip, AudioChannel channel, bool oneShot) => Reset(handle, clip, channel, oneShot);

    public int Handle { get; private set; }

    public AudioClip Clip { get; private set; } = null!;

    public AudioChannel Channel { get; private set; }

    public bool OneShot { get; private set; }

    public float Volume { get; internal set; } = 1f;

    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds of the clip played since the last start.</summary>
    public float Position { get; internal set; }

    /// <summary>Gives a destroyed voice's record to a new voice (the backend reuses them).</summary>
    internal void Reset(int handle, AudioClip clip, AudioChannel channel, bool oneShot)
    {
        Handle = handle;
        Clip = clip;
        Channel = channel;
        OneShot = oneShot;
        Volume = 1f;
        Pitch = 1f;
        Loop = false;
        IsPlaying = false;
        Position = 0f;
    }
}
