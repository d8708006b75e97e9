using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// Keeps the guide arrow flat on the road: the arrow object sits on the ground at the bike's centre and is
/// turned to look at the offender by the mission each frame; after that this levels it to a pure heading, so
/// the plate (a child <see cref="Radius"/> metres ahead of it) lies beside the bike pointing along the ground at
/// the offender. The chase camera looks down on the road, so a flat arrow is never seen edge-on.
/// </summary>
public sealed class GuideArrow : Component
{
    /// <summary>Height above the ground under the bike.</summary>
    public const float Height = 0.12f;

    /// <summary>How far from the bike's centre the plate lies, metres, on the side it points to.</summary>
    public const float Radius = 2.6f;

    [NonSerialized]
    private Vector3 _direction = -Vector3.UnitZ;

    /// <summary>The flat direction the arrow points, unit length.</summary>
    public Vector3 Direction => _direction;

    protected override void LateUpdate()
    {
        var bike = Transform.Parent;
        if (bike is null)
        {
            return;
        }

        var forward = Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            _direction = Vector3.Normalize(flat);
        }

        Transform.SetPositionAndRotation(
            bike.Position + (Vector3.UnitY * Height),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-_direction.X, -_direction.Z)));
    }
}
