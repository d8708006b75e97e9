using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Rendering;
using Raylib_cs;
using EngineBounds = CityPatrol.Engine.Rendering.BoundingBox;
using EngineMesh = CityPatrol.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>A group of merged static chunks that share shading and layers, with each chunk's world bounds.</summary>
internal sealed record StaticChunkSet(StaticBatchGroup Group, RlMesh[] Meshes, EngineBounds[] Bounds);

/// <summary>
/// The static world merged by grid cell into a few large meshes on the GPU: built when a scene loads (cells
/// made of the same renderers as the scene before keep their chunks), a single cell merged again when one of its
/// renderers is switched off. Also keeps the list of the renderers drawn one by one: every enabled one not merged.
/// </summary>
internal sealed class StaticWorldBatches : IDisposable
{
    private readonly Log _log;
    private readonly EnabledSet<MeshRenderer> _enabledRenderers;
    private readonly List<StaticChunkSet> _sets = [];
    private readonly Dictionary<(int X, int Z), StaticCell> _cells = [];
    private readonly Dictionary<MeshRenderer, (int X, int Z)> _cellOf = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(int X, int Z)> _dirtyCells = [];
    private readonly List<MeshRenderer> _singles = new(256);
    private readonly List<StaticCell> _cellsToMerge = [];
    private readonly Dictionary<(int X, int Z), StaticCell> _previousCells = [];
    private readonly Dictionary<EngineMesh, int> _meshHashes = new(ReferenceEqualityComparer.Instance);
    private int _singlesVersion = -1;
    private bool _dirty = true;

    public StaticWorldBatches(GameRuntime runtime)
    {
        _log = runtime.Log;
        _enabledRenderers = EnabledSet<MeshRenderer>.Of(runtime);
        _enabledRenderers.Removed += OnRendererRemoved;
    }

    /// <summary>Edge of the grid cells static geometry is merged by (takes effect at the next full rebuild).</summary>
    public float CellSize { get; set; } = StaticBatchBuilder.DefaultCellSize;

    /// <summary>The merged chunks, by shading group.</summary>
    public IReadOnlyList<StaticChunkSet> Sets => _sets;

    /// <summary>The renderers drawn one by one, brought up to date by <see cref="Update"/>.</summary>
    public List<MeshRenderer> Singles => _singles;

    /// <summary>Grows each time the merged chunks change.</summary>
    public int Version { get; private set; }

    public int ChunkCount { get; private set; }

    public int RendererCount => _cellOf.Count;

    public int CellRebuilds { get; private set; }

    public int FullRebuilds { get; private set; }

    public int CellsReused { get; private set; }

    /// <summary>A scene loaded: everything is merged again at the next <see cref="Update"/>.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>Merges what changed since the last frame and refreshes <see cref="Singles"/>.</summary>
    public void Update()
    {
        if (_dirty)
        {
            RebuildAll();
        }
        else if (_dirtyCells.Count > 0)
        {
            RebuildDirtyCells();
        }

        RefreshSingles();
    }

    public void Dispose()
    {
        _enabledRenderers.Removed -= OnRendererRemoved;
        foreach (var cell in _cells.Values)
        {
            FreeCell(cell);
        }

        _cells.Clear();
        _cellOf.Clear();
        _sets.Clear();
        ChunkCount = 0;
    }

    // A merged renderer that is switched off or destroyed must vanish: only its cell is merged again.
    private void OnRendererRemoved(MeshRenderer renderer)
    {
        if (_cellOf.TryGetValue(renderer, out var cell))
        {
            _dirtyCells.Add(cell);
        }
    }

    // Rebuilt only when a renderer is switched on or off.
    private void RefreshSingles()
    {
        if (_singlesVersion == _enabledRenderers.Version)
        {
            return;
        }

        _singlesVersion = _enabledRenderers.Version;
        _singles.Clear();
        var all = _enabledRenderers.Items;
        for (var i = 0; i < all.Count; i++)
        {
            if (!_cellOf.ContainsKey(all[i]))
            {
                _singles.Add(all[i]);
            }
        }
    }

    private void RebuildAll()
    {
        var started = Stopwatch.GetTimestamp();
        _dirty = false;
        _dirtyCells.Clear();

        // The cells of the scene before, kept until the new cells are known: a cell built from the same
        // renderers (a restart, the next level) keeps its merged chunks.
        _previousCells.Clear();
        foreach (var (key, cell) in _cells)
        {
            _previousCells.Add(key, cell);
        }

        _cells.Clear();
        _cellOf.Clear();
        _sets.Clear();
        var all = _enabledRenderers.Items;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!StaticBatchBuilder.CanBatch(r))
            {
                continue;
            }

