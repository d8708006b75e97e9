/*
 * Draw runs one pass in a fixed order: it builds the view, gives the lighting its fog and eye
 * position, tells the recorder, then draws static chunks, solid renderers and finally the
 * see-through ones it has set aside. DrawIntoTexture wraps that pass in a texture binding, and
 * DrawAhead wraps it again with the recorder silenced. Both DrawStatic and DrawObject take their
 * materials from the shared lighting, so they rely on the state set at the start of the pass. The
 * counters add up over passes until they are reset.
 */
using System.Numerics;
using CityPatrol.Engine.Rendering;
using Raylib_cs;
using EngineCamera = CityPatrol.Engine.Rendering.Camera;
using EngineColor = CityPatrol.Engine.Rendering.Color;
using EngineMaterial = CityPatrol.Engine.Rendering.Material;
using EngineMesh = CityPatrol.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// One camera's picture of the world, into the screen or its texture: the merged static chunks its layers
/// allow, then the single renderers culled by their bounds and the camera's reach, then see-through ones back
/// to front. Counts what it drew until <see cref="ResetCounts"/>.
/// </summary>
internal sealed class CameraPasses
{
    // What a camera that draws nothing that moves goes through instead of the moving renderers.
    private static readonly List<MeshRenderer> NoRenderers = [];

    private readonly WorldLighting _lighting;
    private readonly StaticWorldBatches _batches;
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly GpuRenderTargetCache _targets;
    /// <summary>
    /// Kept between passes and only ever grown, so a pass allocates only when it meets more
    /// see-through renderers than any before it.
    /// </summary>
    private TransparentDraw[] _transparent = new TransparentDraw[64];

    // A pass's draw distance per layer bit, as the recorder is told it.
    private readonly float[] _layerDistances = new float[32];

    public CameraPasses(WorldLighting lighting, StaticWorldBatches batches, GpuMeshCache meshes, GpuTextureCache textures,
        GpuRenderTargetCache targets)
    {
        _lighting = lighting;
        _batches = batches;
        _meshes = meshes;
        _textures = textures;
        _targets = targets;
    }

    /// <summary>Told every pass and draw while set.</summary>
    public IFrameRecorder? Recorder { get; set; }

    /// <summary>
    /// Counts chunks and objects together, so the static share is this minus ObjectDraws: 40 chunks
    /// and 10 objects give 50 here and 10 there.
    /// </summary>
    public int DrawCalls { get; private set; }

    public int ObjectDraws { get; private set; }

    public long StaticTriangles { get; private set; }

    public long ObjectTriangles { get; private set; }

    public void ResetCounts()
    {
        DrawCalls = 0;
        ObjectDraws = 0;
        StaticTriangles = 0;
        ObjectTriangles = 0;
    }

    /// <summary>Draws <paramref name="camera"/> into the render texture of <paramref name="texture"/>.</summary>
    public void DrawIntoTexture(EngineCamera camera, RenderTarget texture, RenderSettings settings)
    {
        var target = _targets.Get(texture);
        Raylib.BeginTextureMode(target.RenderTexture);
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(camera.Background));
        // The cast keeps the division from being a whole-number one: a 256 by 512 texture gives
        // 0.5, not 0.
        Draw(camera, settings, (float)texture.Width / texture.Height, target.RenderTexture);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws a camera that is off into its texture, unrecorded: not a picture anyone sees yet.</summary>
    public void DrawAhead(EngineCamera camera, RenderSettings settings)
    {
        // The recorder is put back in the finally, so a draw that throws does not leave recording
        // off. The camera must have a target, and its draws still add to the counts.
        var recorder = Recorder;
        Recorder = null;
        try
        {
            DrawIntoTexture(camera, camera.Target!, settings);
        }
        finally
        {
            Recorder = recorder;
        }
    }

