using CityPatrol.Engine.Tweens;

namespace CityPatrol.Engine.Tests.Tweens;

internal static class Frames
{
    public const float Step = 0.25f;

    // The other clock gets a different step, so a tween reading the wrong one lands elsewhere.
    private const float OtherStep = 0.1f;

    /// <summary>Plays <paramref name="seconds"/> of scaled time in quarter-second frames.</summary>
    public static void Scaled(TweenRunner runner, float seconds) => Run(runner, seconds, realTime: false);

    /// <summary>Plays <paramref name="seconds"/> of real time in quarter-second frames.</summary>
    public static void Real(TweenRunner runner, float seconds) => Run(runner, seconds, realTime: true);

    public static void Run(TweenRunner runner, float seconds, bool realTime)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            if (realTime)
            {
                runner.Update(OtherStep, Step);
            }
            else
            {
                runner.Update(Step, OtherStep);
            }
        }
    }
}
