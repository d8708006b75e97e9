namespace CityPatrol.Engine.Audio;

/// <summary>
/// A sound to play: either samples made in code (interleaved floats in -1..1) or a WAV/OGG file that the
/// audio backend loads. Clips are shared, never copied: many sources can play one clip.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, int sampleRate, int channels, float[]? samples, string? filePath)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Frames per second; 0 for a file clip (the backend reads it from the file).</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo); 0 for a file clip.</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples, or null for a file clip. Owned by the clip: do not change them after creation.</summary>
    public float[]? Samples { get; }

    /// <summary>The file the backend loads, or null for a clip made from samples.</summary>
    public string? FilePath { get; }

    public bool IsFile => FilePath is not null;

    /// <summary>Sample frames (one sample per channel each); 0 for a file clip.</summary>
    public int FrameCount => Samples is null ? 0 : Samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch; 0 for a file clip, whose length only the backend knows.</summary>
    public float Duration => Samples is null ? 0f : FrameCount / (float)SampleRate;

    /// <summary>A clip over <paramref name="samples"/>, which it keeps (no copy).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        }

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("Stereo samples come in left/right pairs.", nameof(samples));
        }

        return new AudioClip(name, sampleRate, channels, samples, filePath: null);
    }

    /// <summary>
    /// A clip the backend loads from a .wav or .ogg file. Nothing is read here: a missing or broken file
    /// shows up as a warning from the backend when the clip is first played. The name defaults to the
    /// file name without its extension.
    /// </summary>
    public static AudioClip FromFile(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var extension = Path.GetExtension(path);
        if (!extension.Equals(".wav", StringComparison.OrdinalIgnoreCase) && !extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"Only .wav and .ogg files can be played, not '{path}'.", nameof(path));
        }

        var clipName = string.IsNullOrEmpty(name) ? Path.GetFileNameWithoutExtension(path) : name;
        return new AudioClip(clipName, sampleRate: 0, channels: 0, samples: null, filePath: path);
    }

    public override string ToString() => IsFile ? $"{Name} ({FilePath})" : $"{Name} ({Duration:0.###} s)";
}
