/*
 * Lets the base tween animate a Vector3, such as a transform's scale or position.
 */
using System.Numerics;

namespace CityPatrol.Engine.Tweens;

internal sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(getter, setter, end, duration)
{
    /// <summary>
    /// Unclamped: progress 1.1 from 0 to 10 gives 11, which overshooting eases rely on.
    /// </summary>
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float progress) => Vector3.Lerp(from, to, progress);
}
