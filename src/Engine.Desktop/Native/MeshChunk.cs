using System.Numerics;

namespace CityPatrol.Engine.Desktop.Native;

/// <summary>
/// CPU-side geometry of one merged static mesh: world-space positions and normals, RGBA8 vertex
/// colours and 16-bit triangle indices, as raylib's <c>Mesh</c> stores them. Kept separate from the
/// GPU upload so the merge can be built and checked without a window.
/// </summary>
public sealed class MeshChunk
{
    internal MeshChunk(float[] positions, float[] normals, byte[] colors, ushort[] indices, Vector3 min, Vector3 max)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Min = min;
        Max = max;
    }

    /// <summary>x, y, z per vertex, in world space.</summary>
    public float[] Positions { get; }

    /// <summary>Unit normal per vertex, in world space.</summary>
    public float[] Normals { get; }

    /// <summary>r, g, b, a per vertex.</summary>
    public byte[] Colors { get; }

    /// <summary>Three indices per triangle, into this chunk's vertices.</summary>
    public ushort[] Indices { get; }

    /// <summary>Lower corner of the world-space bounding box, for culling a whole chunk at once.</summary>
    public Vector3 Min { get; }

    /// <summary>Upper corner of the world-space bounding box.</summary>
    public Vector3 Max { get; }

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}
