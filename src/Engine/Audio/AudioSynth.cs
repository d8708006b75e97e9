namespace CityPatrol.Engine.Audio;

/// <summary>
/// Sounds made in code, so a game has audio with no asset files: an interface click, a tone, and the pieces a
/// game makes its own sounds from (frame counts, phases that repeat exactly, fades, peak normalising). Every
/// clip is mono at <see cref="SampleRate"/> and peaks below full scale (no clipping); a loop built on
/// <see cref="LoopPhase"/> holds a whole number of waves, so it repeats without a click.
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

    /// <summary>The phase of a wave that fits <paramref name="waves"/> times into <paramref name="length"/> frames, exact at every repeat.</summary>
    public static float LoopPhase(long waves, int frame, int length) => TwoPi * ((waves * frame) % length) / length;

    /// <summary>A struck partial at <paramref name="t"/> seconds: a two-millisecond rise, then an exponential decay.</summary>
    public static float Bell(float frequency, float t, float decay) =>
        MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay)
        * (MathF.Sin(TwoPi * frequency * t) + (0.25f * MathF.Sin(TwoPi * 2f * frequency * t)));

    /// <summary>How many frames <paramref name="seconds"/> last (at least one).</summary>
    public static int FrameCount(float seconds)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip lasts a positive, finite time.");
        }

        return Math.Max(1, (int)MathF.Round(seconds * SampleRate));
    }

    /// <summary>Fades the last <paramref name="seconds"/> of the samples to silence.</summary>
    public static void FadeOut(float[] samples, float seconds)
    {
        var frames = Math.Min(samples.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < frames; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)frames;
        }
    }

    /// <summary>The samples as a clip, scaled so the loudest sits at <paramref name="peak"/>, well inside -1..1.</summary>
    public static AudioClip Finish(string name, float[] samples, float peak)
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
