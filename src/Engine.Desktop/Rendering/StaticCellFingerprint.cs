using System.Runtime.InteropServices;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// A hash of everything that goes into one cell's merged geometry: each renderer's mesh content, placement,
/// colour and layers, in order. Two loads of the same scene build the same cells, so the second load can keep
/// the first one's merged and uploaded chunks instead of merging 100k triangles again.
/// </summary>
internal static class StaticCellFingerprint
{
    public static long Of(List<MeshRenderer> renderers, Dictionary<Mesh, int> meshHashes)
    {
        var hash = new HashCode();
        hash.Add(renderers.Count);
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            if (!meshHashes.TryGetValue(mesh, out var meshHash))
            {
                meshHash = OfMesh(mesh);
                meshHashes.Add(mesh, meshHash);
            }

            hash.Add(meshHash);
            var world = r.Transform.LocalToWorld;
            hash.AddBytes(MemoryMarshal.AsBytes(new ReadOnlySpan<System.Numerics.Matrix4x4>(in world)));
            var material = r.Material!;
            hash.Add(material.Color);
            hash.Add(material.Emission);
            hash.Add(material.Unlit);
            hash.Add(r.Layers);
        }

        // The sizes in the lower half make an accidental match of different geometry less likely still.
        var second = new HashCode();
        second.Add(hash.ToHashCode());
        foreach (var r in renderers)
        {
            second.Add(r.Mesh!.VertexCount);
            second.Add(r.Mesh.Indices.Length);
        }

        return ((long)hash.ToHashCode() << 32) | (uint)second.ToHashCode();
    }

    private static int OfMesh(Mesh mesh)
    {
        var hash = new HashCode();
        hash.AddBytes(MemoryMarshal.AsBytes(mesh.Positions.AsSpan()));
        hash.AddBytes(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
        hash.AddBytes(MemoryMarshal.AsBytes(mesh.Indices.AsSpan()));
        if (mesh.Colors is { } colors)
        {
            hash.AddBytes(MemoryMarshal.AsBytes(colors.AsSpan()));
        }

        return hash.ToHashCode();
    }
}
