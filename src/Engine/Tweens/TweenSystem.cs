using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Tweens;

/// <summary>
/// Drives the runtime's tweens after Update, each on its own clock, and offers the transform tweens the
/// game uses. Setters skip targets whose object has been destroyed, so a tween outliving its scene is harmless.
/// </summary>
public sealed class TweenSystem : IRuntimeSystem
{
    public TweenRunner Runner { get; } = new();

    void IRuntimeSystem.AfterUpdate(float scaledDelta, float unscaledDelta) => Runner.Update(scaledDelta, unscaledDelta);

    public Sequence CreateSequence() => Runner.CreateSequence();

    /// <summary>Tweens a transform's local scale to <paramref name="end"/>.</summary>
    public ValueTween<Vector3> Scale(Transform target, Vector3 end, float duration) =>
        Runner.To(() => target.LocalScale, v =>
        {
            if (!target.IsDestroyed)
            {
                target.LocalScale = v;
            }
        }, end, duration);

    public ValueTween<Vector3> Scale(Transform target, float end, float duration) => Scale(target, new Vector3(end), duration);

    /// <summary>Tweens a transform's local position to <paramref name="end"/>.</summary>
    public ValueTween<Vector3> Move(Transform target, Vector3 end, float duration) =>
        Runner.To(() => target.LocalPosition, v =>
        {
            if (!target.IsDestroyed)
            {
                target.LocalPosition = v;
            }
        }, end, duration);
}
