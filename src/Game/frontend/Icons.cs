/*
 * Paints each icon as filled shapes on a 64-unit square and turns the result into a named sprite.
 * Later shapes cover earlier ones, so the order of the calls matters.
 */
using System.Numerics;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>The icons the interface draws in code rather than loading: the coin and the padlock.</summary>
internal static class Icons
{
    private const int Size = 64;

    public static Sprite Coin()
    {
        var p = new IconPainter(Size);
        var c = new Vector2(32f, 32f);
        p.Disc(c, 30f, UiColor.FromHex("#B87A0E"));
        // Each smaller disc leaves a ring of the one beneath visible, here a rim 30 - 26.5 = 3.5
        // wide.
        p.Disc(c, 26.5f, UiColor.FromHex("#F5C84C"));
        p.Disc(c, 20f, UiColor.FromHex("#D99E22"));
        p.Disc(c, 17.5f, UiColor.FromHex("#F7D064"));
        p.RoundedBox(new Vector2(29f, 21f), new Vector2(35f, 43f), 2.5f, UiColor.FromHex("#C48714"));
        p.Disc(new Vector2(23f, 20f), 4.5f, new UiColor(1f, 1f, 1f, 0.45f));
        return p.ToSprite("Coin");
    }

    public static Sprite Padlock()
    {
        var p = new IconPainter(Size);
        var steel = UiColor.FromHex("#AEB8C8");
        // The ring spans radii 9.5 to 16.5 around this point, so its sides cover x 15.5 to 22.5
        // and 41.5 to 48.5, exactly the legs' edges below; move them together.
        var centre = new Vector2(32f, 28f);

        // The shackle: the upper half of a ring, running down into the body.
        p.Fill(q => MathF.Max(MathF.Abs(Vector2.Distance(q, centre) - 13f) - 3.5f, q.Y - centre.Y), steel);
        // The legs start one unit above the ring's cut at y 28 and end under the body, leaving no
        // gap.
        p.RoundedBox(new Vector2(15.5f, 27f), new Vector2(22.5f, 38f), 0.5f, steel);
        p.RoundedBox(new Vector2(41.5f, 27f), new Vector2(48.5f, 38f), 0.5f, steel);
        p.RoundedBox(new Vector2(10f, 32f), new Vector2(54f, 60f), 7f, UiColor.FromHex("#E4E9F1"));
        p.Disc(new Vector2(32f, 43f), 5f, UiColor.FromHex("#34445F"));
        p.RoundedBox(new Vector2(30f, 44f), new Vector2(34f, 53f), 1f, UiColor.FromHex("#34445F"));
        return p.ToSprite("Padlock");
    }
}
