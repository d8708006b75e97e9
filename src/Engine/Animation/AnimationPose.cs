using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace CityPatrol.Engine.Animation;

/// <summary>
/// The offset a frame's animations put on the rest pose: <see cref="Position"/> is added to the rest
/// position, <see cref="Rotation"/> turns after the rest rotation (about the object's own axes) and
/// <see cref="Scale"/> multiplies the rest scale per axis. Animations add to it in turn.
/// </summary>
[SuppressMessage("Design", "CA1051", Justification = "Frame data that each animation adds to in place.")]
public struct AnimationPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public static AnimationPose Identity => new() { Position = Vector3.Zero, Rotation = Quaternion.Identity, Scale = Vector3.One };

    public readonly bool IsIdentity => Position == Vector3.Zero && Rotation == Quaternion.Identity && Scale == Vector3.One;

    public void Translate(Vector3 offset) => Position += offset;

    public void Rotate(Quaternion turn) => Rotation *= turn;

    public void ScaleBy(Vector3 factor) => Scale *= factor;
}
