using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.UI;

/// <summary>
/// A sprite, or a plain rectangle of <see cref="Graphic.Color"/> when it has none, optionally filled only in part
/// and optionally cut to the disc inscribed in its rectangle.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Room <see cref="GetFillPolygon"/> needs: the centre, the start, four corners and the end.</summary>
    public const int MaxFillPoints = 7;

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Left;

    /// <summary>
    /// Draw only the disc inscribed in the rectangle (centred, diameter the shorter side), with a soft one-pixel
    /// edge; a fill is cut to it too. The pointer hits only that disc.
    /// </summary>
    public bool Circular { get; set; }

    /// <summary>
    /// Rounds the corners, in reference units (scaled with the canvas), clamped to half the shorter side when drawn;
    /// 0 draws square corners. The edge is smoothed over about a pixel. Applies to whole and horizontal fills; a
    /// radial fill and a circular image ignore it. The pointer still hits the whole rectangle.
    /// </summary>
    public float CornerRadius { get; set; }

    /// <summary>A soft shadow drawn under the image (never when <see cref="UiShadow.Color"/> is clear).</summary>
    public UiShadow Shadow { get; set; }

    /// <summary>
    /// The filled fraction, clamped to 0..1 on every write. NaN counts as 0: a progress ratio of 0/0 shows an
    /// empty bar rather than a full one.
    /// </summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public override Color DrawColor => Sprite is null ? base.DrawColor : base.DrawColor * Sprite.Color;

    /// <summary>
    /// The outline of the filled part of <paramref name="rect"/> (screen pixels, y down), clockwise on the screen,
    /// into <paramref name="points"/> (at least <see cref="MaxFillPoints"/> long); returns the number of points, 0
    /// when nothing is filled. A radial fill's outline starts at the rectangle's centre, so a triangle fan from the
    /// first point covers it.
    /// </summary>
    public int GetFillPolygon(UiRect rect, Span<Vector2> points)
    {
        if (points.Length < MaxFillPoints)
        {
            throw new ArgumentException($"The polygon needs room for {MaxFillPoints} points.", nameof(points));
        }

        if (rect.IsEmpty)
        {
            return 0;
        }

        switch (FillMethod)
        {
            case ImageFillMethod.Horizontal:
                if (_fillAmount <= 0f)
                {
                    return 0;
                }

                var width = rect.Width * _fillAmount;
                var left = FillOrigin == ImageFillOrigin.Left ? rect.Left : rect.Right - width;
                return Quad(UiRect.FromEdges(left, rect.Top, left + width, rect.Bottom), points);
            case ImageFillMethod.Radial360:
                return _fillAmount <= 0f ? 0 : Radial(rect, _fillAmount, points);
            default:
                return Quad(rect, points);
        }
    }

    private static int Quad(UiRect r, Span<Vector2> points)
    {
        points[0] = new Vector2(r.Left, r.Top);
        points[1] = new Vector2(r.Right, r.Top);
        points[2] = new Vector2(r.Right, r.Bottom);
        points[3] = new Vector2(r.Left, r.Bottom);
        return 4;
    }

    private static int Radial(UiRect r, float fill, Span<Vector2> points)
    {
        var centre = r.Center;
        var halfW = r.Width * 0.5f;
        var halfH = r.Height * 0.5f;
        var sweep = fill * MathF.Tau;

        // Angles run clockwise from 12 o'clock; the corners' angles depend on the rectangle's shape.
        var corner = MathF.Atan2(halfW, halfH);
        Span<float> cornerAngles = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        Span<Vector2> corners =
        [
            new(r.Right, r.Top), new(r.Right, r.Bottom), new(r.Left, r.Bottom), new(r.Left, r.Top),
        ];

        var count = 0;
        points[count++] = centre;
        points[count++] = new Vector2(centre.X, r.Top);
        for (var i = 0; i < 4; i++)
        {
            if (cornerAngles[i] < sweep)
            {
                points[count++] = corners[i];
            }
        }

        // Where the ray at the sweep angle leaves the rectangle.
        var dx = MathF.Sin(sweep);
        var dy = -MathF.Cos(sweep);
        var tx = MathF.Abs(dx) > 1e-7f ? halfW / MathF.Abs(dx) : float.PositiveInfinity;
        var ty = MathF.Abs(dy) > 1e-7f ? halfH / MathF.Abs(dy) : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);
        points[count++] = centre + (new Vector2(dx, dy) * t);
        return count;
    }
}
