using CityPatrol.Engine.Audio;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// The police bike's looping sounds, made in code: the siren of its lights and the hum of its engine. Each
/// holds whole waves over its loop, so it repeats without a click.
/// </summary>
public static class BikeSounds
{
    private const int SampleRate = AudioSynth.SampleRate;

    /// <summary>
    /// A two-tone police siren for looping: <paramref name="halfCycle"/> seconds high, then as long low. The
    /// pitches are nudged so each half holds whole waves, so the switch and the loop point are seamless.
    /// </summary>
    public static AudioClip Siren(float high = 960f, float low = 770f, float halfCycle = 0.55f, float peak = 0.5f)
    {
        var half = AudioSynth.FrameCount(halfCycle);
        var samples = new float[half * 2];
        WriteSirenHalf(samples.AsSpan(0, half), high);
        WriteSirenHalf(samples.AsSpan(half, half), low);
        return AudioSynth.Finish("siren", samples, peak);
    }

    /// <summary>
    /// A low engine hum for looping under the bike; the bike moves its pitch with speed. Every partial and
    /// the firing pulse hold whole waves over the loop.
    /// </summary>
    public static AudioClip EngineHum(float baseFrequency = 55f, float duration = 1f, float peak = 0.5f)
    {
        if (!(baseFrequency > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(baseFrequency), baseFrequency, "The frequency must be positive.");
        }

        var n = AudioSynth.FrameCount(duration);
        var samples = new float[n];
        var k = Math.Max(1, (int)MathF.Round(baseFrequency * n / SampleRate));
        var pulse = Math.Max(1, (int)MathF.Round(12f * n / SampleRate));
        for (var i = 0; i < n; i++)
        {
            var tone = MathF.Sin(AudioSynth.LoopPhase(k, i, n))
                + (0.5f * MathF.Sin(AudioSynth.LoopPhase(2 * k, i, n)))
                + (0.3f * MathF.Sin(AudioSynth.LoopPhase(3 * k, i, n)))
                + (0.15f * MathF.Sin(AudioSynth.LoopPhase(5 * k, i, n)));
            var throb = 0.8f + (0.2f * MathF.Sin(AudioSynth.LoopPhase(pulse, i, n)));
            samples[i] = tone * throb;
        }

        return AudioSynth.Finish("engine", samples, peak);
    }

    private static void WriteSirenHalf(Span<float> half, float frequency)
    {
        if (!(frequency > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The frequency must be positive.");
        }

        var waves = Math.Max(1, (int)MathF.Round(frequency * half.Length / SampleRate));
        for (var i = 0; i < half.Length; i++)
        {
            // Odd harmonics give the reedy edge of a siren horn without a harsh square wave.
            half[i] = MathF.Sin(AudioSynth.LoopPhase(waves, i, half.Length))
                + (0.25f * MathF.Sin(AudioSynth.LoopPhase(3 * waves, i, half.Length)))
                + (0.1f * MathF.Sin(AudioSynth.LoopPhase(5 * waves, i, half.Length)));
        }
    }
}
