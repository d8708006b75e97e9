using System.Numerics;
using System.Runtime.InteropServices;
using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// Merges a scene's static renderers into world-space chunks by grid cell, so a city of thousands of boxes
/// is a few dozen draw calls that can still be culled cell by cell. Textured and see-through surfaces stay
/// out (they draw one by one); everything else is grouped by what the shader needs per draw.
/// </summary>
public static class StaticBatchBuilder
{
    /// <summary>
    /// Cells this size keep a city a few dozen chunks (draw calls cost little, a few microseconds each) while
    /// the ones behind the camera are still skipped whole.
    /// </summary>
    public const float DefaultCellSize = 128f;

    /// <summary>Whether a renderer can be merged: static, drawn now, untextured, opaque, small enough for 16-bit indices.</summary>
    public static bool CanBatch(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.IsStatic
            && renderer.IsActiveAndEnabled
            && renderer is { Mesh: { } mesh, Material: { Texture: null, Transparent: false } }
            && mesh.VertexCount > 0
            && mesh.VertexCount <= StaticMeshBatcher.MaxVerticesPerChunk;
    }

    public static StaticBatchPlan Build(IReadOnlyList<MeshRenderer> renderers, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        var groupsByKey = new Dictionary<(bool Unlit, Color Emission, int Layers), GroupSize>();
        var batched = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        var sources = new List<(MeshRenderer Renderer, StaticMeshBatcher Batcher)>(renderers.Count);
        foreach (var renderer in renderers)
        {
            if (!CanBatch(renderer) || !batched.Add(renderer))
            {
                continue;
            }

            var material = renderer.Material!;
            var key = (material.Unlit, material.Unlit ? Color.Black : material.Emission, renderer.Layers);
            if (!groupsByKey.TryGetValue(key, out var group))
            {
                group = new GroupSize(new StaticMeshBatcher(cellSize));
                groupsByKey.Add(key, group);
            }

            group.Vertices += renderer.Mesh!.VertexCount;
            group.Indices += renderer.Mesh.Indices.Length;
            sources.Add((renderer, group.Batcher));
        }

        // Each group's merged size is known before any of it is merged, so its chunks are allocated once.
        foreach (var group in groupsByKey.Values)
        {
            group.Batcher.Expect(group.Vertices, group.Indices);
        }

        byte[] colors = [];
        foreach (var (renderer, batcher) in sources)
        {
            var mesh = renderer.Mesh!;
            var material = renderer.Material!;
            var positions = MemoryMarshal.Cast<Vector3, float>(mesh.Positions.AsSpan());
            var normals = MemoryMarshal.Cast<Vector3, float>(mesh.Normals.AsSpan());
            var world = renderer.Transform.LocalToWorld;
            if (mesh.Colors is { } vertexColors)
            {
                if (colors.Length < vertexColors.Length * 4)
                {
                    colors = new byte[vertexColors.Length * 4];
                }

                for (var v = 0; v < vertexColors.Length; v++)
                {
                    var (r, g, b, a) = (vertexColors[v] * material.Color).ToBytes();
                    colors[(v * 4) + 0] = r;
                    colors[(v * 4) + 1] = g;
                    colors[(v * 4) + 2] = b;
                    colors[(v * 4) + 3] = a;
                }

                batcher.Add(positions, normals, colors.AsSpan(0, vertexColors.Length * 4), mesh.Indices, world);
            }
            else
            {
                var (r, g, b, a) = material.Color.ToBytes();
                batcher.Add(positions, normals, new RlColor(r, g, b, a), mesh.Indices, world);
            }
        }

        var groups = new List<StaticBatchGroup>(groupsByKey.Count);
        foreach (var ((unlit, emission, layers), group) in groupsByKey)
        {
            groups.Add(new StaticBatchGroup(unlit, emission, layers, group.Batcher.Build()));
        }

        return new StaticBatchPlan(groups, batched);
    }

    private sealed class GroupSize(StaticMeshBatcher batcher)
    {
        public StaticMeshBatcher Batcher { get; } = batcher;

        public int Vertices { get; set; }

        public int Indices { get; set; }
    }
}
