/*
 * Turns recorded frames back into raylib calls and counts the triangles and draw calls they cost.
 * The constructor uploads everything up front, so the window must already be open, and it must
 * still be open at disposal. Draw renders the offscreen passes first, then begins the window's
 * frame, draws the screen pass and lays the interface on top. It leaves that frame open, so each
 * Draw must be followed by EndFrame. Lit draws share one shader, whose last texture and emission
 * are remembered to avoid sending them again.
 */
using System.Numerics;
using CityPatrol.Engine.Desktop.Native;
using Raylib_cs;

namespace CityPatrol.RaylibBaseline;

/// <summary>
/// Draws a <see cref="Recording"/> with plain raylib, the way a hand-written program would: every mesh and texture
/// uploaded once, the merged static chunks drawn one DrawMesh each when inside the camera's frustum (the same test
/// the engine culls with), the single draws with their recorded transforms and colours, each render-texture pass
/// into its own render texture, then the interface's quad batches and text lines call for call. Uniforms are sent
/// only when they change. Frame <c>f</c> draws recorded frame <c>f</c> modulo the recording's length.
/// </summary>
internal sealed class ReplayScene : IDisposable
{
    private readonly Recording _recording;
    private readonly Mesh[] _meshes;
    private readonly Texture2D[] _textures;
    private readonly FontCache[] _fonts;
    /// <summary>
    /// Filled when a pass first renders to a slot, so target numbers must lie between 0 and 7.
    /// </summary>
    private readonly RenderTexture2D?[] _targets = new RenderTexture2D?[8];
    private readonly LitShader _lit;
    private readonly CircularMask _mask;
    private readonly Material _unlit;
    /// <summary>
    /// Holds each font once per path; several entries of the indexed array may share the same
    /// cache.
    /// </summary>
    private readonly Dictionary<string, FontCache> _fontByPath = [];
    private uint _litTexture;
    private Vector3 _litEmission;

    public ReplayScene(Recording recording)
    {
        _recording = recording;
        _meshes = [.. recording.Meshes.Select(m => m.Upload())];
        _textures = new Texture2D[recording.Textures.Count];
        // Placed by id and not by list order, so ids must run from 0 to the count minus one.
        foreach (var t in recording.Textures)
            _textures[t.Id] = Upload(t);
        _fonts = new FontCache[recording.Fonts.Count];
        for (int i = 0; i < _fonts.Length; i++)
        {
            string path = recording.Fonts[i];
            if (!_fontByPath.TryGetValue(path, out var cache))
                _fontByPath.Add(path, cache = new FontCache(path));
            _fonts[i] = cache;
        }
        _lit = LitShader.Load();
        if (!_lit.IsValid)
            throw new InvalidOperationException("The lit shader did not compile.");
        _mask = CircularMask.Load();
        _unlit = Raylib.LoadMaterialDefault();
        // Summed as long and taken from the last set only, whichever set a given frame uses.
        StaticTriangleCount = recording.StaticSets.Count == 0 ? 0 : recording.StaticSets[^1].Sum(c => (long)_meshes[c.Mesh].TriangleCount);
    }

    public int FrameCount => _recording.Frames.Count;

    /// <summary>Triangles of every static chunk of the last set (before culling).</summary>
    public long StaticTriangleCount { get; }

