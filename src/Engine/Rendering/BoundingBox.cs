/*
 * Stores a box as its lowest and highest corner and derives the centre, size and distances from
 * those two. Of grows a box over a set of points, and Transformed reuses it on eight moved
 * corners. The constructor keeps the corners as given, so Min must not exceed Max on any axis for
 * the results to make sense.
 */
using System.Numerics;

namespace CityPatrol.Engine.Rendering;

/// <summary>An axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>Squared distance from <paramref name="point"/> to the nearest point of the box; zero inside it.</summary>
    public float DistanceSquaredTo(Vector3 point) => Vector3.DistanceSquared(point, Vector3.Clamp(point, Min, Max));

    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        // The scan below seeds itself from points[0], so an empty span needs its own answer: a
        // zero-size box at the origin.
        if (points.IsEmpty)
        {
            return new BoundingBox(Vector3.Zero, Vector3.Zero);
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new BoundingBox(min, max);
    }

    /// <summary>The box around this one after a transform (the eight corners transformed).</summary>
    public BoundingBox Transformed(Matrix4x4 m)
    {
        Span<Vector3> corners =
        [
            Vector3.Transform(new Vector3(Min.X, Min.Y, Min.Z), m),
            Vector3.Transform(new Vector3(Max.X, Min.Y, Min.Z), m),
            Vector3.Transform(new Vector3(Min.X, Max.Y, Min.Z), m),
            Vector3.Transform(new Vector3(Max.X, Max.Y, Min.Z), m),
            Vector3.Transform(new Vector3(Min.X, Min.Y, Max.Z), m),
            Vector3.Transform(new Vector3(Max.X, Min.Y, Max.Z), m),
            Vector3.Transform(new Vector3(Min.X, Max.Y, Max.Z), m),
            Vector3.Transform(new Vector3(Max.X, Max.Y, Max.Z), m),
        ];
        // The result is axis-aligned again, so rotation loosens it: a unit cube turned 45 degrees
        // about Y comes out about 1.41 wide in X and Z.
        return Of(corners);
    }
}
