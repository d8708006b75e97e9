using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Game.City;

/// <summary>Vector and rotation helpers for <see cref="RoadHeading"/>.</summary>
public static class RoadHeadings
{
    public static readonly RoadHeading[] All = [RoadHeading.East, RoadHeading.West, RoadHeading.South, RoadHeading.North];

    /// <summary>Unit direction on the ground.</summary>
    public static Vector3 Direction(this RoadHeading heading) => heading switch
    {
        RoadHeading.East => Vector3.UnitX,
        RoadHeading.West => -Vector3.UnitX,
        RoadHeading.South => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    public static RoadHeading Opposite(this RoadHeading heading) => (RoadHeading)((int)heading ^ 1);

    /// <summary>The side traffic keeps to: a lane heading East lies on the +Z (South) side of its road.</summary>
    public static Vector3 KeepSide(this RoadHeading heading) => RoadGridBuilder.RightOf(heading.Direction());

    /// <summary>The heading after a right turn.</summary>
    public static RoadHeading TurnRight(this RoadHeading heading) => heading switch
    {
        RoadHeading.East => RoadHeading.South,
        RoadHeading.South => RoadHeading.West,
        RoadHeading.West => RoadHeading.North,
        _ => RoadHeading.East,
    };

    public static RoadHeading TurnLeft(this RoadHeading heading) => heading.TurnRight().Opposite();

    /// <summary>The rotation whose forward (-Z) points along the heading.</summary>
    public static Quaternion Rotation(this RoadHeading heading) => MathUtil.LookRotation(heading.Direction(), Vector3.UnitY);

    /// <summary>Grid step (di, dj) from a junction to its neighbour in this direction.</summary>
    public static (int DI, int DJ) Step(this RoadHeading heading) => heading switch
    {
        RoadHeading.East => (1, 0),
        RoadHeading.West => (-1, 0),
        RoadHeading.South => (0, 1),
        _ => (0, -1),
    };
}