    /// <summary>Triangles drawn in the last frame, every pass counted.</summary>
    public long TrianglesDrawn { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn since the last <see cref="ResetTotals"/>, and the frames they came from.</summary>
    public long TotalTriangles { get; private set; }

    public int TotalFrames { get; private set; }

    public void ResetTotals() => (TotalTriangles, TotalFrames) = (0, 0);

    public void Draw(int frame)
    {
        // Wraps around: with 250 recorded frames, frame 600 shows recorded frame 100.
        var f = _recording.Frames[frame % _recording.Frames.Count];
        var chunks = f.StaticSet >= 0 ? _recording.StaticSets[f.StaticSet] : [];
        TrianglesDrawn = 0;
        DrawCalls = 0;
        // Neither value can match a real one, so the first lit draw of the frame sends both. Zero
        // would not do for the texture, as it stands for no texture, and NaN compares unequal even
        // to itself.
        _litTexture = uint.MaxValue;
        _litEmission = new Vector3(float.NaN);
        _lit.SetSun(f.Light.SunDirection, f.Light.SunColor);
        _lit.SetAmbient(f.Light.Ambient);

        // The window's pass is held back until the render textures are finished, since its draws
        // and the interface may sample them. If a frame has several such passes, the last one is
        // kept.
        Recording.Pass? screen = null;
        foreach (var pass in f.Passes)
        {
            if (pass.Target < 0)
            {
                screen = pass;
                continue;
            }
            var target = TargetFor(pass);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(pass.Clear);
            DrawPass(pass, chunks);
            Raylib.EndTextureMode();
        }

        Raylib.BeginDrawing();
        if (screen is not null)
        {
            Raylib.ClearBackground(screen.Clear);
            DrawPass(screen, chunks);
        }
        else
        {
            // Without a screen pass the window still needs clearing, or old pixels would remain
            // behind the interface.
            Raylib.ClearBackground(Color.Black);
        }
        DrawInterface(f.Ui);
        TotalTriangles += TrianglesDrawn;
        TotalFrames++;
    }

    /// <summary>Closes the frame begun by <see cref="Draw"/>.</summary>
    public static void EndFrame() => Raylib.EndDrawing();

    private void DrawPass(Recording.Pass pass, Recording.StaticChunk[] chunks)
    {
        // An infinite fog start is how a recording says that fog is off.
        if (float.IsInfinity(pass.FogStart))
            _lit.SetFogOff(pass.FogColor);
        else
            _lit.SetFog(pass.FogColor, pass.FogStart, pass.FogEnd);
        _lit.SetCameraPosition(pass.Eye);
        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(pass.Near, pass.Far);
        Raylib.BeginMode3D(pass.Camera);
        // Culling uses the recorded matrix, not one derived from the raylib camera.
        var frustum = new ReplayFrustum(pass.ViewProjection);
        for (int i = 0; i < chunks.Length; i++)
        {
            var c = chunks[i];
            if ((c.Layers & pass.Mask) == 0 || !frustum.Intersects(c.Min, c.Max))
                continue;
            var reach = pass.Reach(c.Layers);
            // Clamping the eye to the box gives the box's nearest point. With the eye at x = 0, a
            // box from 30 to 50 and a reach of 25, 900 exceeds 625 and the chunk is skipped; an
            // eye inside the box gives 0.
            if (Vector3.DistanceSquared(pass.Eye, Vector3.Clamp(pass.Eye, c.Min, c.Max)) > reach * reach)
                continue;
            Material material;
            if (c.Unlit)
            {
                SetUnlit(Color.White, null);
                material = _unlit;
            }
            else
            {
                // Resets the shared colour, which a single draw in an earlier pass may have
                // changed.
                _lit.SetDrawColor(Color.White);
                SetLitTexture(null);
                SetLitEmission(c.Emission);
                material = _lit.Material;
            }
            var mesh = _meshes[c.Mesh];
            // Chunk vertices are already in world space, like the bounds tested above, so no
            // transform is applied.
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            TrianglesDrawn += mesh.TriangleCount;
            DrawCalls++;
        }

        bool depthMaskOff = false;
        foreach (var o in pass.Objects)
        {
            // Transparent objects are depth-tested but write no depth, so they don't hide what is
            // drawn after them. The state is switched only when it differs from the previous
            // object's, and the recorded order is kept.
            if (o.Transparent != depthMaskOff)
            {
                if (o.Transparent)
                    Rlgl.DisableDepthMask();
                else
                    Rlgl.EnableDepthMask();
                depthMaskOff = o.Transparent;
            }
            // A render target that no pass has drawn yet gives null, the same as an untextured
            // object.
            Texture2D? texture = o.TextureKind switch
            {
                1 => _targets[o.Texture]?.Texture,
                2 => _textures[o.Texture],
                _ => null,
            };
            var mesh = _meshes[o.Mesh];
            if (o.Unlit)
            {
                SetUnlit(o.Color, texture);
                Raylib.DrawMesh(mesh, _unlit, o.Transform);
            }
            else
            {
                _lit.SetDrawColor(o.Color);
                SetLitTexture(texture);
                SetLitEmission(o.Emission);
                Raylib.DrawMesh(mesh, _lit.Material, o.Transform);
            }
            TrianglesDrawn += mesh.TriangleCount;
            DrawCalls++;
        }
        // Depth writes must be back on before the next pass, because OpenGL's depth clear also
        // obeys this mask.
        if (depthMaskOff)
            Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private void DrawInterface(Recording.UiOp[] ops)
    {
        foreach (var op in ops)
        {
            switch (op.Kind)
            {
                case RecordTag.UiBegin:
                    // The texture and colour are set before any vertex of the batch, and a later
                    // colour op affects only the vertices after it.
                    Rlgl.SetTexture(UiTexture(op));
                    Rlgl.Begin((int)DrawMode.Quads);
                    Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                    DrawCalls++;
                    break;
                case RecordTag.UiColor:
                    Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                    break;
                case RecordTag.UiVertex:
                    // The coordinate comes first because Vertex2f captures whichever one is
                    // current.
                    Rlgl.TexCoord2f(op.Values.X, op.Values.Y);
                    Rlgl.Vertex2f(op.Values.Z, op.Values.W);
                    break;
                case RecordTag.UiEnd:
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case RecordTag.UiCheckBatchLimit:
                    // Here the index carries a vertex count; rlgl flushes its batch early if that
                    // many would not fit.
                    Rlgl.CheckRenderBatchLimit(op.Index);
                    break;
                case RecordTag.UiMaskBegin:
                    _mask.Begin(new Vector2(op.Values.X, op.Values.Y));
                    break;
                case RecordTag.UiMaskEnd:
                    CircularMask.End();
                    break;
                case RecordTag.UiText:
                    var font = _fonts[op.Index];
                    var at = new Vector2(op.Values.X, op.Values.Y);
                    // A positive scale selects scaled drawing with the size cut to a whole number;
                    // otherwise the size is passed as a float.
                    if (op.Values.W > 0f)
                        font.DrawScaled(op.Text, at, (int)op.Values.Z, op.Values.W, op.Color);
                    else
                        font.Draw(op.Text, at, op.Values.Z, op.Color);
                    break;
            }
        }
    }

    /// <summary>
    /// Falls back to rlgl's default white texture, so an untextured quad shows its plain vertex
    /// colour.
    /// </summary>
    private uint UiTexture(in Recording.UiOp op) => op.TextureKind switch
    {
        1 => _targets[op.Index]?.Texture.Id ?? Rlgl.GetTextureIdDefault(),
        2 => _textures[op.Index].Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    private RenderTexture2D TargetFor(Recording.Pass pass)
    {
        // The first pass to name a target fixes its size, and later passes reuse it. A recorded
        // size of zero is raised to 1.
        if (_targets[pass.Target] is { } existing)
            return existing;
        var target = Raylib.LoadRenderTexture(Math.Max(pass.TargetWidth, 1), Math.Max(pass.TargetHeight, 1));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[pass.Target] = target;
        return target;
    }

    private static unsafe Texture2D Upload(RecordedTexture t)
    {
        // The managed array is pinned while raylib copies it to the GPU. The Image only borrows
        // the pixels, so it is not unloaded.
        fixed (byte* pixels = t.Pixels)
        {
            var image = new Image { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (t.Mipmapped)
            {
                // As the engine samples world textures.
                Raylib.GenTextureMipmaps(ref texture);
                // Set after the mipmaps exist, because trilinear filtering blends between levels.
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }

            return texture;
        }
    }

    private unsafe void SetUnlit(Color color, Texture2D? texture)
    {
        // Maps is a pointer, so this writes into the material's own memory, which the next
        // DrawMesh reads. Both values are set on each call because all unlit draws share the
        // material.
        ref var map = ref _unlit.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = color;
        map.Texture = texture ?? LitShader.DefaultTexture;
    }

    private void SetLitTexture(Texture2D? texture)
    {
        // Null is tracked as id 0, so consecutive untextured draws send nothing new.
        uint id = texture?.Id ?? 0u;
        if (id != _litTexture)
        {
            _lit.SetTexture(texture);
            _litTexture = id;
        }
    }

    private void SetLitEmission(Vector3 emission)
    {
        if (emission != _litEmission)
        {
            _lit.SetEmissive(emission);
            _litEmission = emission;
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
            Raylib.UnloadMesh(mesh);
        foreach (var texture in _textures)
            Raylib.UnloadTexture(texture);
        foreach (var target in _targets)
            if (target is { } t)
                Raylib.UnloadRenderTexture(t);
        // Walks the caches by path, because the indexed array can name one cache twice and would
        // dispose it twice.
        foreach (var font in _fontByPath.Values)
            font.Dispose();
        _lit.Dispose();
        _mask.Dispose();
        Raylib.UnloadMaterial(_unlit);
    }
}
