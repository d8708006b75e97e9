/*
 * Lets the base tween animate a Vector2 by supplying its componentwise interpolation.
 */
using System.Numerics;

namespace CityPatrol.Engine.Tweens;

internal sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : ValueTween<Vector2>(getter, setter, end, duration)
{
    /// <summary>
    /// Vector2.Lerp does not clamp progress, so an overshooting ease carries past the end value.
    /// </summary>
    protected override Vector2 Lerp(Vector2 from, Vector2 to, float progress) => Vector2.Lerp(from, to, progress);
}
