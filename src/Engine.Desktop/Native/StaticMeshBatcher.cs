using System.Buffers;
using System.Numerics;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Native;

/// <summary>
/// Merges many small static meshes (buildings, kerbs, props) into a few big ones, so the city
/// costs a handful of draw calls instead of thousands. Sources are baked into world space; each
/// chunk stays under raylib's 16-bit index limit. With a cell size, sources are grouped by the XZ
/// grid cell of their centre, so chunks stay spatially compact and can be culled whole.
/// </summary>
/// <remarks>
/// Typical use: <c>Add</c> every source at load time, <c>Build</c> once, then <see cref="Upload"/>
/// each chunk after the window exists and draw the meshes with an identity transform.
/// </remarks>
public sealed class StaticMeshBatcher
{
    /// <summary>
    /// raylib's Mesh stores indices as ushort. 0xFFFF is left unused so primitive restart can never
    /// bite, hence 65535 vertices at most.
    /// </summary>
    public const int MaxVerticesPerChunk = ushort.MaxValue;

    private readonly float _cellSize;
    private readonly int _maxVertices;
    private readonly Dictionary<(int X, int Z), Cell> _cells = [];

    /// <param name="cellSize">Edge of the XZ grid cell used to group sources; 0 puts everything in one group.</param>
    /// <param name="maxVerticesPerChunk">Vertex budget per chunk, at most <see cref="MaxVerticesPerChunk"/>.</param>
    public StaticMeshBatcher(float cellSize = 0f, int maxVerticesPerChunk = MaxVerticesPerChunk)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cellSize);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVerticesPerChunk, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVerticesPerChunk, MaxVerticesPerChunk);
        _cellSize = cellSize;
        _maxVertices = maxVerticesPerChunk;
    }

    /// <summary>Number of sources added so far.</summary>
    public int SourceCount { get; private set; }

    private int _expectedVertices;
    private int _expectedIndices;

    /// <summary>
    /// Says how many vertices and indices the sources still to come hold in all, so chunks are allocated at
    /// their final size once instead of growing (a city's merge otherwise allocates its geometry three times
    /// over, and the collections that follow land in the first frames of a mission). Only a hint.
    /// </summary>
    public void Expect(int vertices, int indices)
    {
        _expectedVertices = Math.Max(vertices, 0);
        _expectedIndices = Math.Max(indices, 0);
    }

    /// <summary>Adds a mesh with one RGBA colour per vertex (4 bytes each).</summary>
    public void Add(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<byte> colors,
        ReadOnlySpan<int> indices, in Matrix4x4 world)
    {
        int vertexCount = Validate(positions, normals, indices.Length);
        if (colors.Length != vertexCount * 4)
            throw new ArgumentException($"Expected {vertexCount * 4} colour bytes, got {colors.Length}.", nameof(colors));
        AddSource(positions, normals, colors, default, indices, world);
    }

    /// <summary>Adds a mesh painted in one colour.</summary>
    public void Add(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, Color color,
        ReadOnlySpan<int> indices, in Matrix4x4 world)
    {
        Validate(positions, normals, indices.Length);
        AddSource(positions, normals, [], color, indices, world);
    }

    /// <summary>Adds a mesh painted in one colour, with 16-bit indices as raylib's own meshes carry.</summary>
    public void Add(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, Color color,
        ReadOnlySpan<ushort> indices, in Matrix4x4 world)
    {
        var wide = ArrayPool<int>.Shared.Rent(indices.Length);
        try
        {
            for (int i = 0; i < indices.Length; i++)
                wide[i] = indices[i];
            Add(positions, normals, color, wide.AsSpan(0, indices.Length), world);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(wide);
        }
    }

    // One body for every Add: colours per vertex when given, else the one paint colour. Plain int indices
    // rather than a generic index type: generic-math code is compiled on first use even in an ahead-of-time
    // build, and the first merge of a fresh process then ran its index loops unoptimised.
    private void AddSource(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<byte> colors,
        Color paint, ReadOnlySpan<int> indices, in Matrix4x4 world)
    {
        int vertexCount = positions.Length / 3;
        for (int i = 0; i < indices.Length; i++)
            CheckIndex(indices[i], vertexCount);
        var builder = Target(positions, vertexCount, world);
        int baseVertex = builder.Append(positions, normals, world);
        _expectedVertices = Math.Max(_expectedVertices - vertexCount, 0);
        _expectedIndices = Math.Max(_expectedIndices - indices.Length, 0);
        if (colors.IsEmpty)
            builder.AppendColor(paint, baseVertex, vertexCount);
        else
            builder.AppendColors(colors, baseVertex);
        builder.AppendIndices(indices, baseVertex, Mirrors(world));
        SourceCount++;
    }

    /// <summary>
    /// Closes every chunk and returns them, ordered by cell (X, then Z) and fill order within a cell.
    /// The batcher is empty afterwards and can be reused.
    /// </summary>
    public List<MeshChunk> Build()
    {
        var result = new List<MeshChunk>();
        foreach (var key in _cells.Keys.OrderBy(k => k.X).ThenBy(k => k.Z))
        {
            var cell = _cells[key];
            result.AddRange(cell.Done);
            if (cell.Open.VertexCount > 0)
                result.Add(cell.Open.ToChunk());
        }
        _cells.Clear();
        SourceCount = 0;
        return result;
    }

    /// <summary>
    /// Copies a chunk into raylib-owned memory and uploads it to the GPU (needs an open window).
    /// Release the result with <c>Raylib.UnloadMesh</c>; draw it with <c>Matrix4x4.Identity</c>.
    /// </summary>
    public static unsafe Mesh Upload(MeshChunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var mesh = new Mesh(chunk.VertexCount, chunk.TriangleCount);
        // Alloc* use raylib's allocator, so UnloadMesh frees these buffers correctly.
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        // Zeroed texture coordinates: the lit shader declares the attribute, and an unfilled buffer
        // would hand it whatever the driver left in memory.
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        chunk.Positions.CopyTo(mesh.VerticesAs<float>());
        chunk.Normals.CopyTo(mesh.NormalsAs<float>());
        chunk.Colors.CopyTo(mesh.ColorsAs<byte>());
        chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2208", Justification = "Names the parameter of the public method it checks for.")]
    private static int Validate(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, int indexCount)
    {
        if (positions.Length == 0 || positions.Length % 3 != 0)
            throw new ArgumentException("Positions must hold x, y, z per vertex.", nameof(positions));
        if (normals.Length != positions.Length)
            throw new ArgumentException("Need exactly one normal per vertex.", nameof(normals));
        if (indexCount == 0 || indexCount % 3 != 0)
            throw new ArgumentException("Indices must describe whole triangles.", "indices");
        int vertexCount = positions.Length / 3;
        if (vertexCount > MaxVerticesPerChunk)
            throw new ArgumentException($"A single source has {vertexCount} vertices; split it first.", nameof(positions));
        return vertexCount;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2208", Justification = "Names the parameter of the public method it checks for.")]
    private static void CheckIndex(int index, int vertexCount)
    {
        if ((uint)index >= (uint)vertexCount)
            throw new ArgumentOutOfRangeException("indices", index, $"Index outside the source's {vertexCount} vertices.");
    }

    // A mirroring transform flips triangle winding; swap two corners so back-face culling still agrees.
    private static bool Mirrors(in Matrix4x4 world) => world.GetDeterminant() < 0f;

    private ChunkBuilder Target(ReadOnlySpan<float> positions, int vertexCount, in Matrix4x4 world)
    {
        if (vertexCount > _maxVertices)
            throw new ArgumentException($"A single source has {vertexCount} vertices, over the chunk budget of {_maxVertices}.", nameof(positions));
        var key = CellOf(positions, world, _cellSize);
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new Cell(NewChunk());
            _cells.Add(key, cell);
        }
        if (cell.Open.VertexCount + vertexCount > _maxVertices)
        {
            cell.Done.Add(cell.Open.ToChunk());
            cell.Open = NewChunk();
        }
        return cell.Open;
    }

    /// <summary>The XZ grid cell a source falls in (the cell of its bounds' centre); (0, 0) for a cell size of 0.</summary>
    public static (int X, int Z) CellOf(ReadOnlySpan<float> positions, in Matrix4x4 world, float cellSize)
    {
        if (!(cellSize > 0f) || positions.Length < 3)
            return (0, 0);
        var centre = Vector3.Transform(LocalCentre(positions), world);
        return ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
    }

    private static Vector3 LocalCentre(ReadOnlySpan<float> positions)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < positions.Length; i += 3)
        {
            var p = new Vector3(positions[i], positions[i + 1], positions[i + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    // Sized for what is still expected, up to one chunk's budget.
    private ChunkBuilder NewChunk() => new(
        Math.Min(Math.Max(_expectedVertices, 256), _maxVertices),
        Math.Min(Math.Max(_expectedIndices, 384), 3 * 2 * _maxVertices));

    private sealed class Cell(ChunkBuilder open)
    {
        public ChunkBuilder Open = open;
        public readonly List<MeshChunk> Done = [];
    }

    // Plain arrays grown by doubling, written through spans: merging a city is millions of element writes,
    // and a call per element (List.Add cannot be inlined into ahead-of-time compiled code) made the first
    // merge of a fresh process several times slower than the copying itself.
    private sealed class ChunkBuilder(int vertexCapacity, int indexCapacity)
    {
        private float[] _positions = new float[3 * vertexCapacity];
        private float[] _normals = new float[3 * vertexCapacity];
        private byte[] _colors = new byte[4 * vertexCapacity];
        private ushort[] _indices = new ushort[indexCapacity];
        private int _indexCount;
        private Vector3 _min = new(float.MaxValue);
        private Vector3 _max = new(float.MinValue);

        public int VertexCount { get; private set; }

        public int Append(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, in Matrix4x4 world)
        {
            int baseVertex = VertexCount;
            int count = positions.Length / 3;
            Reserve(count);
            var outPositions = _positions.AsSpan(baseVertex * 3, count * 3);
            var outNormals = _normals.AsSpan(baseVertex * 3, count * 3);
            // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            var min = _min;
            var max = _max;
            for (int i = 0; i < outPositions.Length; i += 3)
            {
                var p = Vector3.Transform(new Vector3(positions[i], positions[i + 1], positions[i + 2]), world);
                var n = Vector3.TransformNormal(new Vector3(normals[i], normals[i + 1], normals[i + 2]), normalMatrix);
                float length = n.Length();
                n = length > 1e-12f ? n / length : Vector3.UnitY;
                outPositions[i] = p.X;
                outPositions[i + 1] = p.Y;
                outPositions[i + 2] = p.Z;
                outNormals[i] = n.X;
                outNormals[i + 1] = n.Y;
                outNormals[i + 2] = n.Z;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            _min = min;
            _max = max;
            VertexCount += count;
            return baseVertex;
        }

        /// <summary>Colours for the vertices the last <see cref="Append"/> added, 4 bytes each.</summary>
        public void AppendColors(ReadOnlySpan<byte> colors, int baseVertex) => colors.CopyTo(_colors.AsSpan(baseVertex * 4));

        public void AppendColor(Color color, int baseVertex, int vertexCount)
        {
            var outColors = _colors.AsSpan(baseVertex * 4, vertexCount * 4);
            for (int i = 0; i < outColors.Length; i += 4)
            {
                outColors[i] = color.R;
                outColors[i + 1] = color.G;
                outColors[i + 2] = color.B;
                outColors[i + 3] = color.A;
            }
        }

        public void AppendIndices(ReadOnlySpan<int> indices, int baseVertex, bool mirrored)
        {
            if (_indexCount + indices.Length > _indices.Length)
                Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices.Length));
            var outIndices = _indices.AsSpan(_indexCount, indices.Length);
            for (int i = 0; i < indices.Length; i += 3)
            {
                outIndices[i] = (ushort)(baseVertex + indices[i]);
                outIndices[i + 1] = (ushort)(baseVertex + indices[mirrored ? i + 2 : i + 1]);
                outIndices[i + 2] = (ushort)(baseVertex + indices[mirrored ? i + 1 : i + 2]);
            }
            _indexCount += indices.Length;
        }

        // Arrays filled exactly (the batcher was told what to expect) are handed over as they are.
        public MeshChunk ToChunk() =>
            new(Exact(_positions, VertexCount * 3), Exact(_normals, VertexCount * 3),
                Exact(_colors, VertexCount * 4), Exact(_indices, _indexCount), _min, _max);

        private static T[] Exact<T>(T[] array, int count) => array.Length == count ? array : array.AsSpan(0, count).ToArray();

        private void Reserve(int vertices)
        {
            int needed = VertexCount + vertices;
            if (needed * 3 <= _positions.Length)
                return;
            int capacity = Math.Max(_positions.Length / 3 * 2, needed);
            Array.Resize(ref _positions, capacity * 3);
            Array.Resize(ref _normals, capacity * 3);
            Array.Resize(ref _colors, capacity * 4);
        }
    }
}
