/*
 * Paints the same picture twice in 64-pixel icons and compares the results: once through Disc,
 * RoundedBox and Polygon, once through Fill with the matching distance function. Both painters
 * first get the same opaque disc, then the shape under test, and the two pixel arrays must be
 * equal. The theory runs once per name in Shapes, and the switch turns that name into coordinates.
 */
using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Style;
using Xunit;

namespace CityPatrol.Game.Tests.Frontend;

public class IconPainterTests
{
    public static TheoryData<string> Shapes => ["disc", "disc at the edge", "box", "star", "thin box"];

    // Each shape painted over its own bounds must give the very pixels of the same shape painted over the whole
    // icon: bounds that are too tight would cut the smoothed rim.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_painted_over_its_bounds_matches_the_whole_icon_pass(string shape)
    {
        var bounded = new IconPainter(64);
        var whole = new IconPainter(64);
        // The alpha of 0.8 lets the disc beneath show through, so the blending is compared as well
        // as the outline.
        var colour = new Color(0.9f, 0.4f, 0.1f, 0.8f);
        bounded.Disc(new Vector2(32f), 30f, new Color(0.1f, 0.2f, 0.7f));
        whole.Fill(p => Vector2.Distance(p, new Vector2(32f)) - 30f, new Color(0.1f, 0.2f, 0.7f));

        switch (shape)
        {
            case "disc":
                bounded.Disc(new Vector2(20.3f, 40.7f), 9.6f, colour);
                whole.Fill(p => Vector2.Distance(p, new Vector2(20.3f, 40.7f)) - 9.6f, colour);
                break;
            case "disc at the edge":
                // Centre (2, 61) with radius 12 reaches x = -10 and y = 73, past two sides of the
                // icon.
                bounded.Disc(new Vector2(2f, 61f), 12f, colour);
                whole.Fill(p => Vector2.Distance(p, new Vector2(2f, 61f)) - 12f, colour);
                break;
            case "box":
                bounded.RoundedBox(new Vector2(10.5f, 12.2f), new Vector2(50.1f, 30.9f), 4f, colour);
                whole.Fill(p => IconPainter.BoxDistance(p, new Vector2(10.5f, 12.2f), new Vector2(50.1f, 30.9f), 4f), colour);
                break;
            case "thin box":
                // Only 0.4 wide, from 31.8 to 32.2: less than one pixel.
                bounded.RoundedBox(new Vector2(31.8f, 5f), new Vector2(32.2f, 59f), 0f, colour);
                whole.Fill(p => IconPainter.BoxDistance(p, new Vector2(31.8f, 5f), new Vector2(32.2f, 59f), 0f), colour);
                break;
            // "star" lands here, and so would a name with no case of its own, so a new entry in
            // Shapes needs its own case or it just repeats the star.
            default:
                Vector2[] star = [new(32, 4), new(39, 24), new(60, 24), new(43, 37), new(49, 58), new(32, 45), new(15, 58), new(21, 37), new(4, 24), new(25, 24)];
                bounded.Polygon(star, colour);
                whole.Fill(p => IconPainter.PolygonDistance(p, star), colour);
                break;
        }

        Assert.Equal(whole.ToSprite("whole").Pixels, bounded.ToSprite("bounded").Pixels);
    }
}
