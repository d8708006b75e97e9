namespace CityPatrol.Engine.Audio;

/// <summary>A live voice of the <see cref="NullAudioBackend"/>, with the settings it was last given.</summary>
public sealed class NullVoice
{
    internal NullVoice(int handle, AudioClip clip, AudioChannel channel, bool oneShot)
    {
        Handle = handle;
        Clip = clip;
        Channel = channel;
        OneShot = oneShot;
    }

    public int Handle { get; }

    public AudioClip Clip { get; }

    public AudioChannel Channel { get; }

    public bool OneShot { get; }

    public float Volume { get; internal set; } = 1f;

    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds of the clip played since the last start.</summary>
    public float Position { get; internal set; }
}
