namespace CityPatrol.Engine.Audio;

/// <summary>The mixer's record of one backend voice: whose it is and what it was last told.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(int handle, AudioSource? source, AudioClip clip, AudioChannel channel, bool oneShot, float scale)
    {
        Handle = handle;
        Source = source;
        Clip = clip;
        Channel = channel;
        OneShot = oneShot;
        Scale = scale;
    }

    public int Handle { get; }

    /// <summary>The source it belongs to; null for a one-shot played straight through the mixer.</summary>
    public AudioSource? Source { get; }

    public AudioClip Clip { get; }

    public AudioChannel Channel { get; }

    public bool OneShot { get; }

    /// <summary>The one-shot's own volume, multiplied with its source's.</summary>
    public float Scale { get; }

    /// <summary>False once stopped or played out; a source holding it then knows it is gone.</summary>
    public bool Alive { get; set; } = true;

    public float AppliedVolume { get; set; } = float.NaN;

    public float AppliedPitch { get; set; } = float.NaN;

    public bool? AppliedLoop { get; set; }
}
