using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.UI;

/// <summary>
/// A bright band sweeping across the graphic on the same object; the game moves it by setting
/// <see cref="Location"/> (usually from a looping tween). The renderer draws the band clipped to the graphic.
/// </summary>
public sealed class UiShine : Component
{
    /// <summary>0 puts the band just left of the graphic, 1 just past its right edge; values outside are allowed.</summary>
    public float Location { get; set; }

    /// <summary>Band width across the graphic, in reference units.</summary>
    public float Width { get; set; } = 40f;

    public Color Color { get; set; } = Color.White.WithAlpha(0.45f);

    /// <summary>Tilt from vertical in degrees; positive leans the band's top to the right.</summary>
    public float Angle { get; set; } = 20f;

    /// <summary>
    /// The band's corners in screen pixels for a graphic drawn at <paramref name="rect"/> with
    /// <paramref name="pixelScale"/> pixels per reference unit: top-left, top-right, bottom-right, bottom-left.
    /// </summary>
    public void GetBand(UiRect rect, Vector2 pixelScale, Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("The band needs room for 4 corners.", nameof(corners));
        }

        var width = MathF.Abs(Width * pixelScale.X);
        var lean = MathF.Tan(MathUtil.ToRadians(Math.Clamp(Angle, -80f, 80f))) * rect.Height * 0.5f;

        // The band's centre line crosses the middle row at x; the travel ends where the band clears the rect.
        var reach = (width * 0.5f) + MathF.Abs(lean);
        var x = MathUtil.Lerp(rect.Left - reach, rect.Right + reach, Location);
        var half = width * 0.5f;
        corners[0] = new Vector2(x + lean - half, rect.Top);
        corners[1] = new Vector2(x + lean + half, rect.Top);
        corners[2] = new Vector2(x - lean + half, rect.Bottom);
        corners[3] = new Vector2(x - lean - half, rect.Bottom);
    }
}
