/*
 * Sums two bell tones sample by sample into a 0.45 s buffer, fades its end, then finishes the clip
 * with the given peak.
 */
using CityPatrol.Engine.Audio;

namespace CityPatrol.Game.Frontend;

/// <summary>The coins' pickup sound, made in code: a short B5, then a higher ringing E6.</summary>
public static class CoinJingle
{
    public static AudioClip Make(float peak = 0.6f)
    {
        const float first = 987.77f; // B5
        const float second = 1318.51f; // E6
        const float secondStart = 0.08f;
        var samples = new float[AudioSynth.FrameCount(0.45f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)AudioSynth.SampleRate;
            // Once the second tone starts, the first ramps to zero over 10 ms (factor 0.5 at 0.085
            // s) instead of stopping abruptly.
            var value = AudioSynth.Bell(first, t, 0.05f) * (t < secondStart ? 1f : MathF.Max(0f, 1f - ((t - secondStart) / 0.01f)));
            if (t >= secondStart)
            {
                value += AudioSynth.Bell(second, t - secondStart, 0.12f);
            }

            samples[i] = value;
        }

        AudioSynth.FadeOut(samples, 0.02f);
        return AudioSynth.Finish("coin", samples, peak);
    }
}
