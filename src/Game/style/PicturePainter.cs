using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Style;

/// <summary>
/// Paints pictures of any width and height into an RGBA buffer (rows from the top, y down): flat boxes, gradients,
/// discs, soft glows and polygons with smoothed edges, each laid over what is there. Used for the mode cards and
/// the house posters; a picture is painted once and kept.
/// </summary>
internal sealed class PicturePainter
{
    private readonly Vector4[] _pixels;

    public PicturePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A vertical gradient over rows <paramref name="top"/> to <paramref name="bottom"/>, the whole width.</summary>
    public void VerticalGradient(float top, float bottom, Color from, Color to)
    {
        var y0 = Math.Clamp((int)MathF.Floor(top), 0, Height);
        var y1 = Math.Clamp((int)MathF.Ceiling(bottom), 0, Height);
        for (var y = y0; y < y1; y++)
        {
            var k = Math.Clamp((y + 0.5f - top) / MathF.Max(bottom - top, 1f), 0f, 1f);
            var c = Lerp(from, to, k);
            for (var x = 0; x < Width; x++)
            {
                Blend(x, y, c, c.A);
            }
        }
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>, edges smoothed.</summary>
    public void Box(Vector2 min, Vector2 max, Color color, float radius = 0f) =>
        Fill(p => BoxDistance(p, min, max, radius), color, min, max);

    public void Disc(Vector2 centre, float radius, Color color) =>
        Fill(p => Vector2.Distance(p, centre) - radius, color, centre - new Vector2(radius), centre + new Vector2(radius));

    /// <summary>A ring of <paramref name="thickness"/> round <paramref name="centre"/>.</summary>
    public void Ring(Vector2 centre, float radius, float thickness, Color color) =>
        Fill(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness * 0.5f), color, centre - new Vector2(radius + thickness), centre + new Vector2(radius + thickness));

    /// <summary>A glow fading from <paramref name="color"/> at the centre to nothing at <paramref name="radius"/>.</summary>
    public void Glow(Vector2 centre, float radius, Color color)
    {
        var x0 = Math.Clamp((int)(centre.X - radius), 0, Width);
        var x1 = Math.Clamp((int)(centre.X + radius) + 1, 0, Width);
        var y0 = Math.Clamp((int)(centre.Y - radius), 0, Height);
        var y1 = Math.Clamp((int)(centre.Y + radius) + 1, 0, Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                if (d < 1f)
                {
                    var k = 1f - d;
                    Blend(x, y, color, color.A * k * k);
                }
            }
        }
    }

    /// <summary>A closed polygon (any winding), filled by the even-odd rule.</summary>
    public void Polygon(Vector2[] points, Color color)
    {
        ArgumentNullException.ThrowIfNull(points);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in points)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        Fill(p => IconPainter.PolygonDistance(p, points), color, min, max);
    }

    /// <summary>A straight stroke of <paramref name="width"/> from <paramref name="a"/> to <paramref name="b"/>, round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var half = width * 0.5f;
        Fill(
            p =>
            {
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                return Vector2.Distance(p, a + (ab * t)) - half;
            },
            color,
            Vector2.Min(a, b) - new Vector2(half),
            Vector2.Max(a, b) + new Vector2(half));
    }

    /// <summary>Paints where <paramref name="distance"/> (pixels, negative inside) is below zero, inside the box given.</summary>
    public void Fill(Func<Vector2, float> distance, Color color, Vector2 min, Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(distance);
        var x0 = Math.Clamp((int)MathF.Floor(min.X - 1f), 0, Width);
        var y0 = Math.Clamp((int)MathF.Floor(min.Y - 1f), 0, Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(max.X + 1f), 0, Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(max.Y + 1f), 0, Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, color, coverage * color.A);
                }
            }
        }
    }

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            var (r, g, b, a) = new Color(p.X, p.Y, p.Z, p.W).ToBytes();
            bytes[(i * 4) + 0] = r;
            bytes[(i * 4) + 1] = g;
            bytes[(i * 4) + 2] = b;
            bytes[(i * 4) + 3] = a;
        }

        return Sprite.FromPixels(Width, Height, bytes, name);
    }

    public static float BoxDistance(Vector2 p, Vector2 min, Vector2 max, float radius) => IconPainter.BoxDistance(p, min, max, radius);

    public static Color Lerp(Color a, Color b, float k) =>
        new(a.R + ((b.R - a.R) * k), a.G + ((b.G - a.G) * k), a.B + ((b.B - a.B) * k), a.A + ((b.A - a.A) * k));

    // Straight "over" blending of unpremultiplied colours.
    private void Blend(int x, int y, Color color, float a)
    {
        if (a <= 0f)
        {
            return;
        }

        var i = (y * Width) + x;
        var dst = _pixels[i];
        var keep = 1f - a;
        var outA = a + (dst.W * keep);
        if (outA <= 0f)
        {
            return;
        }

        _pixels[i] = new Vector4(
            ((color.R * a) + (dst.X * dst.W * keep)) / outA,
            ((color.G * a) + (dst.Y * dst.W * keep)) / outA,
            ((color.B * a) + (dst.Z * dst.W * keep)) / outA,
            outA);
    }
}
