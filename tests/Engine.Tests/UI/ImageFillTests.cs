/*
 * Checks the fill settings of Image: how FillAmount is limited and which outline GetFillPolygon
 * produces for radial, horizontal and unset fill methods. Each outline test hands over a stack
 * buffer of Image.MaxFillPoints, gets back the number of points written, and looks at just that
 * slice. Area turns the slice into a number to compare with the filled share of the rectangle, and
 * PointSpan gives its horizontal reach.
 */
using System.Numerics;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class ImageFillTests
{
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)] // a 0/0 progress ratio reads as empty, not full
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_clamped_on_every_write(float written, float read)
    {
        // Starts at 0.7, a value no row expects, so a write that was ignored instead of clamped
        // would fail.
        var image = new Image { FillAmount = 0.7f };

        image.FillAmount = written;

        Assert.Equal(read, image.FillAmount);
    }

    // The outline's area is the filled share of the rectangle; for a radial fill that holds exactly at every
    // eighth on a square and at every quarter on any rectangle.
    [Theory]
    [InlineData(100, 100, 0.125f)]
    [InlineData(100, 100, 0.25f)]
    [InlineData(100, 100, 0.375f)]
    [InlineData(100, 100, 0.5f)]
    [InlineData(100, 100, 0.875f)]
    [InlineData(100, 100, 1f)]
    [InlineData(300, 100, 0.25f)]
    [InlineData(300, 100, 0.75f)]
    [InlineData(80, 200, 0.5f)]
    public void Radial_fill_covers_its_share_of_the_rect(float width, float height, float fill)
    {
        var image = new Image { FillMethod = ImageFillMethod.Radial360, FillAmount = fill };
        var rect = new UiRect(10, 20, width, height);
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];

        var count = image.GetFillPolygon(rect, points);

        // For example, 300 by 100 at 0.25 must cover 7500. Area alone does not fix where the shape
        // starts, so the next two checks pin the centre and the middle of the top edge.
        Assert.Equal(fill * width * height, Area(points[..count]), 2);
        Assert.Equal(rect.Center, points[0]);
        Assert.Equal(new Vector2(rect.Center.X, rect.Top), points[1]);
    }

    /// <summary>
    /// Area is the same in either direction, so this test bounds the points to one quadrant to
    /// settle the direction.
    /// </summary>
    [Fact]
    public void Radial_fill_grows_clockwise_from_twelve_oclock()
    {
        // A quarter covers the top-right quadrant: on screen (y down) that is right of and above the centre.
        var image = new Image { FillMethod = ImageFillMethod.Radial360, FillAmount = 0.25f };
        var rect = new UiRect(0, 0, 100, 100);
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];

        var count = image.GetFillPolygon(rect, points);

        foreach (var p in points[..count])
        {
            Assert.InRange(p.X, 50f - 1e-3f, 100f + 1e-3f);
            Assert.InRange(p.Y, -1e-3f, 50f + 1e-3f);
        }

        // The sweep ends at three o'clock, the middle of the right edge.
        Assert.Equal(100f, points[count - 1].X, 3);
        Assert.Equal(50f, points[count - 1].Y, 3);
    }

    [Theory]
    [InlineData(ImageFillOrigin.Left, 0.3f, 10f, 70f)]
    [InlineData(ImageFillOrigin.Right, 0.3f, 150f, 210f)]
    [InlineData(ImageFillOrigin.Left, 1f, 10f, 210f)]
    public void Horizontal_fill_grows_from_its_origin(ImageFillOrigin origin, float fill, float left, float right)
    {
        // The rectangle runs from x 10 to 210, so 0.3 fills 60: 10..70 from the left, or 150..210
        // from the right.
        var image = new Image { FillMethod = ImageFillMethod.Horizontal, FillOrigin = origin, FillAmount = fill };
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];

        var count = image.GetFillPolygon(new UiRect(10, 20, 200, 50), points);

        Assert.Equal(4, count);
        Assert.Equal(left, PointSpan.MinX(points[..count]), 3);
        Assert.Equal(right, PointSpan.MaxX(points[..count]), 3);
        // With the X range fixed above, the area also shows that the strip has the full height.
        Assert.Equal(fill * 200 * 50, Area(points[..count]), 2);
    }

    [Theory]
    [InlineData(ImageFillMethod.Horizontal)]
    [InlineData(ImageFillMethod.Radial360)]
    public void An_empty_fill_has_no_outline_but_no_fill_method_draws_everything(ImageFillMethod method)
    {
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];
        var rect = new UiRect(0, 0, 40, 40);

        Assert.Equal(0, new Image { FillMethod = method, FillAmount = 0f }.GetFillPolygon(rect, points));
        // The call inside the range fills the buffer before Area reads the slice. With no fill
        // method set, FillAmount 0 is ignored and all 1600 remain.
        Assert.Equal(40 * 40, Area(points[..new Image { FillAmount = 0f }.GetFillPolygon(rect, points)]), 3);
    }

    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners add up to twice the signed
    /// area, and Abs drops the sign that the winding gives. An empty polygon yields 0, since the
    /// loop never runs.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> polygon)
    {
        var twice = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            // The remainder joins the last corner back to the first and closes the outline.
            var b = polygon[(i + 1) % polygon.Length];
            twice += (a.X * b.Y) - (b.X * a.Y);
        }

        return MathF.Abs(twice) * 0.5f;
    }
}
