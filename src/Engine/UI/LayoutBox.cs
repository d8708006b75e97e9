using System.Numerics;

namespace CityPatrol.Engine.UI;

/// <summary>
/// An element's placement on the window: its pivot's position in window pixels (y up, origin bottom left),
/// pixels per local unit on each axis, and its own rectangle in local units relative to the pivot.
/// </summary>
internal readonly struct LayoutBox(Vector2 origin, Vector2 scale, Vector2 min, Vector2 max)
{
    public Vector2 Origin { get; } = origin;

    public Vector2 Scale { get; } = scale;

    public Vector2 Min { get; } = min;

    public Vector2 Max { get; } = max;

    /// <summary>A canvas: origin at the window's bottom-left corner, covering the window.</summary>
    public static LayoutBox ForCanvas(Vector2 screenSize, float scaleFactor) =>
        new(Vector2.Zero, new Vector2(scaleFactor), Vector2.Zero, screenSize / scaleFactor);

    /// <summary>A child placed inside this box by its anchors, pivot, position, size and scale.</summary>
    public LayoutBox Child(RectTransform rt)
    {
        var parentSize = Max - Min;
        var anchorMin = Min + (rt.AnchorMin * parentSize);
        var anchorMax = Min + (rt.AnchorMax * parentSize);
        var span = anchorMax - anchorMin;
        var size = span + rt.SizeDelta;
        var pivot = rt.Pivot;
        var pivotPosition = anchorMin + (span * pivot) + rt.AnchoredPosition;
        var scale = rt.LocalScale;
        return new LayoutBox(
            Origin + (Scale * pivotPosition),
            Scale * new Vector2(scale.X, scale.Y),
            -pivot * size,
            (Vector2.One - pivot) * size);
    }

    /// <summary>The rectangle in screen pixels (y down); a negative size collapses to zero, a mirrored scale is flattened.</summary>
    public UiRect ToScreenRect(float screenHeight)
    {
        var a = Origin + (Scale * Min);
        var b = Origin + (Scale * Max);
        var left = MathF.Min(a.X, b.X);
        var right = MathF.Max(a.X, b.X);
        var bottom = MathF.Min(a.Y, b.Y);
        var top = MathF.Max(a.Y, b.Y);
        if (Max.X < Min.X)
        {
            right = left = (left + right) * 0.5f;
        }

        if (Max.Y < Min.Y)
        {
            top = bottom = (top + bottom) * 0.5f;
        }

        return new UiRect(left, screenHeight - top, right - left, top - bottom);
    }
}
