/*
 * Plugs spherical rotation blending into ValueTween, which receives everything else.
 */
using System.Numerics;

namespace CityPatrol.Engine.Tweens;

internal sealed class QuaternionTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    : ValueTween<Quaternion>(getter, setter, end, duration)
{
    /// <summary>
    /// Slerp takes the shorter arc, so turns beyond 180 degrees reverse direction.
    /// </summary>
    protected override Quaternion Lerp(Quaternion from, Quaternion to, float progress) => Quaternion.Slerp(from, to, progress);
}
