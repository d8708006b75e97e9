/*
 * Checks the slanted highlight band that UiShine lays over a graphic, and how the interface system
 * passes it on for drawing. The geometry tests call GetBand directly; it fills the caller's span
 * with four corners in the order top-left, top-right, bottom-right, bottom-left. The draw list
 * test needs a UiRig and calls Refresh after each change before reading the list.
 */
using System.Numerics;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class UiShineTests
{
    /// <summary>
    /// Spans x from 100 to 400 and y from 50 to 130, so its centre is at x 250.
    /// </summary>
    private static readonly UiRect Graphic = new(100, 50, 300, 80);

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(-35f)]
    public void The_band_sweeps_from_clear_left_to_clear_right(float angle)
    {
        var shine = new UiShine { Width = 30, Angle = angle };
        Span<Vector2> band = stackalloc Vector2[4];

        shine.Location = 0f;
        shine.GetBand(Graphic, Vector2.One, band);
        Assert.True(PointSpan.MaxX(band) <= Graphic.Left + 1e-3f, $"at 0 the band reaches {PointSpan.MaxX(band)}");

        shine.Location = 1f;
        shine.GetBand(Graphic, Vector2.One, band);
        Assert.True(PointSpan.MinX(band) >= Graphic.Right - 1e-3f, $"at 1 the band starts at {PointSpan.MinX(band)}");

        shine.Location = 0.5f;
        shine.GetBand(Graphic, Vector2.One, band);
        Assert.Equal(Graphic.Center.X, (band[0].X + band[1].X + band[2].X + band[3].X) / 4f, 3);
    }

    [Fact]
    public void Width_is_in_reference_units_and_the_angle_leans_the_top_right()
    {
        var shine = new UiShine { Width = 30, Angle = 45, Location = 0.5f };
        Span<Vector2> band = stackalloc Vector2[4];

        // At scale 2 the 30 units become 60 pixels. Centred on x 250 and leaning by 80, the top
        // edge runs from 260 to 320 and the bottom edge from 180 to 240.
        shine.GetBand(Graphic, new Vector2(2f), band);

        Assert.Equal(60f, band[1].X - band[0].X, 3);
        Assert.Equal(60f, band[2].X - band[3].X, 3);
        Assert.Equal(Graphic.Height, band[0].X - band[3].X, 3); // tan 45 over the full height
        Assert.Equal(Graphic.Top, band[0].Y);
        Assert.Equal(Graphic.Bottom, band[3].Y);
    }

    [Fact]
    public void The_draw_list_carries_an_enabled_shine_with_its_graphic()
    {
        var rig = new UiRig();
        var button = UiBuilder.CreateButton(rig.Canvas().GameObject, "Play", "Play", UiAnchor.Center, new Vector2(200, 80));
        var shine = button.GameObject.AddComponent<UiShine>();

        rig.Ui.Refresh();
        Assert.Same(shine, rig.Ui.DrawList.Single(i => i.Graphic.Name == "Play").Shine);

        shine.Enabled = false;
        rig.Ui.Refresh();
        Assert.Null(rig.Ui.DrawList.Single(i => i.Graphic.Name == "Play").Shine);
    }
}
