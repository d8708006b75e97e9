/*
 * Checks the rounded-rectangle outline geometry by properties of the result instead of by stored
 * coordinates. Each outline test lets RoundedRect.Outline fill a stack buffer of PointCount points
 * for the shared Box, then examines area, turning direction, extents or point pairing. The
 * expected area is worked out from ClampRadius plus the grow amount, so the two methods are also
 * held to agree with each other. The cases cover square, over-large, negative and NaN radii,
 * growing, shrinking and an empty rectangle.
 */
using System.Numerics;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class RoundedRectTests
{
    /// <summary>
    /// Left 100, top 50, 300 wide and 120 high, so the right edge is 400, the bottom 170, the
    /// centre height 110 and the largest usable radius 60.
    /// </summary>
    private static readonly UiRect Box = new(100f, 50f, 300f, 120f);

    public static TheoryData<float, float> Shapes => new()
    {
        { 0f, 0f },
        { 18f, 0f },
        { 18f, 10f },
        { 18f, -0.5f },
        { 18f, -30f },  // shrinks past the radius: corners turn square and move in
        { 500f, 0f },   // clamped to a stadium
        { 0f, 14f },    // a square panel's shadow grows round corners
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Outline_is_a_convex_clockwise_loop_with_the_area_of_the_rounded_shape(float radius, float grow)
    {
        Span<Vector2> points = stackalloc Vector2[RoundedRect.PointCount];

        var n = RoundedRect.Outline(Box, radius, grow, points);

        Assert.Equal(RoundedRect.PointCount, n);
        var r = RoundedRect.ClampRadius(Box, radius);
        // Growing widens the corner radius by the same amount, with zero as the floor. Radius 18
        // with grow -30 gives -12, hence 0: a plain 240 by 60 rectangle.
        var outer = MathF.Max(r + grow, 0f);
        var width = Box.Width + (2f * grow);
        var height = Box.Height + (2f * grow);
        // Four rounded corners together lose (4 - pi) r² from the full rectangle: for radius 18
        // without grow, 36000 - 278 = about 35722.
        var expected = (width * height) - ((4f - MathF.PI) * outer * outer);

        // Eight segments a corner cut a little off each arc.
        Assert.InRange(Area(points), expected - (0.02f * outer * outer) - 1f, expected + 1f);
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];
            // The cross product of two successive edges is positive for a clockwise turn with Y
            // pointing down. Coinciding points give zero, which the small tolerance lets through.
            var cross = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
            Assert.True(cross >= -1e-3f, $"turns the wrong way at point {i + 1}");
        }
    }

    [Theory]
    [InlineData(18f, 0.5f)]
    [InlineData(18f, 12f)]
    [InlineData(4f, 12f)]
    public void Grown_outline_pairs_each_point_with_one_grow_away(float radius, float grow)
    {
        Span<Vector2> inner = stackalloc Vector2[RoundedRect.PointCount];
        Span<Vector2> outer = stackalloc Vector2[RoundedRect.PointCount];

        RoundedRect.Outline(Box, radius, 0f, inner);
        RoundedRect.Outline(Box, radius, grow, outer);

        for (var i = 0; i < RoundedRect.PointCount; i++)
        {
            // Holds if both outlines list their corner points at the same angles and in the same
            // order, so index i can join the two into a strip.
            Assert.Equal(grow, Vector2.Distance(inner[i], outer[i]), 3);
        }
    }

    [Fact]
    public void Outline_stays_inside_its_rectangle_and_touches_every_side()
    {
        Span<Vector2> points = stackalloc Vector2[RoundedRect.PointCount];
        RoundedRect.Outline(Box, 18f, 0f, points);

        // Starts from the opposite extremes so that the first point replaces all four values.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var p in points)
        {
            left = MathF.Min(left, p.X);
            top = MathF.Min(top, p.Y);
            right = MathF.Max(right, p.X);
            bottom = MathF.Max(bottom, p.Y);
        }

        Assert.Equal(Box.Left, left, 3);
        Assert.Equal(Box.Top, top, 3);
        Assert.Equal(Box.Right, right, 3);
        Assert.Equal(Box.Bottom, bottom, 3);
    }

    [Fact]
    public void Shrinking_past_the_centre_collapses_to_a_line_instead_of_turning_inside_out()
    {
        Span<Vector2> points = stackalloc Vector2[RoundedRect.PointCount];

        RoundedRect.Outline(Box, 18f, -1000f, points);

        foreach (var p in points)
        {
            // The rectangle would be turned inside out by 1000 on each side; the height must stop
            // at the centre, 110.
            Assert.Equal(Box.Center.Y, p.Y, 3);
            Assert.InRange(p.X, Box.Left, Box.Right);
        }
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(61f, 60f)]
    public void Radius_is_clamped_to_half_the_shorter_side(float asked, float used) =>
        Assert.Equal(used, RoundedRect.ClampRadius(Box, asked));

    [Fact]
    public void Empty_rectangle_has_no_outline()
    {
        Span<Vector2> points = stackalloc Vector2[RoundedRect.PointCount];
        // Width 0 counts as empty even though a grow of 4 would make it 8 wide.
        Assert.Equal(0, RoundedRect.Outline(new UiRect(10f, 10f, 0f, 40f), 8f, 4f, points));
    }

    private static float Area(ReadOnlySpan<Vector2> points)
    {
        // Shoelace sum over the closed loop, the modulo joining the last point to the first. The
        // absolute value drops the winding direction, which the cross products check separately.
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return MathF.Abs(sum) * 0.5f;
    }
}
