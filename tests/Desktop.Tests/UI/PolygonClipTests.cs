/*
 * Clips convex bands to a button's rectangle with PolygonClip.ToRect and judges the result by its
 * area and bounds. Each test sizes the output buffer with Capacity, and only the first n points,
 * the count ToRect returns, belong to the result.
 */
using System.Numerics;
using CityPatrol.Engine.Desktop.UI;
using CityPatrol.Engine.UI;

namespace CityPatrol.Desktop.Tests.UI;

public class PolygonClipTests
{
    /// <summary>
    /// Spans x from 100 to 300 and y from 100 to 150. The band from x 80 to 120 therefore keeps 20
    /// of its 40 units, an area of 20 * 50.
    /// </summary>
    private static readonly UiRect Button = new(100, 100, 200, 50);

    public static TheoryData<string, Vector2[], float> Bands => new()
    {
        { "inside", [new(150, 100), new(180, 100), new(180, 150), new(150, 150)], 30 * 50 },
        { "over the left edge", [new(80, 100), new(120, 100), new(120, 150), new(80, 150)], 20 * 50 },
        { "taller than the button", [new(150, 0), new(160, 0), new(160, 400), new(150, 400)], 10 * 50 },
        { "wholly outside", [new(0, 0), new(10, 0), new(10, 10), new(0, 10)], 0 },
        { "covering it", [new(0, 0), new(1000, 0), new(1000, 1000), new(0, 1000)], 200 * 50 },
        // Leaning band: a parallelogram whose area inside is still its width times the height.
        { "leaning", [new(160, 100), new(190, 100), new(170, 150), new(140, 150)], 30 * 50 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_band_is_cut_to_the_rectangle(string what, Vector2[] band, float area)
    {
        var result = new Vector2[PolygonClip.Capacity(band.Length)];

        var n = PolygonClip.ToRect(band, Button, result);

        Assert.True(MathF.Abs(Area(result.AsSpan(0, n)) - area) < 0.01f, $"{what}: area {Area(result.AsSpan(0, n))}, expected {area}");
        foreach (var p in result.AsSpan(0, n))
        {
            Assert.InRange(p.X, Button.Left - 1e-3f, Button.Right + 1e-3f);
            Assert.InRange(p.Y, Button.Top - 1e-3f, Button.Bottom + 1e-3f);
        }
    }

    [Fact]
    public void A_shine_band_is_cut_exactly_to_its_graphic()
    {
        var shine = new UiShine { Location = 0.1f, Width = 60f, Angle = 30f };
        var band = new Vector2[4];
        shine.GetBand(Button, Vector2.One, band);
        var result = new Vector2[PolygonClip.Capacity(4)];

        var n = PolygonClip.ToRect(band, Button, result);

        // Each of the rectangle's four sides can add at most one corner to a convex band, so four
        // corners become eight at most.
        Assert.InRange(n, 3, 8);
        Assert.True(Area(result.AsSpan(0, n)) < Area(band) - 1f, "the band reaches past the left edge at this location");
    }

    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners add up to twice the area, and
    /// the modulo joins the last corner to the first. The absolute value makes the winding
    /// irrelevant, and an empty result gives 0.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return MathF.Abs(sum) * 0.5f;
    }
}
