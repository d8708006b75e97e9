using System.Buffers.Binary;

namespace CityPatrol.Engine.Desktop.Audio;

/// <summary>
/// Turns the engine's float samples into 16-bit PCM and a complete WAV file in memory. raylib takes 16-bit
/// waves for sounds, and looping clips are streamed from such a WAV so the decoder wraps without a gap.
/// </summary>
public static class Pcm16
{
    /// <summary>Bytes before the samples in the WAV that <see cref="WriteWav"/> writes.</summary>
    public const int WavHeaderBytes = 44;

    /// <summary>One sample in -1..1 as a 16-bit value; out-of-range values clip, NaN becomes silence.</summary>
    public static short FromFloat(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }

        var scaled = MathF.Round(sample * short.MaxValue);
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }

    /// <summary>Size of the WAV file for <paramref name="sampleCount"/> interleaved 16-bit samples.</summary>
    public static int WavSize(int sampleCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        return checked(WavHeaderBytes + (sampleCount * sizeof(short)));
    }

    /// <summary>
    /// Writes a canonical 44-byte-header PCM WAV (little-endian, 16-bit) of the interleaved samples into
    /// <paramref name="destination"/>, which must hold exactly <see cref="WavSize"/> bytes.
    /// </summary>
    public static void WriteWav(ReadOnlySpan<float> samples, int sampleRate, int channels, Span<byte> destination)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("Stereo samples come in left/right pairs.", nameof(samples));
        }

        var size = WavSize(samples.Length);
        if (destination.Length != size)
        {
            throw new ArgumentException($"The WAV takes {size} bytes, not {destination.Length}.", nameof(destination));
        }

        var dataBytes = samples.Length * sizeof(short);
        var blockAlign = channels * sizeof(short);
        "RIFF"u8.CopyTo(destination);
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], size - 8);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 16);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataBytes);

        var data = destination[WavHeaderBytes..];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * sizeof(short))..], FromFloat(samples[i]));
        }
    }
}
