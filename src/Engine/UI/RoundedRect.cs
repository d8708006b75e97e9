using System.Numerics;

namespace CityPatrol.Engine.UI;

/// <summary>
/// The outline of a rectangle with rounded corners, as points on the screen (y down), clockwise from the top
/// left corner's arc. Every outline has the same number of points whatever the radius (a corner of radius 0 repeats
/// its point), so outlines of the same rectangle grown by different amounts pair up point by point: the renderer
/// joins two of them into a ring for a soft edge or a shadow.
/// </summary>
public static class RoundedRect
{
    /// <summary>Arc segments per corner.</summary>
    public const int CornerSegments = 8;

    /// <summary>Points in every outline.</summary>
    public const int PointCount = 4 * (CornerSegments + 1);

    /// <summary>The radius a rectangle can really take: at most half its shorter side, never negative.</summary>
    public static float ClampRadius(UiRect rect, float radius)
    {
        var max = MathF.Min(rect.Width, rect.Height) * 0.5f;
        return float.IsNaN(radius) || !(max > 0f) ? 0f : Math.Clamp(radius, 0f, max);
    }

    /// <summary>
    /// Writes the outline of <paramref name="rect"/> grown by <paramref name="grow"/> pixels on every side (negative
    /// shrinks it, never past its centre), with the corners' radius grown alike, into <paramref name="points"/> (at
    /// least <see cref="PointCount"/> long). <paramref name="radius"/> is clamped to the rectangle first. Returns
    /// <see cref="PointCount"/>, or 0 for an empty rectangle.
    /// </summary>
    public static int Outline(UiRect rect, float radius, float grow, Span<Vector2> points)
    {
        if (points.Length < PointCount)
        {
            throw new ArgumentException($"The outline needs room for {PointCount} points.", nameof(points));
        }

        if (rect.IsEmpty)
        {
            return 0;
        }

        var r = ClampRadius(rect, radius);

        // Shrinking stops at the centre.
        var halfW = rect.Width * 0.5f;
        var halfH = rect.Height * 0.5f;
        var g = MathF.Max(grow, -MathF.Min(halfW, halfH));
        var outer = MathF.Max(r + g, 0f);

        // The corners' centres sit r inside the rectangle, or -grow when it shrinks past the radius.
        var inset = MathF.Max(r, -g);
        var left = rect.Left + inset;
        var right = rect.Right - inset;
        var top = rect.Top + inset;
        var bottom = rect.Bottom - inset;

        var count = 0;
        count = Corner(new Vector2(left, top), outer, MathF.PI, points, count);
        count = Corner(new Vector2(right, top), outer, MathF.PI * 1.5f, points, count);
        count = Corner(new Vector2(right, bottom), outer, 0f, points, count);
        return Corner(new Vector2(left, bottom), outer, MathF.PI * 0.5f, points, count);
    }

    // Screen angles (y down): 0 points right, pi/2 down. Clockwise on the screen is increasing angle.
    private static int Corner(Vector2 centre, float radius, float start, Span<Vector2> points, int count)
    {
        for (var i = 0; i <= CornerSegments; i++)
        {
            var a = start + (MathF.PI * 0.5f * i / CornerSegments);
            points[count++] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }

        return count;
    }
}
