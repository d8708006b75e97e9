/*
 * Gives ground-plane rectangle arithmetic as an immutable value, so insetting returns a new
 * rectangle.
 */
using System.Numerics;

namespace CityPatrol.Game.City;

/// <summary>An axis-aligned rectangle on the ground (X, Z).</summary>
internal readonly record struct Footprint(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;

    public float CentreX => (MinX + MaxX) * 0.5f;

    public float CentreZ => (MinZ + MaxZ) * 0.5f;

    public Vector2 Size => new(Width, Depth);

    /// <summary>
    /// A negative distance grows the rectangle; more than half the width makes Width negative, as
    /// nothing clamps it.
    /// </summary>
    public Footprint Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    public Footprint Inset(float minX, float minZ, float maxX, float maxZ) => new(MinX + minX, MinZ + minZ, MaxX - maxX, MaxZ - maxZ);

    /// <summary>
    /// Edges count as inside, and a positive margin widens all four sides.
    /// </summary>
    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;
}
