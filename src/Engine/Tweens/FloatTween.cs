/*
 * Supplies the float interpolation behind TweenRunner.To.
 */
namespace CityPatrol.Engine.Tweens;

internal sealed class FloatTween(Func<float> getter, Action<float> setter, float end, float duration)
    : ValueTween<float>(getter, setter, end, duration)
{
    /// <summary>
    /// Progress is not clamped: 0 to 10 at 1.1 gives 11.
    /// </summary>
    protected override float Lerp(float from, float to, float progress) => from + ((to - from) * progress);
}
