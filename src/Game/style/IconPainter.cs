using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Style;

/// <summary>
/// Paints small icons into an RGBA buffer from shapes measured by their distance to each pixel, so edges come out
/// smooth at any size. Shapes are laid over each other in the order they are painted.
/// </summary>
internal sealed class IconPainter
{
    private readonly float[] _r;
    private readonly float[] _g;
    private readonly float[] _b;
    private readonly float[] _a;

    public IconPainter(int size)
    {
        Size = size;
        _r = new float[size * size];
        _g = new float[size * size];
        _b = new float[size * size];
        _a = new float[size * size];
    }

    public int Size { get; }

    /// <summary>Paints where <paramref name="distance"/> (pixels, negative inside) is below zero, smoothed over a pixel.</summary>
    public void Fill(Func<Vector2, float> distance, Color color) => Fill(distance, color, Vector2.Zero, new Vector2(Size));

    /// <summary>
    /// As <see cref="Fill(Func{Vector2, float}, Color)"/>, visiting only the pixels that overlap the box from
    /// <paramref name="min"/> to <paramref name="max"/> (the shape must lie inside it): a small shape on a large
    /// icon costs its own area, not the icon's.
    /// </summary>
    public void Fill(Func<Vector2, float> distance, Color color, Vector2 min, Vector2 max)
    {
        // The smoothing reaches half a pixel beyond the edge.
        var x0 = Math.Clamp((int)MathF.Floor(min.X - 1f), 0, Size);
        var y0 = Math.Clamp((int)MathF.Floor(min.Y - 1f), 0, Size);
        var x1 = Math.Clamp((int)MathF.Ceiling(max.X + 1f), 0, Size);
        var y1 = Math.Clamp((int)MathF.Ceiling(max.Y + 1f), 0, Size);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                var a = coverage * color.A;
                if (a <= 0f)
                {
                    continue;
                }

                var i = (y * Size) + x;
                var keep = 1f - a;
                var outA = a + (_a[i] * keep);
                _r[i] = ((color.R * a) + (_r[i] * _a[i] * keep)) / outA;
                _g[i] = ((color.G * a) + (_g[i] * _a[i] * keep)) / outA;
                _b[i] = ((color.B * a) + (_b[i] * _a[i] * keep)) / outA;
                _a[i] = outA;
            }
        }
    }

    public void Disc(Vector2 centre, float radius, Color color) =>
        Fill(p => Vector2.Distance(p, centre) - radius, color, centre - new Vector2(radius), centre + new Vector2(radius));

    public void RoundedBox(Vector2 min, Vector2 max, float radius, Color color) => Fill(p => BoxDistance(p, min, max, radius), color, min, max);

    /// <summary>A closed polygon (any winding), filled by the even-odd rule.</summary>
    public void Polygon(Vector2[] points, Color color)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in points)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        Fill(p => PolygonDistance(p, points), color, min, max);
    }

    public Sprite ToSprite(string name)
    {
        var pixels = new byte[Size * Size * 4];
        for (var i = 0; i < _a.Length; i++)
        {
            var (r, g, b, a) = new Color(_r[i], _g[i], _b[i], _a[i]).ToBytes();
            pixels[(i * 4) + 0] = r;
            pixels[(i * 4) + 1] = g;
            pixels[(i * 4) + 2] = b;
            pixels[(i * 4) + 3] = a;
        }

        return Sprite.FromPixels(Size, Size, pixels, name);
    }

    /// <summary>Signed distance to a polygon: the distance to its nearest edge, negative inside.</summary>
    public static float PolygonDistance(Vector2 p, Vector2[] points)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * ab.X))
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    }

    /// <summary>Signed distance to a rounded box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float BoxDistance(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var centre = (min + max) * 0.5f;
        var half = ((max - min) * 0.5f) - new Vector2(radius);
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
