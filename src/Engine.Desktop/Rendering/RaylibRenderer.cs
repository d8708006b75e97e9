using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Desktop.Diagnostics;
using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.Desktop.UI;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using Raylib_cs;
using EngineBounds = CityPatrol.Engine.Rendering.BoundingBox;
using EngineCamera = CityPatrol.Engine.Rendering.Camera;
using EngineColor = CityPatrol.Engine.Rendering.Color;
using EngineMaterial = CityPatrol.Engine.Rendering.Material;
using EngineMesh = CityPatrol.Engine.Rendering.Mesh;
using EngineTexture = CityPatrol.Engine.Rendering.Texture;
using UiImage = CityPatrol.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene and interface with raylib, once per frame from inside the runtime's frame:
/// cameras with a target texture first, then the screen camera (merged static chunks, then the other
/// renderers culled by their bounds, then see-through ones back to front), then the interface, then the
/// frame-time overlay. Uploads meshes and textures on first use and merges static geometry when a scene loads.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int UploadsAheadPerFrame = 8;

    // What a camera that draws nothing that moves goes through instead of the moving renderers.
    private static readonly List<MeshRenderer> NoRenderers = [];

    private readonly GameRuntime _runtime;
    private readonly Log _log;
    private readonly LitShader _lit;
    private readonly RlMaterial _unlit;
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly UiRenderer _ui;
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<EngineCamera> _textureCameras = [];
    private readonly List<GpuRenderTarget> _renderTargets = [];
    private readonly List<StaticChunkSet> _static = [];
    private readonly Dictionary<(int X, int Z), StaticCell> _cells = [];
    private readonly Dictionary<MeshRenderer, (int X, int Z)> _cellOf = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(int X, int Z)> _dirtyCells = [];
    private readonly List<MeshRenderer> _dynamic = new(256);
    private readonly List<StaticCell> _cellsToMerge = [];
    private readonly Dictionary<(int X, int Z), StaticCell> _previousCells = [];
    private readonly Dictionary<EngineMesh, int> _meshHashes = new(ReferenceEqualityComparer.Instance);
    private readonly EnabledSet<MeshRenderer> _enabledRenderers;
    private readonly EnabledSet<EngineCamera> _enabledCameras;
    private readonly EnabledSet<DirectionalLight> _enabledSuns;
    private int _dynamicVersion = -1;
    private int _staticVersion;
    private int _recordedStaticVersion = -1;
    private readonly List<RecordedChunk> _recordedChunks = [];
    private readonly HashSet<object> _keep = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiImage> _images = [];
    private readonly FontWarmup _fontWarmup;

    // What the loaded scene may draw later (hidden objects and panels, cars not yet in view), uploaded a few
    // at a time once the scene is on screen, so a first sight of them neither waits nor allocates mid-ride.
    private readonly Queue<object> _uploadsAhead = new();
    private readonly HashSet<object> _queuedAhead = new(ReferenceEqualityComparer.Instance);

    // Cameras of the loaded scene that draw into a texture; one that is off then (a map kept hidden until the
    // ride starts) draws its picture once ahead, so its render texture and the driver's first use of it are
    // behind the player before the picture is first shown.
    private readonly Queue<EngineCamera> _camerasAhead = new();

    // Frames after a load before the work ahead (uploads, font sizes, cameras that are off) starts: the scene's
    // first frame gets none.
    private int _workAheadSkip;
    private TransparentDraw[] _transparent = new TransparentDraw[64];

    // A pass's draw distance per layer bit, as the recorder is told it.
    private readonly float[] _layerDistances = new float[32];
    private bool _staticDirty = true;
    private bool _disposed;
    private int _drawCalls;
    private long _staticTriangles;
    private long _objectTriangles;
    private int _objectDraws;
    private string? _screenshotPath;

    // What the lit shader was last given, so unchanged uniforms are not sent again.
    private uint _litTexture = uint.MaxValue;
    private Vector3 _litEmission = new(float.NaN);

    public RaylibRenderer(GameRuntime runtime, FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(fonts);
        _runtime = runtime;
        _log = runtime.Log;
        Fonts = fonts;
        _lit = LitShader.Load();
        if (!_lit.IsValid)
        {
            _log.Error("The lit shader did not compile; the world is drawn with raylib's default shader.");
        }

        _unlit = Raylib.LoadMaterialDefault();
        _meshes = new GpuMeshCache();
        _textures = new GpuTextureCache(_log);
        _ui = new UiRenderer(fonts, _textures, _log);
        _fontWarmup = new FontWarmup(fonts);
        _enabledRenderers = EnabledSet<MeshRenderer>.Of(runtime);
        _enabledCameras = EnabledSet<EngineCamera>.Of(runtime);
        _enabledSuns = EnabledSet<DirectionalLight>.Of(runtime);
        _enabledRenderers.Removed += OnRendererRemoved;
        runtime.Scenes.Loaded += OnSceneLoaded;
    }

    public FontLibrary Fonts { get; }

    /// <summary>Drawn last when visible (F3).</summary>
    public FrameTimeOverlay? Overlay { get; set; }

    /// <summary>Draw calls of the last finished frame: mesh draws plus interface batches.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh draws of the last finished frame, without the interface.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Of <see cref="MeshDrawCalls"/>, the draws of single renderers (the rest are merged static chunks).</summary>
    public int ObjectDrawCalls { get; private set; }

    /// <summary>Triangles of the merged static chunks drawn in the last finished frame, every camera's pass counted.</summary>
    public long StaticTriangles { get; private set; }

    /// <summary>Triangles of the single renderers drawn in the last finished frame, every camera's pass counted.</summary>
    public long ObjectTriangles { get; private set; }

    /// <summary>Edge of the grid cells static geometry is merged by (takes effect at the next scene load).</summary>
    public float StaticCellSize { get; set; } = StaticBatchBuilder.DefaultCellSize;

    /// <summary>Merged static chunks uploaded for the current scene.</summary>
    public int StaticChunkCount { get; private set; }

    /// <summary>Static renderers the chunks stand for.</summary>
    public int StaticRendererCount => _cellOf.Count;

    /// <summary>How many times a single cell of merged geometry was rebuilt (a merged renderer switched off).</summary>
    public int StaticCellRebuilds { get; private set; }

    /// <summary>How many times all merged geometry was rebuilt (a scene load).</summary>
    public int StaticFullRebuilds { get; private set; }

    /// <summary>Cells of merged geometry a scene load kept from the scene before instead of merging them again.</summary>
    public int StaticCellsReused { get; private set; }

    /// <summary>Told every draw while set, for replaying the frames elsewhere; null (the default) records nothing.</summary>
    public IFrameRecorder? Recorder
    {
        get => _recorder;
        set
        {
            _recorder = value;
            _ui.Recorder = value;
            _recordedStaticVersion = -1;
        }
    }

    private IFrameRecorder? _recorder;

    /// <summary>The outcome of the last screenshot request: its path and whether it was written.</summary>
    public (string Path, bool Saved)? LastScreenshot { get; private set; }

    /// <summary>Saves the next frame, everything drawn, as a PNG (the folder is created).</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshotPath = path;
        LastScreenshot = null;
    }

    /// <summary>The window changed size: font atlases are re-rasterised at the new sizes. Call outside drawing.</summary>
    public void OnResized()
    {
        Fonts.Clear();
        _fontWarmup.Plan(_runtime);
    }

    public void Render(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _drawCalls = 0;
        _staticTriangles = 0;
        _objectTriangles = 0;
        _objectDraws = 0;
        _litTexture = uint.MaxValue;
        _litEmission = new Vector3(float.NaN);
        var workAhead = _workAheadSkip == 0;
        if (workAhead)
        {
            _fontWarmup.Step();
            UploadAhead();
        }
        else
        {
            _workAheadSkip--;
        }

        if (_staticDirty)
        {
            RebuildStaticBatches();
        }
        else if (_dirtyCells.Count > 0)
        {
            RebuildDirtyCells();
        }

        RefreshDynamicRenderers();
        if (_recorder is { } recorder && _recordedStaticVersion != _staticVersion)
        {
            RecordStaticChunks(recorder);
        }

        _cameras.Clear();
        for (var i = 0; i < _enabledCameras.Count; i++)
        {
            _cameras.Add(_enabledCameras.Items[i]);
        }

        var settings = runtime.TryGetService<RenderSettings>() ?? DefaultSettings;
        SetLighting(runtime, settings);

        // Textures the interface shows must be ready before the screen is drawn.
        CameraSelection.TextureCameras(_cameras, _textureCameras);
        foreach (var camera in _textureCameras)
        {
            DrawIntoTexture(camera, camera.Target!, settings);
        }

        if (workAhead)
        {
            DrawCameraAhead(settings);
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var meshDraws = 0;
        Raylib.BeginDrawing();
        try
        {
            var main = CameraSelection.FindMain(_cameras);
            if (main is not null)
            {
                Raylib.ClearBackground(ToRaylib(main.Background));
                DrawWorld(main, settings, height > 0 ? (float)width / height : 1f, null);
            }
            else
            {
                Raylib.ClearBackground(RlColor.Black);
            }

            meshDraws = _drawCalls;
            if (runtime.TryGetService<UiSystem>() is { } ui)
            {
                _drawCalls += _ui.Draw(ui.DrawList, ui.ScreenSize);
            }

            if (Overlay is { Visible: true } overlay)
            {
                _drawCalls += overlay.Draw(Fonts, width, DrawCalls);
            }

            if (_screenshotPath is { } path)
            {
                _screenshotPath = null;
                var saved = SaveScreenshot(path);
                LastScreenshot = (path, saved);
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }

        _recorder?.EndFrame();
        MeshDrawCalls = meshDraws;
        DrawCalls = _drawCalls;
        ObjectDrawCalls = _objectDraws;
        StaticTriangles = _staticTriangles;
        ObjectTriangles = _objectTriangles;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.Scenes.Loaded -= OnSceneLoaded;
        _enabledRenderers.Removed -= OnRendererRemoved;
        if (ReferenceEquals(_runtime.Renderer, this))
        {
            _runtime.Renderer = null;
        }

        FreeStaticBatches();
        foreach (var target in _renderTargets)
        {
            Raylib.UnloadRenderTexture(target.RenderTexture);
        }

        _renderTargets.Clear();
        _ui.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        Raylib.UnloadMaterial(_unlit);
    }

    private static readonly RenderSettings DefaultSettings = new();

    private void OnSceneLoaded(Scene scene)
    {
        // Runs at the end of a frame, outside drawing: a safe moment to free GPU memory.
        _staticDirty = true;
        FreeUnreferenced();
        _workAheadSkip = 1;
        _fontWarmup.Plan(_runtime);
    }

    private void UploadAhead()
    {
        for (var n = 0; n < UploadsAheadPerFrame && _uploadsAhead.TryDequeue(out var next); n++)
        {
            switch (next)
            {
                case EngineMesh mesh:
                    _meshes.Get(mesh);
                    break;
                case EngineTexture texture:
                    _textures.Get(texture);
                    break;
                case Sprite sprite:
                    _textures.Get(sprite);
                    break;
            }
        }
    }

    /// <summary>Draws the next camera of <see cref="_camerasAhead"/> that is off into its texture, at most one a frame.</summary>
    private void DrawCameraAhead(RenderSettings settings)
    {
        while (_camerasAhead.TryDequeue(out var camera))
        {
            // One that is on draws anyway; one gone, or without a texture now, has nothing to draw ahead.
            if (camera.IsDestroyed || camera.IsActiveAndEnabled || camera.Target is not { } texture)
            {
                continue;
            }

            // Not a picture anyone sees: a recording keeps to the passes that are shown.
            var recorder = _recorder;
            _recorder = null;
            try
            {
                DrawIntoTexture(camera, texture, settings);
            }
            finally
            {
                _recorder = recorder;
            }

            _log.Info($"Camera \"{camera.GameObject.Name}\" drew ahead into its texture \"{texture.Name}\" while it is off.");
            return;
        }
    }

    private void DrawIntoTexture(EngineCamera camera, RenderTarget texture, RenderSettings settings)
    {
        var target = RenderTextureFor(texture);
        Raylib.BeginTextureMode(target.RenderTexture);
        Raylib.ClearBackground(ToRaylib(camera.Background));
        DrawWorld(camera, settings, (float)texture.Width / texture.Height, target.RenderTexture);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Frees meshes and textures that nothing in the loaded world refers to any more, and queues those it does
    /// refer to (the merged static geometry aside) for uploading ahead of their first sight.
    /// </summary>
    private void FreeUnreferenced()
    {
        _keep.Clear();
        _renderers.Clear();
        _runtime.FindObjectsOfType(_renderers, includeInactive: true);
        _uploadsAhead.Clear();
        _queuedAhead.Clear();
        foreach (var r in _renderers)
        {
            if (r.Mesh is { } mesh)
            {
                _keep.Add(mesh);
                if (!r.IsStatic && mesh.VertexCount > 0)
                {
                    QueueAhead(mesh);
                }
            }

            if (r.Material?.Texture is { } texture)
            {
                _keep.Add(texture);
                QueueAhead(texture);
            }
        }

        _images.Clear();
        _runtime.FindObjectsOfType(_images, includeInactive: true);
        foreach (var image in _images)
        {
            if (image.Sprite is { } sprite)
            {
                _keep.Add(sprite);
                if (sprite.RenderTarget is { } shown)
                {
                    _keep.Add(shown);
                }
                else
                {
                    QueueAhead(sprite);
                }
            }
        }

        _cameras.Clear();
        _camerasAhead.Clear();
        _runtime.FindObjectsOfType(_cameras, includeInactive: true);

        // Lowest depth first, as cameras draw: a picture that another camera shows is there before that camera draws.
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var camera in _cameras)
        {
            if (camera.Target is { } target)
            {
                _keep.Add(target);
                _camerasAhead.Enqueue(camera);
            }
        }

        _queuedAhead.Clear();
        _meshes.RetainOnly(_keep);
        _textures.RetainOnly(_keep);
        FreeRenderTargets(_keep);
        _renderers.Clear();
        _images.Clear();
        _cameras.Clear();
        _keep.Clear();
    }

    // Many renderers share a mesh or a texture (every wheel, every limb of a rider): each goes in the queue once.
    private void QueueAhead(object resource)
    {
        if (_queuedAhead.Add(resource))
        {
            _uploadsAhead.Enqueue(resource);
        }
    }

    /// <summary>Frees the render textures of targets that no camera or image of the loaded world uses.</summary>
    private void FreeRenderTargets(HashSet<object> keep)
    {
        for (var i = _renderTargets.Count - 1; i >= 0; i--)
        {
            var gpu = _renderTargets[i];
            if (keep.Contains(gpu.Target))
            {
                continue;
            }

            Raylib.UnloadRenderTexture(gpu.RenderTexture);
            if (ReferenceEquals(gpu.Target.BackendHandle, gpu))
            {
                gpu.Target.BackendHandle = null;
            }

            _renderTargets.RemoveAt(i);
        }
    }

    // A merged renderer that is switched off or destroyed must vanish: only its cell is merged again.
    private void OnRendererRemoved(MeshRenderer renderer)
    {
        if (_cellOf.TryGetValue(renderer, out var cell))
        {
            _dirtyCells.Add(cell);
        }
    }

    // The renderers drawn one by one: every enabled one not merged. Rebuilt only when one is switched on or off.
    private void RefreshDynamicRenderers()
    {
        if (_dynamicVersion == _enabledRenderers.Version)
        {
            return;
        }

        _dynamicVersion = _enabledRenderers.Version;
        _dynamic.Clear();
        var all = _enabledRenderers.Items;
        for (var i = 0; i < all.Count; i++)
        {
            if (!_cellOf.ContainsKey(all[i]))
            {
                _dynamic.Add(all[i]);
            }
        }
    }

    private void RebuildStaticBatches()
    {
        var started = Stopwatch.GetTimestamp();
        _staticDirty = false;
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
        _static.Clear();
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
        _dynamicVersion = -1;
        StaticFullRebuilds++;
        StaticCellsReused += reused;
        if (_cellOf.Count > 0)
        {
            _log.Info($"Merged {_cellOf.Count} static renderers into {StaticChunkCount} chunks ({reused} of {_cells.Count} cells kept from the scene before) in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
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
            UploadCell(cell);
            cell.Fingerprint = 0;
            StaticCellRebuilds++;
            _log.Info($"Merged cell ({key.X}, {key.Z}) again: {cell.Renderers.Count} static renderers.");
        }

        _dirtyCells.Clear();
        FlattenCells();
        _dynamicVersion = -1;
    }

    private (int X, int Z) CellOf(MeshRenderer r) =>
        StaticMeshBatcher.CellOf(MemoryMarshal.Cast<Vector3, float>(r.Mesh!.Positions.AsSpan()), r.Transform.LocalToWorld, StaticCellSize);

    private void UploadCell(StaticCell cell)
    {
        _cellsToMerge.Add(cell);
        MergeAndUpload(_cellsToMerge);
        _cellsToMerge.Clear();
    }

    // Merging is CPU work on each cell's own renderers, so cells merge side by side on worker threads: the
    // renderers' world matrices were brought up to date on this thread when they were sorted into cells, and
    // the workers only read. Uploading stays on this thread, which owns the GL context.
    private void MergeAndUpload(List<StaticCell> cells)
    {
        if (cells.Count == 1)
        {
            cells[0].Plan = StaticBatchBuilder.Build(cells[0].Renderers, StaticCellSize);
        }
        else if (cells.Count > 1)
        {
            try
            {
                Parallel.For(0, cells.Count, i => cells[i].Plan = StaticBatchBuilder.Build(cells[i].Renderers, StaticCellSize));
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
        _static.Clear();
        var chunks = 0;
        foreach (var cell in _cells.Values)
        {
            foreach (var set in cell.Sets)
            {
                _static.Add(set);
                chunks += set.Meshes.Length;
            }
        }

        StaticChunkCount = chunks;
        _staticVersion++;
    }

    private void RecordStaticChunks(IFrameRecorder recorder)
    {
        _recordedStaticVersion = _staticVersion;
        _recordedChunks.Clear();
        foreach (var set in _static)
        {
            var e = set.Group.Emission;
            for (var i = 0; i < set.Meshes.Length; i++)
            {
                _recordedChunks.Add(new RecordedChunk(set.Meshes[i], set.Bounds[i].Min, set.Bounds[i].Max, set.Group.Unlit,
                    new Vector3(e.R, e.G, e.B), set.Group.Layers));
            }
        }

        recorder.StaticChunks(_recordedChunks);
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

    private void FreeStaticBatches()
    {
        foreach (var cell in _cells.Values)
        {
            FreeCell(cell);
        }

        _cells.Clear();
        _cellOf.Clear();
        _static.Clear();
        StaticChunkCount = 0;
    }

    private void SetLighting(GameRuntime runtime, RenderSettings settings)
    {
        var sun = _enabledSuns.FirstOrDefault();
        if (sun is not null)
        {
            var c = sun.Color * sun.Intensity;
            _lit.SetSun(sun.Transform.Forward, new Vector3(c.R, c.G, c.B));
            _recorder?.BeginFrame(sun.Transform.Forward, new Vector3(c.R, c.G, c.B), new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B));
        }
        else
        {
            _lit.SetSun(-Vector3.UnitY, Vector3.Zero);
            _recorder?.BeginFrame(-Vector3.UnitY, Vector3.Zero, new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B));
        }

        var a = settings.Ambient;
        _lit.SetAmbient(new Vector3(a.R, a.G, a.B));
    }

    private void DrawWorld(EngineCamera camera, RenderSettings settings, float aspect, RenderTexture2D? target)
    {
        var view = CameraView.Of(camera, aspect);
        var fog = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        var fogOn = settings.FogEnabled && camera.Fog;
        if (fogOn)
        {
            _lit.SetFog(fog, settings.FogStart, settings.FogEnd);
        }
        else
        {
            _lit.SetFogOff(fog);
        }

        var mask = camera.CullingMask;
        if (_recorder is { } recorder)
        {
            for (var bit = 0; bit < _layerDistances.Length; bit++)
            {
                _layerDistances[bit] = camera.LayerDistance(1 << bit);
            }

            recorder.BeginPass(target, ToRaylib(camera.Background), view, fog, fogOn ? settings.FogStart : float.PositiveInfinity,
                fogOn ? settings.FogEnd : float.PositiveInfinity, camera.DrawStatic ? mask : 0, _layerDistances);
        }

        _lit.SetCameraPosition(view.Position);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Camera3D);
        if (camera.DrawStatic)
        {
            DrawStatic(view, mask, camera);
        }

        var transparentCount = 0;
        foreach (var r in camera.DrawMoving ? _dynamic : NoRenderers)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material || (r.Layers & mask) == 0
                || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            var reach = camera.LayerDistance(r.Layers);
            if (!view.Frustum.Intersects(bounds) || bounds.DistanceSquaredTo(view.Position) > reach * reach)
            {
                continue;
            }

            if (material.Transparent)
            {
                if (transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, _transparent.Length * 2);
                }

                var d = Vector3.DistanceSquared(bounds.Center, view.Position);
                _transparent[transparentCount++] = new TransparentDraw(r, world, d, material.Queue);
                continue;
            }

            DrawObject(mesh, material, world);
        }

        if (transparentCount > 0)
        {
            _transparent.AsSpan(0, transparentCount).Sort(TransparentDraw.BackToFront);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparentCount; i++)
            {
                var t = _transparent[i];
                DrawObject(t.Renderer.Mesh!, t.Renderer.Material!, t.World);
                _transparent[i] = default;
            }

            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        _recorder?.EndPass();
    }

    private void DrawStatic(in CameraView view, int mask, EngineCamera camera)
    {
        foreach (var set in _static)
        {
            var group = set.Group;
            if ((group.Layers & mask) == 0)
            {
                continue;
            }

            var reach = camera.LayerDistance(group.Layers);
            var reachSquared = reach * reach;

            RlMaterial material;
            if (group.Unlit)
            {
                SetUnlit(RlColor.White, null);
                material = _unlit;
            }
            else
            {
                _lit.SetDrawColor(RlColor.White);
                SetLitTexture(null);
                SetLitEmission(group.Emission);
                material = _lit.Material;
            }

            for (var i = 0; i < set.Meshes.Length; i++)
            {
                if (view.Frustum.Intersects(set.Bounds[i]) && set.Bounds[i].DistanceSquaredTo(view.Position) <= reachSquared)
                {
                    Raylib.DrawMesh(set.Meshes[i], material, Matrix4x4.Identity);
                    _drawCalls++;
                    _staticTriangles += set.Meshes[i].TriangleCount;
                }
            }
        }
    }

    // A camera's picture as a texture; null until that camera has drawn.
    private Texture2D? PictureOf(EngineMaterial material)
    {
        if (material.Picture is not { } picture || GpuRenderTarget.Of(picture) is not { } gpu)
        {
            return null;
        }

        _recorder?.Texture(gpu.Texture);
        return gpu.Texture;
    }

    private void DrawObject(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world)
    {
        var gpu = _meshes.Get(mesh);
        var texture = material.Texture is { } t ? _textures.Get(t) : PictureOf(material);
        var color = ToRaylib(material.Color);

        // raylib's matrices are column-major: System.Numerics ones go in transposed.
        var transform = Matrix4x4.Transpose(world);
        if (material.Unlit)
        {
            SetUnlit(color, texture);
            Raylib.DrawMesh(gpu, _unlit, transform);
        }
        else
        {
            _lit.SetDrawColor(color);
            SetLitTexture(texture);
            SetLitEmission(material.Emission);
            Raylib.DrawMesh(gpu, _lit.Material, transform);
        }

        _drawCalls++;
        _objectDraws++;
        _objectTriangles += gpu.TriangleCount;
        _recorder?.Object(gpu, texture, color, material.Unlit, new Vector3(material.Emission.R, material.Emission.G, material.Emission.B),
            material.Transparent, transform);
    }

    private unsafe void SetUnlit(RlColor color, Texture2D? texture)
    {
        ref var map = ref _unlit.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = color;
        map.Texture = texture ?? LitShader.DefaultTexture;
    }

    private void SetLitTexture(Texture2D? texture)
    {
        var id = texture?.Id ?? 0u;
        if (id != _litTexture)
        {
            _lit.SetTexture(texture);
            _litTexture = id;
        }
    }

    private void SetLitEmission(EngineColor emission)
    {
        var e = new Vector3(emission.R, emission.G, emission.B);
        if (e != _litEmission)
        {
            _lit.SetEmissive(e);
            _litEmission = e;
        }
    }

    private GpuRenderTarget RenderTextureFor(RenderTarget target)
    {
        if (target.BackendHandle is GpuRenderTarget existing && ReferenceEquals(existing.Owner, this))
        {
            return existing;
        }

        var texture = Raylib.LoadRenderTexture(Math.Max(target.Width, 1), Math.Max(target.Height, 1));
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        var gpu = new GpuRenderTarget(this, target, texture);
        target.BackendHandle = gpu;
        _renderTargets.Add(gpu);
        return gpu;
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var saved = ScreenCapture.SavePng(path);
            if (saved)
            {
                _log.Info($"Screenshot saved to {path}");
            }
            else
            {
                _log.Error($"Screenshot could not be written to {path}");
            }

            return saved;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Error($"Screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    internal static RlColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private sealed record StaticChunkSet(StaticBatchGroup Group, RlMesh[] Meshes, EngineBounds[] Bounds);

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