            var key = CellOf(r);
            if (!_cells.TryGetValue(key, out var cell))
            {
                cell = new StaticCell();
                _cells.Add(key, cell);
            }

            cell.Renderers.Add(r);
            _cellOf[r] = key;
        }

        var reused = 0;
        foreach (var (key, cell) in _cells)
        {
            cell.Fingerprint = StaticCellFingerprint.Of(cell.Renderers, _meshHashes);
            if (_previousCells.Remove(key, out var before) && before.Fingerprint == cell.Fingerprint)
            {
                cell.Sets.AddRange(before.Sets);
                reused++;
            }
            else
            {
                if (before is not null)
                {
                    FreeCell(before);
                }

                _cellsToMerge.Add(cell);
            }
        }

        MergeAndUpload(_cellsToMerge);
        _cellsToMerge.Clear();

        foreach (var stale in _previousCells.Values)
        {
            FreeCell(stale);
        }

        _previousCells.Clear();
        _meshHashes.Clear();
        FlattenCells();
        _singlesVersion = -1;
        FullRebuilds++;
        CellsReused += reused;
        if (_cellOf.Count > 0)
        {
            _log.Info($"Merged {_cellOf.Count} static renderers into {ChunkCount} chunks ({reused} of {_cells.Count} cells kept from the scene before) in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
        }
    }

    private void RebuildDirtyCells()
    {
        foreach (var key in _dirtyCells)
        {
            if (!_cells.TryGetValue(key, out var cell))
            {
                continue;
            }

            // What was switched off leaves the cell for good; switched on again, it is drawn on its own.
            cell.Renderers.RemoveAll(r => !StaticBatchBuilder.CanBatch(r) && _cellOf.Remove(r));
            FreeCell(cell);
            _cellsToMerge.Add(cell);
            MergeAndUpload(_cellsToMerge);
            _cellsToMerge.Clear();
            cell.Fingerprint = 0;
            CellRebuilds++;
            _log.Info($"Merged cell ({key.X}, {key.Z}) again: {cell.Renderers.Count} static renderers.");
        }

        _dirtyCells.Clear();
        FlattenCells();
        _singlesVersion = -1;
    }

    private (int X, int Z) CellOf(MeshRenderer r) =>
        StaticMeshBatcher.CellOf(MemoryMarshal.Cast<Vector3, float>(r.Mesh!.Positions.AsSpan()), r.Transform.LocalToWorld, CellSize);

    // Merging is CPU work on each cell's own renderers, so cells merge side by side on worker threads: the
    // renderers' world matrices were brought up to date on this thread when they were sorted into cells, and
    // the workers only read. Uploading stays on this thread, which owns the GL context.
    private void MergeAndUpload(List<StaticCell> cells)
    {
        if (cells.Count == 1)
        {
            cells[0].Plan = StaticBatchBuilder.Build(cells[0].Renderers, CellSize);
        }
        else if (cells.Count > 1)
        {
            try
            {
                Parallel.For(0, cells.Count, i => cells[i].Plan = StaticBatchBuilder.Build(cells[i].Renderers, CellSize));
            }
            catch (AggregateException e) when (e.InnerExceptions.Count > 0)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
            }
        }

        foreach (var cell in cells)
        {
            foreach (var group in cell.Plan!.Groups)
            {
                var meshes = new RlMesh[group.Chunks.Count];
                var bounds = new EngineBounds[group.Chunks.Count];
                for (var i = 0; i < meshes.Length; i++)
                {
                    var chunk = group.Chunks[i];
                    meshes[i] = StaticMeshBatcher.Upload(chunk);
                    bounds[i] = new EngineBounds(chunk.Min, chunk.Max);
                }

                cell.Sets.Add(new StaticChunkSet(group, meshes, bounds));
            }

            cell.Plan = null;
        }
    }

    private void FlattenCells()
    {
        _sets.Clear();
        var chunks = 0;
        foreach (var cell in _cells.Values)
        {
            foreach (var set in cell.Sets)
            {
                _sets.Add(set);
                chunks += set.Meshes.Length;
            }
        }

        ChunkCount = chunks;
        Version++;
    }

    private static void FreeCell(StaticCell cell)
    {
        foreach (var set in cell.Sets)
        {
            foreach (var mesh in set.Meshes)
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        cell.Sets.Clear();
    }

    private sealed class StaticCell
    {
        public List<MeshRenderer> Renderers { get; } = [];

        public List<StaticChunkSet> Sets { get; } = [];

        /// <summary>The cell's merged geometry between merging and uploading.</summary>
        public StaticBatchPlan? Plan { get; set; }

        /// <summary>What the cell was merged from (0 once it was merged again after a renderer left it).</summary>
        public long Fingerprint { get; set; }
    }
}
