namespace CityPatrol.Engine.Audio;

/// <summary>
/// The mixer's record of one backend voice: whose it is and what it was last told. Records are reused once their
/// voice has ended, so a holder keeps the <see cref="Serial"/> it got and compares it before acting on the voice.
/// </summary>
internal sealed class AudioVoice
{
    public int Handle { get; private set; }

    /// <summary>The source it belongs to; null for a one-shot played straight through the mixer.</summary>
    public AudioSource? Source { get; private set; }

    public AudioClip Clip { get; private set; } = null!;

    public AudioChannel Channel { get; private set; }

    public bool OneShot { get; private set; }

    /// <summary>The one-shot's own volume, multiplied with its source's.</summary>
    public float Scale { get; private set; }

    /// <summary>Changes every time the record is given to a new voice.</summary>
    public int Serial { get; private set; }

    /// <summary>False once stopped or played out.</summary>
    public bool Alive { get; set; }

    public float AppliedVolume { get; set; }

    public float AppliedPitch { get; set; }

    public bool? AppliedLoop { get; set; }

    public void Assign(int handle, AudioSource? source, AudioClip clip, AudioChannel channel, bool oneShot, float scale)
    {
        Handle = handle;
        Source = source;
        Clip = clip;
        Channel = channel;
        OneShot = oneShot;
        Scale = scale;
        Serial++;
        Alive = true;
        AppliedVolume = float.NaN;
        AppliedPitch = float.NaN;
        AppliedLoop = null;
    }

    /// <summary>Lets go of the source and clip so a pooled record keeps nothing alive.</summary>
    public void Clear()
    {
        Alive = false;
        Source = null;
        Clip = null!;
    }
}
