using System.Numerics;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Desktop.UI;

/// <summary>Cuts a convex polygon to a rectangle (Sutherland-Hodgman), for the shine band drawn inside its graphic.</summary>
public static class PolygonClip
{
    /// <summary>Room the result may need: a convex polygon of n points cut by 4 edges has at most n + 4.</summary>
    public static int Capacity(int points) => points + 4;

    /// <summary>
    /// Writes the part of <paramref name="polygon"/> inside <paramref name="rect"/> into <paramref name="result"/>
    /// (at least <see cref="Capacity"/> long) and returns its point count; 0 when nothing is inside.
    /// </summary>
    public static int ToRect(ReadOnlySpan<Vector2> polygon, UiRect rect, Span<Vector2> result)
    {
        var capacity = Capacity(polygon.Length);
        if (result.Length < capacity)
        {
            throw new ArgumentException($"The result needs room for {capacity} points.", nameof(result));
        }

        Span<Vector2> a = stackalloc Vector2[capacity];
        Span<Vector2> b = stackalloc Vector2[capacity];
        polygon.CopyTo(a);
        var n = polygon.Length;
        n = Edge(a, n, b, 0, rect.Left, keepAbove: true);
        n = Edge(b, n, a, 0, rect.Right, keepAbove: false);
        n = Edge(a, n, b, 1, rect.Top, keepAbove: true);
        n = Edge(b, n, a, 1, rect.Bottom, keepAbove: false);
        a[..n].CopyTo(result);
        return n;
    }

    private static int Edge(ReadOnlySpan<Vector2> input, int count, Span<Vector2> output, int axis, float limit, bool keepAbove)
    {
        var written = 0;
        if (count == 0)
        {
            return 0;
        }

        var previous = input[count - 1];
        var previousIn = Inside(previous, axis, limit, keepAbove);
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var currentIn = Inside(current, axis, limit, keepAbove);
            if (currentIn != previousIn)
            {
                output[written++] = Cross(previous, current, axis, limit);
            }

            if (currentIn)
            {
                output[written++] = current;
            }

            previous = current;
            previousIn = currentIn;
        }

        return written;
    }

    private static bool Inside(Vector2 p, int axis, float limit, bool keepAbove)
    {
        var v = axis == 0 ? p.X : p.Y;
        return keepAbove ? v >= limit : v <= limit;
    }

    private static Vector2 Cross(Vector2 from, Vector2 to, int axis, float limit)
    {
        var a = axis == 0 ? from.X : from.Y;
        var b = axis == 0 ? to.X : to.Y;
        var t = (limit - a) / (b - a);
        return Vector2.Lerp(from, to, t);
    }
}
