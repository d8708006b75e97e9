using System.Numerics;

namespace CityPatrol.Game.City;

/// <summary>A place on a lane and the rotation that faces along it (forward is the lane's direction).</summary>
public readonly record struct LanePose(Vector3 Position, Quaternion Rotation, RoadHeading Heading)
{
    public Vector3 Forward => Heading.Direction();
}
