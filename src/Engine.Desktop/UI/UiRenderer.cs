using System.Numerics;
using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.Desktop.Rendering;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.UI;
using Raylib_cs;
using Color = CityPatrol.Engine.Rendering.Color;
using Image = CityPatrol.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace CityPatrol.Engine.Desktop.UI;

/// <summary>
/// Draws the interface's draw list in the rectangles the layout computed (so what is drawn is what the hit
/// test sees): images as coloured or textured quads, partial fills as bars and pie fans, shines cut to their
/// graphic, and text line by line at the exact pixel size from the layout the measurer made. Draws are
/// reordered per canvas by <see cref="UiBatchPlanner"/> to switch textures rarely without changing overlaps.
/// Images of a camera's render target show its last picture (flipped: render textures are stored bottom-up);
/// circular images go through <see cref="CircularMask"/>, each as a draw of its own.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    // Circular draws get a planner key of their own so they never share a batch with square ones of the
    // same texture (the mask is a different shader). GL texture names stay far below this bit.
    private const uint CircularKey = 0x8000_0000u;

    private readonly FontLibrary _fonts;
    private readonly GpuTextureCache _textures;
    private readonly Log _log;
    private readonly UiBatchPlanner _planner = new();
    private readonly HashSet<Graphic> _failed = new(ReferenceEqualityComparer.Instance);
    private int[] _opItem = new int[64];
    private OpKind[] _opKind = new OpKind[64];
    private float[] _opSize = new float[64];
    private OpFlags[] _opFlags = new OpFlags[64];
    private readonly CircularMask _mask;
    private uint _shapes;
    private Vector2 _screenSize;

    /// <summary>Told every batch, vertex and text line drawn, when set.</summary>
    public IFrameRecorder? Recorder { get; set; }

    public UiRenderer(FontLibrary fonts, GpuTextureCache textures, Log log)
    {
        _fonts = fonts;
        _textures = textures;
        _log = log;
        _mask = CircularMask.Load();
        if (!_mask.IsValid)
        {
            _log.Error("The circular mask shader did not compile; round interface images are drawn square.");
        }
    }

    private enum OpKind : byte
    {
        Image,
        Shadow,
        Shine,
        Text,
        ScaledText,
    }

    [Flags]
    private enum OpFlags : byte
    {
        None = 0,

        /// <summary>A render texture: its rows are stored bottom-up.</summary>
        FlipV = 1,
        Circular = 2,
    }

    /// <summary>Draws the list inside BeginDrawing; returns the number of texture batches it took.</summary>
    public int Draw(IReadOnlyList<UiDrawItem> items, Vector2 screenSize)
    {
        _planner.Clear();
        _shapes = Rlgl.GetTextureIdDefault();
        _screenSize = screenSize;
        Canvas? canvas = null;
        var segment = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!ReferenceEquals(item.Canvas, canvas))
            {
                canvas = item.Canvas;
                segment++;
            }

            try
            {
                AddOps(i, item, segment);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IOException)
            {
                Report(item.Graphic, ex);
            }
        }

        if (_planner.Count == 0)
        {
            return 0;
        }

        var batches = _planner.Plan();
        var previousKey = uint.MaxValue;
        foreach (var op in _planner.Order)
        {
            var item = items[_opItem[op]];
            var key = _planner.TextureOf(op);

            // The planner counts a run of equal keys as one batch; masked images flush one by one.
            if ((key & CircularKey) != 0 && key == previousKey)
            {
                batches++;
            }

            previousKey = key;
            try
            {
                switch (_opKind[op])
                {
                    case OpKind.Image:
                        DrawImage(item, key & ~CircularKey, _opFlags[op]);
                        break;
                    case OpKind.Shadow:
                        DrawShadow(item);
                        break;
                    case OpKind.Shine:
                        DrawShine(item);
                        break;
                    default:
                        DrawText(item, _opKind[op] == OpKind.ScaledText, _opSize[op]);
                        break;
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IOException)
            {
                Report(item.Graphic, ex);
            }
        }

        return batches;
    }

    private void AddOps(int index, in UiDrawItem item, int segment)
    {
        var rect = item.ScreenRect;
        switch (item.Graphic)
        {
            case Image image:
                if (!rect.IsEmpty && item.Color.A > 0f)
                {
                    AddImage(index, image, rect, item.PixelScale, segment);
                }

                break;
            case Text text:
                AddText(index, item, text, segment);
                break;
            default:
                throw new InvalidOperationException($"{item.Graphic.GetType().Name} is not a graphic the window can draw.");
        }

        if (item.Shine is { } shine && !rect.IsEmpty && shine.Color.A * item.GroupAlpha > 0f)
        {
            Add(index, OpKind.Shine, segment, _shapes, rect, 0f);
        }
    }

    private void AddImage(int index, Image image, UiRect rect, Vector2 pixelScale, int segment)
    {
        var flags = OpFlags.None;
        uint texture;
        if (image.Sprite is not { } sprite)
        {
            texture = _shapes;
        }
        else if (sprite.RenderTarget is { } target)
        {
            // Nothing to show until the target's camera has drawn once.
            if (GpuRenderTarget.Of(target) is not { } gpu)
            {
                return;
            }

            texture = gpu.Texture.Id;
            flags |= OpFlags.FlipV;
        }
        else
        {
            var gpuTexture = _textures.Get(sprite);
            texture = gpuTexture?.Id ?? _shapes;
            if (gpuTexture is { } known)
            {
                Recorder?.Texture(known);
            }
        }

        if (image.Circular && _mask.IsValid)
        {
            flags |= OpFlags.Circular;
            texture |= CircularKey;
        }
        else if (image.Shadow.IsVisible)
        {
            // Its own op before the image's, with bounds covering the soft edge, so the planner keeps it below.
            var shadow = ShadowRect(image, rect, pixelScale, out var softness);
            var pad = (softness * 0.5f) + 1f;
            Add(index, OpKind.Shadow, segment, _shapes, UiRect.FromEdges(shadow.Left - pad, shadow.Top - pad, shadow.Right + pad, shadow.Bottom + pad), 0f);
        }

        Add(index, OpKind.Image, segment, texture, rect, 0f, flags);
    }

    private void AddText(int index, in UiDrawItem item, Text text, int segment)
    {
        if (text.Value.Length == 0 || item.Color.A <= 0f)
        {
            return;
        }

        var layout = text.GetLayout();
        if (layout.Lines.Count == 0)
        {
            return;
        }

        // Bounds of the lines as drawn (text may run past its rectangle when it does not wrap).
        var ps = item.PixelScale;
        var rect = item.ScreenRect;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        // Indexed: foreach over the interface would box an enumerator every frame.
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = rect.X + (line.Offset.X * ps.X);
            var y = rect.Y + (line.Offset.Y * ps.Y);
            left = MathF.Min(left, x);
            top = MathF.Min(top, y);
            right = MathF.Max(right, x + (line.Width * ps.X));
            bottom = MathF.Max(bottom, y + (layout.LineHeight * ps.Y));
        }

        var cache = _fonts.For(text.Font);
        var canvasScale = item.Canvas.GetScaleFactor(_screenSize);
        var pixelSize = text.FontSize * ps.Y;
        var exact = text.FontSize * canvasScale;

        // A text scaled by its transform (a pop-up animating) stretches the canvas-size atlas instead of
        // rasterising a new size every frame of the animation.
        var scaled = MathF.Abs(pixelSize - exact) > 0.01f * MathF.Max(exact, 1f);
        var size = FontCache.SizeFor(scaled ? exact : pixelSize);
        var atlas = cache.Get(size).Texture.Id;
        Add(index, scaled ? OpKind.ScaledText : OpKind.Text, segment, atlas,
            UiRect.FromEdges(left - 2f, top - 2f, right + 2f, bottom + 2f), scaled ? pixelSize / size : size);
    }

    private void Add(int item, OpKind kind, int segment, uint texture, UiRect bounds, float size, OpFlags flags = OpFlags.None)
    {
        var op = _planner.Add(segment, texture, bounds);
        if (op >= _opItem.Length)
        {
            var n = _opItem.Length * 2;
            Array.Resize(ref _opItem, n);
            Array.Resize(ref _opKind, n);
            Array.Resize(ref _opSize, n);
            Array.Resize(ref _opFlags, n);
        }

        _opItem[op] = item;
        _opKind[op] = kind;
        _opSize[op] = size;
        _opFlags[op] = flags;
    }

    private void DrawImage(in UiDrawItem item, uint texture, OpFlags flags)
    {
        var image = (Image)item.Graphic;
        var rect = item.ScreenRect;
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];
        var n = image.GetFillPolygon(rect, points);
        if (n < 3)
        {
            return;
        }

        var flip = (flags & OpFlags.FlipV) != 0;
        var circular = (flags & OpFlags.Circular) != 0;
        if (!circular && image.CornerRadius > 0f && image.FillMethod != ImageFillMethod.Radial360)
        {
            DrawRounded(item, image, texture, flip, points[0], points[2]);
            return;
        }

        if (circular)
        {
            _mask.Begin(new Vector2(rect.Width, rect.Height));
            Recorder?.UiMaskBegin(new Vector2(rect.Width, rect.Height));
        }

        Begin(texture, ToRaylib(item.Color));
        if (image.FillMethod == ImageFillMethod.Radial360)
        {
            for (var k = 1; k < n - 1; k++)
            {
                Triangle(points[0], points[k], points[k + 1], rect, flip);
            }
        }
        else
        {
            // The fill polygon runs clockwise on screen from the top left; raylib wants TL, BL, BR, TR.
            Vertex(points[0], rect, flip);
            Vertex(points[3], rect, flip);
            Vertex(points[2], rect, flip);
            Vertex(points[1], rect, flip);
        }

        End();
        if (circular)
        {
            // Flushes the batch while the mask and its size are bound.
            CircularMask.End();
            Recorder?.UiMaskEnd();
        }
    }

    /// <summary>
    /// A rounded image: a fan over its outline pulled in half a pixel and a ring fading out to half a pixel beyond
    /// it, so the curve is smooth without multisampling. A partial fill cuts the outline to the filled part.
    /// </summary>
    private void DrawRounded(in UiDrawItem item, Image image, uint texture, bool flip, Vector2 fillTopLeft, Vector2 fillBottomRight)
    {
        var rect = item.ScreenRect;
        var radius = image.CornerRadius * MathF.Min(item.PixelScale.X, item.PixelScale.Y);
        var color = ToRaylib(item.Color);
        Span<Vector2> outline = stackalloc Vector2[RoundedRect.PointCount];
        var filled = UiRect.FromEdges(fillTopLeft.X, fillTopLeft.Y, fillBottomRight.X, fillBottomRight.Y);
        if (filled.Width < rect.Width - 0.01f)
        {
            var n = RoundedRect.Outline(rect, radius, 0f, outline);
            Span<Vector2> cut = stackalloc Vector2[PolygonClip.Capacity(RoundedRect.PointCount)];
            var m = PolygonClip.ToRect(outline[..n], filled, cut);
            if (m < 3)
            {
                return;
            }

            CheckBatchLimit(m * 4);
            Begin(texture, color);
            for (var k = 1; k < m - 1; k++)
            {
                Triangle(cut[0], cut[k], cut[k + 1], rect, flip);
            }

            End();
            return;
        }

        Span<Vector2> edge = stackalloc Vector2[RoundedRect.PointCount];
        RoundedRect.Outline(rect, radius, -0.5f, outline);
        RoundedRect.Outline(rect, radius, 0.5f, edge);
        CheckBatchLimit(RoundedRect.PointCount * 8);
        Begin(texture, color);
        Fan(rect.Center, outline, rect, flip);
        Ring(outline, color, edge, color.A, 0, rect, flip);
        End();
    }

    private void DrawShadow(in UiDrawItem item)
    {
        var image = (Image)item.Graphic;
        var shadow = ShadowRect(image, item.ScreenRect, item.PixelScale, out var softness);
        var radius = image.CornerRadius * MathF.Min(item.PixelScale.X, item.PixelScale.Y);
        var color = image.Shadow.Color;
        var tone = ToRaylib(color.WithAlpha(color.A * item.Color.A));
        var half = softness * 0.5f;
        Span<Vector2> core = stackalloc Vector2[RoundedRect.PointCount];
        Span<Vector2> middle = stackalloc Vector2[RoundedRect.PointCount];
        Span<Vector2> outer = stackalloc Vector2[RoundedRect.PointCount];
        RoundedRect.Outline(shadow, radius, -half, core);
        RoundedRect.Outline(shadow, radius, 0f, middle);
        RoundedRect.Outline(shadow, radius, half + 0.5f, outer);

        // Two rings, the outer one fainter, read as a gaussian-like falloff rather than a hard band.
        var midAlpha = (byte)(tone.A * 0.4f);
        CheckBatchLimit(RoundedRect.PointCount * 12);
        Begin(_shapes, tone);
        Fan(shadow.Center, core, shadow, flip: false);
        Ring(core, tone, middle, tone.A, midAlpha, shadow, flip: false);
        Ring(middle, tone, outer, midAlpha, 0, shadow, flip: false);
        End();
    }

    private static UiRect ShadowRect(Image image, UiRect rect, Vector2 pixelScale, out float softness)
    {
        var shadow = image.Shadow;
        softness = MathF.Max(shadow.Softness, 0f) * MathF.Min(pixelScale.X, pixelScale.Y);
        return rect with { X = rect.X + (shadow.Offset.X * pixelScale.X), Y = rect.Y - (shadow.Offset.Y * pixelScale.Y) };
    }

    private void Fan(Vector2 centre, ReadOnlySpan<Vector2> outline, in UiRect rect, bool flip)
    {
        for (var k = 0; k < outline.Length; k++)
        {
            var next = outline[(k + 1) % outline.Length];
            if (outline[k] != next)
            {
                Triangle(centre, outline[k], next, rect, flip);
            }
        }
    }

    /// <summary>Quads joining two paired outlines, the colour's alpha going from <paramref name="innerAlpha"/> to <paramref name="outerAlpha"/>.</summary>
    private void Ring(ReadOnlySpan<Vector2> inner, RlColor color, ReadOnlySpan<Vector2> outer, byte innerAlpha, byte outerAlpha, in UiRect rect, bool flip)
    {
        for (var k = 0; k < inner.Length; k++)
        {
            var j = (k + 1) % inner.Length;

            // Clockwise outlines: inner k, inner j, outer j, outer k runs counter-clockwise on the screen.
            Color(color.R, color.G, color.B, innerAlpha);
            Vertex(inner[k], rect, flip);
            Vertex(inner[j], rect, flip);
            Color(color.R, color.G, color.B, outerAlpha);
            Vertex(outer[j], rect, flip);
            Vertex(outer[k], rect, flip);
        }

        Color(color.R, color.G, color.B, color.A);
    }

    private void DrawShine(in UiDrawItem item)
    {
        var shine = item.Shine!;
        var rect = item.ScreenRect;
        Span<Vector2> band = stackalloc Vector2[4];
        shine.GetBand(rect, item.PixelScale, band);
        Span<Vector2> clipped = stackalloc Vector2[PolygonClip.Capacity(4)];
        var n = PolygonClip.ToRect(band, rect, clipped);
        if (n < 3)
        {
            return;
        }

        var color = shine.Color;
        Begin(_shapes, ToRaylib(color.WithAlpha(color.A * item.GroupAlpha)));
        for (var k = 1; k < n - 1; k++)
        {
            Triangle(clipped[0], clipped[k], clipped[k + 1], rect, flip: false);
        }

        End();
    }

    private void DrawText(in UiDrawItem item, bool scaled, float size)
    {
        var text = (Text)item.Graphic;
        var layout = text.GetLayout();
        var cache = _fonts.For(text.Font);
        var color = ToRaylib(item.Color);
        var ps = item.PixelScale;
        var rect = item.ScreenRect;
        var value = text.Value.AsSpan();
        var baseSize = scaled ? FontCache.SizeFor(text.FontSize * item.Canvas.GetScaleFactor(_screenSize)) : 0;
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var at = new Vector2(rect.X + (line.Offset.X * ps.X), rect.Y + (line.Offset.Y * ps.Y));
            var chars = value.Slice(line.Start, line.Length);
            if (scaled)
            {
                cache.DrawScaled(chars, at, baseSize, size, color);
                Recorder?.UiText(cache, chars, at, baseSize, size, color);
            }
            else
            {
                cache.Draw(chars, at, size, color);
                Recorder?.UiText(cache, chars, at, (int)size, 0f, color);
            }
        }
    }

    private void Begin(uint texture, RlColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Recorder?.UiBegin(texture, color);
    }

    private void Color(byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Recorder?.UiColor(new RlColor(r, g, b, a));
    }

    private void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Recorder?.UiEnd();
    }

    private void CheckBatchLimit(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Recorder?.UiCheckBatchLimit(vertices);
    }

    /// <summary>A triangle as a quad with its last corner doubled, turned counter-clockwise on screen as raylib culls.</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, in UiRect rect, bool flip)
    {
        var ab = b - a;
        var ac = c - a;
        if ((ab.X * ac.Y) - (ab.Y * ac.X) > 0f)
        {
            (b, c) = (c, b);
        }

        Vertex(a, rect, flip);
        Vertex(b, rect, flip);
        Vertex(c, rect, flip);
        Vertex(c, rect, flip);
    }

    /// <summary>A corner with the texture coordinate of where it lies in the graphic's rectangle (v from the bottom when flipped).</summary>
    private void Vertex(Vector2 p, in UiRect rect, bool flip)
    {
        var u = rect.Width > 0f ? (p.X - rect.X) / rect.Width : 0f;
        var v = rect.Height > 0f ? (p.Y - rect.Y) / rect.Height : 0f;
        if (flip)
        {
            v = 1f - v;
        }

        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
        Recorder?.UiVertex(new Vector2(u, v), p);
    }

    private static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose() => _mask.Dispose();

    private void Report(Graphic graphic, Exception ex)
    {
        if (_failed.Add(graphic))
        {
            _log.Error($"Could not draw {graphic.GetType().Name} '{SafeName(graphic)}': {ex.Message}");
        }
    }

    private static string SafeName(Graphic graphic) => graphic.IsDestroyed ? "?" : graphic.Name;
}
