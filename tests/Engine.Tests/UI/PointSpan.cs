/*
 * Scans points for their smallest and largest X, so tests can check an outline's horizontal reach.
 */
using System.Numerics;

namespace CityPatrol.Engine.Tests.UI;

/// <summary>How far a set of drawn points reaches across the screen.</summary>
internal static class PointSpan
{
    public static float MinX(ReadOnlySpan<Vector2> points)
    {
        // Starting from the opposite extreme lets the first point win; an empty span returns this
        // start value.
        var min = float.MaxValue;
        foreach (var p in points)
        {
            min = MathF.Min(min, p.X);
        }

        return min;
    }

    public static float MaxX(ReadOnlySpan<Vector2> points)
    {
        var max = float.MinValue;
        foreach (var p in points)
        {
            max = MathF.Max(max, p.X);
        }

        return max;
    }
}
