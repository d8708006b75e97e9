using System.Diagnostics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Desktop.Diagnostics;
using CityPatrol.Engine.Desktop.UI;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using Raylib_cs;
using EngineCamera = CityPatrol.Engine.Rendering.Camera;
using EngineColor = CityPatrol.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene and interface with raylib, once per frame from inside the runtime's frame:
/// cameras with a target texture first, then the screen camera (merged static chunks, then the other
/// renderers culled by their bounds, then see-through ones back to front), then the interface, then the
/// frame-time overlay. The jobs are its parts': <see cref="StaticWorldBatches"/> merges the static world,
/// <see cref="UploadsAhead"/> uploads what the scene may show later, <see cref="CameraPasses"/> draws a camera,
/// <see cref="WorldLighting"/> lights it and <see cref="FrameCapture"/> takes screenshots and recordings.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private static readonly RenderSettings DefaultSettings = new();

    private readonly GameRuntime _runtime;
    private readonly WorldLighting _lighting;
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly GpuRenderTargetCache _targets = new();
    private readonly StaticWorldBatches _batches;
    private readonly UploadsAhead _ahead = new();
    private readonly CameraPasses _passes;
    private readonly FrameCapture _capture;
    private readonly UiRenderer _ui;
    private readonly FontWarmup _fontWarmup;
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<EngineCamera> _textureCameras = [];
    private readonly HashSet<object> _keep = new(ReferenceEqualityComparer.Instance);
    private readonly EnabledSet<EngineCamera> _enabledCameras;
    private readonly EnabledSet<DirectionalLight> _enabledSuns;

    // Frames after a load before the work ahead (uploads, font sizes, cameras that are off) starts: the scene's
    // first frame gets none.
    private int _workAheadSkip;
    private bool _disposed;

    // The signature of the last picture drawn and when it was drawn; null: the next frame draws whatever it shows.
    private int? _drawnSignature;
    private long _drawnAt;

    public RaylibRenderer(GameRuntime runtime, FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(fonts);
        _runtime = runtime;
        Fonts = fonts;
        _lighting = new WorldLighting(runtime.Log);
        _meshes = new GpuMeshCache();
        _textures = new GpuTextureCache(runtime.Log);
        _batches = new StaticWorldBatches(runtime);
        _passes = new CameraPasses(_lighting, _batches, _meshes, _textures, _targets);
        _capture = new FrameCapture(runtime.Log);
        _ui = new UiRenderer(fonts, _textures, runtime.Log);
        _fontWarmup = new FontWarmup(fonts);
        _enabledCameras = EnabledSet<EngineCamera>.Of(runtime);
        _enabledSuns = EnabledSet<DirectionalLight>.Of(runtime);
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
    public float StaticCellSize
    {
        get => _batches.CellSize;
        set => _batches.CellSize = value;
    }

    /// <summary>Merged static chunks uploaded for the current scene.</summary>
    public int StaticChunkCount => _batches.ChunkCount;

    /// <summary>Static renderers the chunks stand for.</summary>
    public int StaticRendererCount => _batches.RendererCount;

    /// <summary>How many times a single cell of merged geometry was rebuilt (a merged renderer switched off).</summary>
    public int StaticCellRebuilds => _batches.CellRebuilds;

    /// <summary>How many times all merged geometry was rebuilt (a scene load).</summary>
    public int StaticFullRebuilds => _batches.FullRebuilds;

    /// <summary>Cells of merged geometry a scene load kept from the scene before instead of merging them again.</summary>
    public int StaticCellsReused => _batches.CellsReused;

    /// <summary>Told every draw while set, for replaying the frames elsewhere; null (the default) records nothing.</summary>
    public IFrameRecorder? Recorder
    {
        get => _capture.Recorder;
        set
        {
            _capture.Recorder = value;
            _passes.Recorder = value;
            _ui.Recorder = value;
        }
    }

    /// <summary>Draw every frame even when the picture would be the same as the last (benchmarks of the drawing).</summary>
    public bool DrawEveryFrame { get; set; }

    /// <summary>Draw nothing (a minimised window); input is still read.</summary>
    public bool Suspended { get; set; }

    /// <summary>
    /// Whether the last frame was drawn: false when the window is suspended, or when nothing it would show had
    /// changed since the picture on screen (which is drawn again all the same every
    /// <see cref="FramePacing.StillRedrawSeconds"/>).
    /// </summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>The outcome of the last screenshot request: its path and whether it was written.</summary>
    public (string Path, bool Saved)? LastScreenshot => _capture.LastScreenshot;

    /// <summary>Saves the next frame, everything drawn, as a PNG (the folder is created).</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _capture.RequestScreenshot(path);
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
        _passes.ResetCounts();
        var workAhead = _workAheadSkip == 0;
        if (workAhead)
        {
            _fontWarmup.Step();
            _ahead.Step(_meshes, _textures);
        }
        else
        {
            _workAheadSkip--;
        }

        _batches.Update();
        _capture.RecordStatic(_batches);

        _cameras.Clear();
        for (var i = 0; i < _enabledCameras.Count; i++)
        {
            _cameras.Add(_enabledCameras.Items[i]);
        }

        var settings = runtime.TryGetService<RenderSettings>() ?? DefaultSettings;
        var sun = _enabledSuns.FirstOrDefault();
        var uiSystem = runtime.TryGetService<UiSystem>();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (!ShouldDraw(sun, settings, uiSystem, width, height))
        {
            // What drawing's end would do: the window's events are read for the next frame.
            Raylib.PollInputEvents();
            LastFrameDrawn = false;
            return;
        }

        LastFrameDrawn = true;
        _lighting.BeginFrame(sun, settings, _capture.Recorder);

        // Textures the interface shows must be ready before the screen is drawn.
        CameraSelection.TextureCameras(_cameras, _textureCameras);
        foreach (var camera in _textureCameras)
        {
            _passes.DrawIntoTexture(camera, camera.Target!, settings);
        }

        // At most one camera that is off draws ahead a frame.
        if (workAhead && _ahead.NextCameraOff() is { } off)
        {
            _passes.DrawAhead(off, settings);
            runtime.Log.Info($"Camera \"{off.GameObject.Name}\" drew ahead into its texture \"{off.Target!.Name}\" while it is off.");
        }

        var drawCalls = 0;
        var meshDraws = 0;
        Raylib.BeginDrawing();
        try
        {
            var main = CameraSelection.FindMain(_cameras);
            if (main is not null)
            {
                Raylib.ClearBackground(ToRaylib(main.Background));
                _passes.Draw(main, settings, height > 0 ? (float)width / height : 1f, null);
            }
            else
            {
                Raylib.ClearBackground(RlColor.Black);
            }

            meshDraws = _passes.DrawCalls;
            drawCalls = meshDraws;
            if (uiSystem is { } ui)
            {
                drawCalls += _ui.Draw(ui.DrawList, ui.ScreenSize);
            }

            if (Overlay is { Visible: true } overlay)
            {
                drawCalls += overlay.Draw(Fonts, width, DrawCalls);
            }

            _capture.TakeScreenshotIfAsked();
        }
        finally
        {
            Raylib.EndDrawing();
        }

        _capture.Recorder?.EndFrame();
        MeshDrawCalls = meshDraws;
        DrawCalls = drawCalls;
        ObjectDrawCalls = _passes.ObjectDraws;
        StaticTriangles = _passes.StaticTriangles;
        ObjectTriangles = _passes.ObjectTriangles;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.Scenes.Loaded -= OnSceneLoaded;
        if (ReferenceEquals(_runtime.Renderer, this))
        {
            _runtime.Renderer = null;
        }

        _batches.Dispose();
        _targets.Dispose();
        _ui.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _lighting.Dispose();
    }

    // A frame is drawn unless the window is suspended, or it would show the picture already on screen: drawn less
    // than the redraw interval ago, with no screenshot or recording waiting and no frame-time overlay changing.
    private bool ShouldDraw(DirectionalLight? sun, RenderSettings settings, UiSystem? ui, int width, int height)
    {
        if (Suspended)
        {
            _drawnSignature = null;
            return false;
        }

        if (DrawEveryFrame || _capture.Waiting || Overlay is { Visible: true })
        {
            _drawnSignature = null;
            return true;
        }

        var signature = FrameSignature.Of(_cameras, _batches.Singles, ui?.DrawList, sun, settings, width, height, _batches.Version);
        var now = Stopwatch.GetTimestamp();
        if (signature == _drawnSignature && Stopwatch.GetElapsedTime(_drawnAt, now).TotalSeconds < FramePacing.StillRedrawSeconds)
        {
            return false;
        }

        _drawnSignature = signature;
        _drawnAt = now;
        return true;
    }

    internal static RlColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Runs at the end of a frame, outside drawing: a safe moment to free GPU memory.
        _batches.Invalidate();
        _keep.Clear();
        _ahead.Plan(_runtime, _keep);
        _meshes.RetainOnly(_keep);
        _textures.RetainOnly(_keep);
        _targets.RetainOnly(_keep);
        _keep.Clear();
        _workAheadSkip = 1;
        _fontWarmup.Plan(_runtime);
    }
}
