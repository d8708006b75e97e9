using Raylib_cs;
using EngineMesh = CityPatrol.Engine.Rendering.Mesh;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, once each: the upload is remembered in the mesh's BackendHandle, so a
/// mesh shared by a thousand renderers is one buffer. Meshes nothing refers to after a scene change are freed
/// by <see cref="RetainOnly"/>.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly GpuEntries<Entry> _entries = new();

    public int Count => _entries.Count;

    public Mesh Get(EngineMesh mesh)
    {
        if (mesh.BackendHandle is Entry entry && ReferenceEquals(entry.Owner, this))
        {
            return entry.Gpu;
        }

        entry = new Entry(this, mesh, Upload(mesh));
        _entries.Add(entry);
        mesh.BackendHandle = entry;
        return entry.Gpu;
    }

    /// <summary>Frees every mesh not in <paramref name="keep"/>; one drawn later uploads again.</summary>
    public void RetainOnly(HashSet<object> keep) => _entries.RetainOnly(keep);

    public void Dispose() => _entries.FreeAll();

    /// <summary>
    /// Copies an engine mesh into raylib memory and uploads it. raylib indexes with 16 bits, so a mesh with
    /// more vertices is uploaded unindexed (each triangle's corners written out).
    /// </summary>
    public static unsafe Mesh Upload(EngineMesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var indexed = source.VertexCount <= ushort.MaxValue;
        var vertexCount = indexed ? source.VertexCount : source.Indices.Length;
        var mesh = new Mesh(vertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (source.Colors is not null)
        {
            mesh.AllocColors();
        }

        var positions = mesh.VerticesAs<float>();
        var normals = mesh.NormalsAs<float>();
        var uvs = mesh.TexCoordsAs<float>();
        var colors = source.Colors is null ? default : mesh.ColorsAs<byte>();
        for (var v = 0; v < vertexCount; v++)
        {
            var s = indexed ? v : source.Indices[v];
            var p = source.Positions[s];
            var n = source.Normals[s];
            var uv = source.Uvs[s];
            positions[(v * 3) + 0] = p.X;
            positions[(v * 3) + 1] = p.Y;
            positions[(v * 3) + 2] = p.Z;
            normals[(v * 3) + 0] = n.X;
            normals[(v * 3) + 1] = n.Y;
            normals[(v * 3) + 2] = n.Z;
            uvs[(v * 2) + 0] = uv.X;
            uvs[(v * 2) + 1] = uv.Y;
            if (source.Colors is { } c)
            {
                var (r, g, b, a) = c[s].ToBytes();
                colors[(v * 4) + 0] = r;
                colors[(v * 4) + 1] = g;
                colors[(v * 4) + 2] = b;
                colors[(v * 4) + 3] = a;
            }
        }

        if (indexed)
        {
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            for (var i = 0; i < source.Indices.Length; i++)
            {
                indices[i] = (ushort)source.Indices[i];
            }
        }

        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    private sealed class Entry(GpuMeshCache owner, EngineMesh source, Mesh gpu) : IGpuEntry
    {
        public GpuMeshCache Owner { get; } = owner;

        public EngineMesh Source { get; } = source;

        public Mesh Gpu { get; } = gpu;

        object IGpuEntry.Source => Source;

        public void Free()
        {
            Raylib.UnloadMesh(Gpu);
            if (ReferenceEquals(Source.BackendHandle, this))
            {
                Source.BackendHandle = null;
            }
        }
    }
}
