/*
 * Checks the conversion of float samples to 16-bit PCM and the WAV image built from them. The
 * first test fixes rounding and clipping for single samples; the second then relies on the same
 * conversion to check each stored sample. The WAV is read twice, by raylib for its format and
 * length and by direct offsets for its size fields and data.
 */
using System.Buffers.Binary;
using CityPatrol.Engine.Desktop.Audio;
using Raylib_cs;

namespace CityPatrol.Desktop.Tests.Audio;

public sealed class Pcm16Tests
{
    /// <summary>
    /// Full scale is 32767 both ways, so 0.5 gives 16383.5 and rounds to 16384, and 0.00002 gives
    /// about 0.66 and rounds to 1. Only values beyond -1 reach -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(0.00002f, 1)]
    [InlineData(0.00001f, 0)]
    [InlineData(1.5f, 32767)]
    [InlineData(-1.5f, -32768)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32768)]
    [InlineData(float.NaN, 0)]
    public void A_sample_rounds_to_16_bits_and_clips_outside_full_scale(float sample, short expected) =>
        Assert.Equal(expected, Pcm16.FromFloat(sample));

    [Theory]
    [InlineData(1, 44100, 1000)]
    [InlineData(2, 22050, 777)]
    [InlineData(1, 48000, 1)]
    public void The_wav_holds_the_samples_in_order_and_raylib_reads_its_header(int channels, int rate, int frames)
    {
        // Left rises, right falls, and a few samples overshoot: channel order and clipping both show.
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // Runs from 0 to just under 1, so 1.2 * t overshoots full scale in about the last
            // sixth of the samples.
            var t = i / (float)samples.Length;
            samples[i] = channels == 2 && i % 2 == 1 ? -1.2f * t : 1.2f * t;
        }

        var wav = new byte[Pcm16.WavSize(samples.Length)];
        Pcm16.WriteWav(samples, rate, channels, wav);

        // raylib's decoder (the one its music streams use) finds the same format and length.
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave), "raylib rejected the WAV");
            Assert.Equal((uint)frames, wave.SampleCount);
            Assert.Equal((uint)channels, wave.Channels);
            Assert.Equal((uint)rate, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }

        // The RIFF size at byte 4 leaves out the first 8 bytes; the data size at byte 40 counts
        // two bytes a sample.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        for (var i = 0; i < samples.Length; i++)
        {
            var stored = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(Pcm16.WavHeaderBytes + (i * 2)));
            Assert.Equal(Pcm16.FromFloat(samples[i]), stored);
        }
    }
}
