using System.Numerics;

namespace CityPatrol.Engine.Rendering;

/// <summary>
/// One face of an axis-aligned box: its outward normal and two edge directions with U x V = normal, so corners
/// walked -U-V, +U-V, +U+V, -U+V run counter-clockwise seen from outside (the window culls the other side).
/// </summary>
public readonly record struct BoxFace(Vector3 Normal, Vector3 U, Vector3 V)
{
    /// <summary>On a box of half extents <paramref name="half"/> centred on the origin: the face's centre and half edges.</summary>
    public (Vector3 Centre, Vector3 HalfU, Vector3 HalfV) On(Vector3 half) =>
        (Normal * Vector3.Dot(Vector3.Abs(Normal), half), U * Vector3.Dot(Vector3.Abs(U), half), V * Vector3.Dot(Vector3.Abs(V), half));
}

/// <summary>The six faces every box in the game is built from: +X, -X, +Y (top), -Y (bottom), +Z, -Z.</summary>
public static class BoxFaces
{
    private static readonly BoxFace[] s_all =
    [
        new(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        new(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        new(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        new(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        new(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        new(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    public static ReadOnlySpan<BoxFace> All => s_all;
}
