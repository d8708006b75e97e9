namespace CityPatrol.Engine.Audio;

/// <summary>
/// The game's sounds made in code, so it has audio with no asset files. Every clip is mono at
/// <see cref="SampleRate"/>, peaks below full scale (no clipping), and loops (siren, engine) hold a whole
/// number of waves so they repeat without a click.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    private const float TwoPi = 2f * MathF.PI;

    /// <summary>A short soft tick for interface buttons.</summary>
    public static AudioClip Click(float duration = 0.03f, float frequency = 2200f, float peak = 0.5f)
    {
        var samples = new float[FrameCount(duration)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;

            // One millisecond of rise so the tick itself does not pop, then a fast decay.
            var envelope = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.006f);
            samples[i] = envelope * (MathF.Sin(TwoPi * frequency * t) + (0.3f * MathF.Sin(TwoPi * frequency * 1.5f * t)));
        }

        FadeOut(samples, 0.003f);
        return Finish("click", samples, peak);
    }

    /// <summary>A tone with a linear attack and release; the rest of the note holds.</summary>
    public static AudioClip Tone(float frequency, float duration, float attack = 0.01f, float release = 0.08f, float peak = 0.6f, string name = "tone")
    {
        if (!(frequency > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The frequency must be positive.");
        }

        var samples = new float[FrameCount(duration)];
        var attackFrames = Math.Max(1, (int)(attack * SampleRate));
        var releaseFrames = Math.Max(1, (int)(release * SampleRate));
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var rise = MathF.Min(1f, i / (float)attackFrames);
            var fall = MathF.Min(1f, (samples.Length - 1 - i) / (float)releaseFrames);
            var envelope = MathF.Min(rise, fall);

            // A little second harmonic makes a pure sine less thin.
            samples[i] = envelope * (MathF.Sin(TwoPi * frequency * t) + (0.2f * MathF.Sin(TwoPi * 2f * frequency * t)));
        }

        return Finish(name, samples, peak);
    }

    /// <summary>
    /// A two-tone police siren for looping: <paramref name="halfCycle"/> seconds high, then as long low. The
    /// pitches are nudged so each half holds whole waves, so the switch and the loop point are seamless.
    /// </summary>
    public static AudioClip Siren(float high = 960f, float low = 770f, float halfCycle = 0.55f, float peak = 0.5f)
    {
        var half = FrameCount(halfCycle);
        var samples = new float[half * 2];
        WriteSirenHalf(samples.AsSpan(0, half), high);
        WriteSirenHalf(samples.AsSpan(half, half), low);
        return Finish("siren", samples, peak);
    }

    /// <summary>A bright two-note pickup jingle (a short note, then a higher ringing one).</summary>
    public static AudioClip CoinJingle(float peak = 0.6f)
    {
        const float first = 987.77f; // B5
        const float second = 1318.51f; // E6
        const float secondStart = 0.08f;
        var samples = new float[FrameCount(0.45f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var value = Bell(first, t, 0.05f) * (t < secondStart ? 1f : MathF.Max(0f, 1f - ((t - secondStart) / 0.01f)));
            if (t >= secondStart)
            {
                value += Bell(second, t - secondStart, 0.12f);
            }

            samples[i] = value;
        }

        FadeOut(samples, 0.02f);
        return Finish("coin", samples, peak);
    }

    /// <summary>
    /// A low engine hum for looping under the bike; the game moves its pitch with speed. Every partial and
    /// the firing pulse hold whole waves over the loop.
    /// </summary>
    public static AudioClip EngineHum(float baseFrequency = 55f, float duration = 1f, float peak = 0.5f)
    {
        if (!(baseFrequency > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(baseFrequency), baseFrequency, "The frequency must be positive.");
        }

        var n = FrameCount(duration);
        var samples = new float[n];
        var k = Math.Max(1, (int)MathF.Round(baseFrequency * n / SampleRate));
        var pulse = Math.Max(1, (int)MathF.Round(12f * n / SampleRate));
        for (var i = 0; i < n; i++)
        {
            var tone = MathF.Sin(Phase(k, i, n))
                + (0.5f * MathF.Sin(Phase(2 * k, i, n)))
                + (0.3f * MathF.Sin(Phase(3 * k, i, n)))
                + (0.15f * MathF.Sin(Phase(5 * k, i, n)));
            var throb = 0.8f + (0.2f * MathF.Sin(Phase(pulse, i, n)));
            samples[i] = tone * throb;
        }

        return Finish("engine", samples, peak);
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
            half[i] = MathF.Sin(Phase(waves, i, half.Length))
                + (0.25f * MathF.Sin(Phase(3 * waves, i, half.Length)))
                + (0.1f * MathF.Sin(Phase(5 * waves, i, half.Length)));
        }
    }

    /// <summary>The phase of a wave that fits <paramref name="waves"/> times into <paramref name="length"/> frames, exact at every repeat.</summary>
    private static float Phase(long waves, int frame, int length) => TwoPi * ((waves * frame) % length) / length;

    private static float Bell(float frequency, float t, float decay) =>
        MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay)
        * (MathF.Sin(TwoPi * frequency * t) + (0.25f * MathF.Sin(TwoPi * 2f * frequency * t)));

    private static int FrameCount(float seconds)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip lasts a positive, finite time.");
        }

        return Math.Max(1, (int)MathF.Round(seconds * SampleRate));
    }

    private static void FadeOut(float[] samples, float seconds)
    {
        var frames = Math.Min(samples.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < frames; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)frames;
        }
    }

    /// <summary>Scales the clip so its loudest sample sits at <paramref name="peak"/>, well inside -1..1.</summary>
    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        peak = Math.Clamp(peak, 0f, 0.95f);
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var gain = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }

        return AudioClip.FromSamples(name, samples, SampleRate);
    }
}
