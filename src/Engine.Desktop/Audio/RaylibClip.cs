using CityPatrol.Engine.Audio;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Audio;

/// <summary>
/// What the raylib backend loaded for one <see cref="AudioClip"/>, shared by all its voices: the base sound
/// (aliases read its samples, so it outlives them), and the clip as a WAV in native memory for streaming
/// loops, or the file's path for streamed files.
/// </summary>
internal sealed unsafe class RaylibClip
{
    public RaylibClip(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; }

    /// <summary>Could not be loaded; the warning was logged once and every voice request fails.</summary>
    public bool Broken { get; set; }

    /// <summary>A long file: every voice gets its own music stream and no sound is loaded.</summary>
    public bool Streamed { get; set; }

    /// <summary>raylib could not open the clip as a music stream; warned once, loops then restart as sounds.</summary>
    public bool StreamFailed { get; set; }

    /// <summary>Frames per second of the clip's stream (the file's rate, or the samples').</summary>
    public int StreamSampleRate;

    public Sound BaseSound;

    public bool HasBaseSound;

    /// <summary>A voice plays the base sound itself; the others take aliases.</summary>
    public bool BaseInUse;

    /// <summary>The clip as a WAV file (header and 16-bit samples), for music streams that loop it; sample clips only.</summary>
    public byte* Wav;

    public int WavBytes;

    /// <summary>The resolved file path, UTF-8 with a terminating zero, for raylib's loaders; file clips only.</summary>
    public byte[]? PathUtf8;

    /// <summary>Voices created for the clip and not yet destroyed.</summary>
    public int LiveVoices;
}
