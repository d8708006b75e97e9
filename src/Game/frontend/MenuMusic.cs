using CityPatrol.Engine;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The menus' background music: a quiet eight-second loop of four chords with a soft arpeggio, made from the
/// engine's synthesised tones, on an object named "BackgroundSound" (the name <see cref="destroyBGSound"/> looks for).
/// </summary>
public static class MenuMusic
{
    public const float Volume = 0.3f;

    private const float ChordSeconds = 2f;
    private const float StepSeconds = 0.25f;

    // A minor, F, C, G: root, third, fifth of each, in hertz.
    private static readonly float[][] Chords =
    [
        [220.00f, 261.63f, 329.63f],
        [174.61f, 220.00f, 261.63f],
        [196.00f, 261.63f, 329.63f],
        [196.00f, 246.94f, 293.66f],
    ];

    private static readonly int[] Pattern = [0, 1, 2, 1, 0, 2, 1, 2];

    private static AudioClip? _clip;

    /// <summary>The loop, made once.</summary>
    public static AudioClip Clip => _clip ??= Compose();

    /// <summary>A playing music object at the root of the scene being built.</summary>
    public static GameObject Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var go = runtime.CreateObject(destroyBGSound.MusicObjectName);
        var source = go.AddComponent<AudioSource>();
        source.Channel = AudioChannel.Music;
        source.Clip = Clip;
        source.Loop = true;
        source.Volume = Volume;
        source.PlayOnEnable = true;
        return go;
    }

    /// <summary>
    /// Makes sure music plays in a menu scene: the persistent object when one came along, else a new one kept
    /// across loads (the music comes back on returning from a mission, which stops it).
    /// </summary>
    public static void Ensure(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Find(destroyBGSound.MusicObjectName) is not null)
        {
            return;
        }

        runtime.KeepAcrossLoads(Create(runtime));
    }

    private static AudioClip Compose()
    {
        var total = (int)(Chords.Length * ChordSeconds * AudioSynth.SampleRate);
        var mix = new float[total];
        for (var c = 0; c < Chords.Length; c++)
        {
            var at = (int)(c * ChordSeconds * AudioSynth.SampleRate);
            foreach (var f in Chords[c])
            {
                Add(mix, AudioSynth.Tone(f, ChordSeconds, attack: 0.35f, release: 0.6f, peak: 0.22f), at);
            }

            Add(mix, AudioSynth.Tone(Chords[c][0] * 0.5f, ChordSeconds, attack: 0.05f, release: 0.5f, peak: 0.25f), at);
            for (var s = 0; s < Pattern.Length; s++)
            {
                var note = Chords[c][Pattern[s]] * 2f;
                Add(mix, AudioSynth.Tone(note, StepSeconds, attack: 0.005f, release: 0.2f, peak: 0.12f), at + (int)(s * StepSeconds * AudioSynth.SampleRate));
            }
        }

        var peak = 0f;
        foreach (var v in mix)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        if (peak > 0f)
        {
            var gain = 0.6f / peak;
            for (var i = 0; i < mix.Length; i++)
            {
                mix[i] *= gain;
            }
        }

        return AudioClip.FromSamples("menu music", mix, AudioSynth.SampleRate);
    }

    private static void Add(float[] mix, AudioClip clip, int at)
    {
        var samples = clip.Samples!;
        for (var i = 0; i < samples.Length && at + i < mix.Length; i++)
        {
            mix[at + i] += samples[i];
        }
    }
}
