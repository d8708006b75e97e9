/*
 * Forwards local position, rotation and scale straight to one transform and keeps no copy, so a
 * read reflects changes made to it elsewhere.
 */
using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Animation;

/// <summary>The default animated target: the animator's own transform.</summary>
internal sealed class TransformTarget(Transform transform) : IAnimatedTarget
{
    /// <summary>
    /// Bound once at construction; animating a different transform takes a new instance.
    /// </summary>
    public Transform Transform { get; } = transform;

    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }
}
