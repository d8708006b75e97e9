/*
 * Judges generated sounds by their raw samples. The three tables hand the theories a factory with
 * a label, so each case builds its own clip inside the test and a failure names the sound. One
 * theory checks format, length and loudness, one the seam of looping clips, and one the silent
 * ends of clips played once. The siren's pitches are measured by counting waves with
 * `UpwardCrossings`.
 */
using CityPatrol.Engine.Audio;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Audio;

/// <summary>Every sound the game makes in code, the engine's (click, tone) and its own (siren, engine, coins), held to one standard.</summary>
public sealed class SoundClipTests
{
    /// <summary>
    /// A clip holds a whole number of samples, so its length may miss the requested seconds by a
    /// fraction of one.
    /// </summary>
    private const float OneSample = 1f / AudioSynth.SampleRate;

    /// <summary>
    /// The last column is the expected length in seconds. A siren lasts two half cycles, so
    /// `halfCycle: 1f` gives 2.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Clips => new()
    {
        { "click", () => AudioSynth.Click(), 0.03f },
        { "tone", () => AudioSynth.Tone(440f, 0.5f), 0.5f },
        { "low tone", () => AudioSynth.Tone(110f, 1.25f, attack: 0.2f, release: 0.5f), 1.25f },
        { "siren", () => BikeSounds.Siren(), 1.1f },
        { "slow siren", () => BikeSounds.Siren(700f, 500f, halfCycle: 1f), 2f },
        { "coin", () => CoinJingle.Make(), 0.45f },
        { "engine", () => BikeSounds.EngineHum(), 1f },
        { "short engine", () => BikeSounds.EngineHum(80f, 0.25f), 0.25f },
    };

    /// <summary>
    /// The odd cases do not fit a whole number of waves: 47.3 Hz over 0.61 s is about 28.85, so a
    /// plain cut there would end mid-wave.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Loops => new()
    {
        { "siren", () => BikeSounds.Siren() },
        { "odd siren", () => BikeSounds.Siren(1003f, 611f, halfCycle: 0.37f) },
        { "engine", () => BikeSounds.EngineHum() },
        { "odd engine", () => BikeSounds.EngineHum(47.3f, 0.61f) },
    };

    public static TheoryData<string, Func<AudioClip>> OneShots => new()
    {
        { "click", () => AudioSynth.Click() },
        { "tone", () => AudioSynth.Tone(440f, 0.5f) },
        { "coin", () => CoinJingle.Make() },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_audible_unclipped_and_as_long_as_asked(string what, Func<AudioClip> make, float seconds)
    {
        var clip = make();

        Assert.False(clip.IsFile, what);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(AudioSynth.SampleRate, clip.SampleRate);
        Assert.Equal(seconds, clip.Duration, OneSample);

        var samples = clip.Samples!;
        var peak = 0f;
        var energy = 0d;
        foreach (var s in samples)
        {
            // Checked before the sums, so a NaN or infinity is reported with the sound's name.
            Assert.True(float.IsFinite(s), $"{what} has a sample that is not a number.");
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }

        // Peak alone would pass a single spike: one sample of 0.5 among 10,000 silent ones peaks
        // at 0.5 but has an rms of only 0.005.
        var rms = Math.Sqrt(energy / samples.Length);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(rms > 0.01, $"{what} is nearly silent (rms {rms}).");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_end_to_start_without_a_jump(string what, Func<AudioClip> make)
    {
        var samples = make().Samples!;

        // No step inside the clip is bigger than the one across the loop point would be.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }

        // This is the step heard when playback wraps from the last sample to the first; it gets 5%
        // of slack over the steepest step inside.
        var seam = MathF.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= largestStep * 1.05f, $"{what} clicks at the loop point: step {seam} against at most {largestStep} inside.");
        // A seam can be smooth in the middle of a wave, yet the very first start would still pop.
        Assert.True(MathF.Abs(samples[0]) < 0.05f, $"{what} starts mid-wave at {samples[0]}.");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_at_silence_so_they_do_not_pop(string what, Func<AudioClip> make)
    {
        var samples = make().Samples!;

        Assert.True(MathF.Abs(samples[0]) < 0.01f, $"{what} starts at {samples[0]}.");
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"{what} ends at {samples[^1]}.");
    }

    [Fact]
    public void The_siren_has_two_distinct_pitches()
    {
        var clip = BikeSounds.Siren(960f, 770f, halfCycle: 0.5f);
        var samples = clip.Samples!;
        var half = samples.Length / 2;

        // Waves counted over half a second give hertz, so the divisor must match `halfCycle`. 960
        // Hz is about 480 crossings; one miscounted wave shifts the result by 2 Hz, well within
        // the tolerance of 10.
        var high = UpwardCrossings(samples.AsSpan(0, half)) / 0.5f;
        var low = UpwardCrossings(samples.AsSpan(half)) / 0.5f;

        Assert.Equal(960f, high, 10f);
        Assert.Equal(770f, low, 10f);
    }

    private static int UpwardCrossings(ReadOnlySpan<float> samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Rising crossings come once per wave. A sample of exactly zero is not counted twice:
            // -0.1, 0, 0.1 matches only on the first pair.
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                count++;
            }
        }

        return count;
    }
}
