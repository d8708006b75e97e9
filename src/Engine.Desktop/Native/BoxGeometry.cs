using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.Desktop.Native;

/// <summary>
/// A unit cube centred on the origin with hard edges: 24 vertices (4 per face, so each face has
/// its own normal) and 36 counter-clockwise indices. Scale and place it with a world matrix when
/// feeding <see cref="StaticMeshBatcher"/>.
/// </summary>
public static class BoxGeometry
{
    public const int VertexCount = 24;
    public const int IndexCount = 36;

    private static readonly float[] s_positions = new float[VertexCount * 3];
    private static readonly float[] s_normals = new float[VertexCount * 3];
    private static readonly int[] s_indices = new int[IndexCount];

    static BoxGeometry()
    {
        var half = new Vector3(0.5f);
        var faces = BoxFaces.All;
        for (int f = 0; f < faces.Length; f++)
        {
            var (centre, du, dv) = faces[f].On(half);
            var n = faces[f].Normal;
            ReadOnlySpan<Vector3> corners = [centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv];
            for (int c = 0; c < 4; c++)
            {
                var p = corners[c];
                int at = (f * 4 + c) * 3;
                s_positions[at] = p.X;
                s_positions[at + 1] = p.Y;
                s_positions[at + 2] = p.Z;
                s_normals[at] = n.X;
                s_normals[at + 1] = n.Y;
                s_normals[at + 2] = n.Z;
            }
            int b = f * 4;
            ReadOnlySpan<int> quad = [b, b + 1, b + 2, b, b + 2, b + 3];
            quad.CopyTo(s_indices.AsSpan(f * 6));
        }
    }

    public static ReadOnlySpan<float> Positions => s_positions;

    public static ReadOnlySpan<float> Normals => s_normals;

    public static ReadOnlySpan<int> Indices => s_indices;

    /// <summary>World matrix for a box of the given size whose centre sits at <paramref name="centre"/>.</summary>
    public static Matrix4x4 Place(Vector3 centre, Vector3 size, float yawRadians = 0f) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yawRadians) * Matrix4x4.CreateTranslation(centre);
}
