using System.Numerics;

namespace CityPatrol.Engine.Animation;

/// <summary>
/// The local placement an <see cref="Animator"/> moves. By default that is the object's own
/// <see cref="Core.Transform"/>. Placement kept elsewhere (an interface element positioned by its rect)
/// implements this on a component of the object, which the animator then picks up by itself, or is handed
/// to <see cref="Animator.Target"/>. Prefer a component: a template copy's animator then moves the copy's
/// own target, whereas a plain object set as the target is shared with every copy.
/// </summary>
public interface IAnimatedTarget
{
    Vector3 LocalPosition { get; set; }

    Quaternion LocalRotation { get; set; }

    Vector3 LocalScale { get; set; }
}