    /// <summary>Draws the world as <paramref name="camera"/> sees it into whatever is bound (the screen, or <paramref name="target"/>).</summary>
    public void Draw(EngineCamera camera, RenderSettings settings, float aspect, RenderTexture2D? target)
    {
        var view = CameraView.Of(camera, aspect);
        var fog = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        var fogOn = settings.FogEnabled && camera.Fog;
        _lighting.BeginPass(view.Position, fog, fogOn, settings.FogStart, settings.FogEnd);

        var mask = camera.CullingMask;
        if (Recorder is { } recorder)
        {
            for (var bit = 0; bit < _layerDistances.Length; bit++)
            {
                // Bit 3 asks for layer value 8, so the array is indexed by bit number, not by
                // layer mask.
                _layerDistances[bit] = camera.LayerDistance(1 << bit);
            }

            // With fog off both distances go out as infinity, and a camera that skips static
            // chunks reports a static mask of 0.
            recorder.BeginPass(target, RaylibRenderer.ToRaylib(camera.Background), view, fog, fogOn ? settings.FogStart : float.PositiveInfinity,
                fogOn ? settings.FogEnd : float.PositiveInfinity, camera.DrawStatic ? mask : 0, _layerDistances);
        }

        // Must come before BeginMode3D, which builds its projection from these planes. They are
        // the same near and far the culling frustum was built with.
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Camera3D);
        if (camera.DrawStatic)
        {
            DrawStatic(view, mask, camera);
        }

        var transparentCount = 0;
        foreach (var r in camera.DrawMoving ? _batches.Singles : NoRenderers)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material || (r.Layers & mask) == 0
                || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            var reach = camera.LayerDistance(r.Layers);
            // Squared distances avoid a root: with a reach of 100, bounds 120 away give 14400
            // against 10000 and are skipped. Bounds exactly at the reach are drawn.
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
                // The world matrix is stored with the entry, so the later draw uses the same
                // placement that was culled and measured here.
                _transparent[transparentCount++] = new TransparentDraw(r, world, d, material.Queue);
                continue;
            }

            DrawObject(mesh, material, world);
        }

        if (transparentCount > 0)
        {
            // Only the filled part is sorted; the slots past the count hold no renderer from this
            // pass.
            _transparent.AsSpan(0, transparentCount).Sort(TransparentDraw.BackToFront);
            // See-through surfaces are still hidden by solid ones but write no depth themselves,
            // so one cannot block another drawn after it.
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparentCount; i++)
            {
                var t = _transparent[i];
                DrawObject(t.Renderer.Mesh!, t.Renderer.Material!, t.World);
                // Clearing the slot stops the kept array from holding on to renderers that have
                // since been removed.
                _transparent[i] = default;
            }

            // Left off, this would also stop later passes from writing or clearing depth.
            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        Recorder?.EndPass();
    }

    private void DrawStatic(in CameraView view, int mask, EngineCamera camera)
    {
        foreach (var set in _batches.Sets)
        {
            var group = set.Group;
            if ((group.Layers & mask) == 0)
            {
                continue;
            }

            var reach = camera.LayerDistance(group.Layers);
            var reachSquared = reach * reach;
            // Fetched once per set, since its chunks share one group's unlit flag and emission.
            var material = _lighting.ForStatic(group.Unlit, group.Emission);
            for (var i = 0; i < set.Meshes.Length; i++)
            {
                if (view.Frustum.Intersects(set.Bounds[i]) && set.Bounds[i].DistanceSquaredTo(view.Position) <= reachSquared)
                {
                    // Identity, because the chunks' vertices are already in world space, as are
                    // the bounds tested above.
                    Raylib.DrawMesh(set.Meshes[i], material, Matrix4x4.Identity);
                    DrawCalls++;
                    StaticTriangles += set.Meshes[i].TriangleCount;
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

        // Runs while DrawObject is still choosing its texture, so the recorder hears of the
        // picture before the object that uses it.
        Recorder?.Texture(gpu.Texture);
        return gpu.Texture;
    }

    private void DrawObject(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world)
    {
        var gpu = _meshes.Get(mesh);
        // A material's own texture wins; a camera picture is looked up only without one, and the
        // result may still be null.
        var texture = material.Texture is { } t ? _textures.Get(t) : PictureOf(material);
        var color = RaylibRenderer.ToRaylib(material.Color);

        // raylib's matrices are column-major: System.Numerics ones go in transposed.
        var transform = Matrix4x4.Transpose(world);
        Raylib.DrawMesh(gpu, _lighting.ForObject(material.Unlit, color, texture, material.Emission), transform);
        DrawCalls++;
        ObjectDraws++;
        ObjectTriangles += gpu.TriangleCount;
        Recorder?.Object(gpu, texture, color, material.Unlit, ToVector(material.Emission), material.Transparent, transform);
    }

    private static Vector3 ToVector(EngineColor c) => new(c.R, c.G, c.B);
}
