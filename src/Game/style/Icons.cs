using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Style;

/// <summary>The pictures the interface draws in code rather than loading: the coin, the padlock and the badge logo.</summary>
internal static class Icons
{
    private const int Size = 64;

    public static Sprite Coin()
    {
        var p = new IconPainter(Size);
        var c = new Vector2(32f, 32f);
        p.Disc(c, 30f, Color.FromHex("#B87A0E"));
        p.Disc(c, 26.5f, Color.FromHex("#F5C84C"));
        p.Disc(c, 20f, Color.FromHex("#D99E22"));
        p.Disc(c, 17.5f, Color.FromHex("#F7D064"));
        p.RoundedBox(new Vector2(29f, 21f), new Vector2(35f, 43f), 2.5f, Color.FromHex("#C48714"));
        p.Disc(new Vector2(23f, 20f), 4.5f, new Color(1f, 1f, 1f, 0.45f));
        return p.ToSprite("Coin");
    }

    public static Sprite Padlock()
    {
        var p = new IconPainter(Size);
        var steel = Color.FromHex("#AEB8C8");
        var centre = new Vector2(32f, 28f);

        // The shackle: the upper half of a ring, running down into the body.
        p.Fill(q => MathF.Max(MathF.Abs(Vector2.Distance(q, centre) - 13f) - 3.5f, q.Y - centre.Y), steel);
        p.RoundedBox(new Vector2(15.5f, 27f), new Vector2(22.5f, 38f), 0.5f, steel);
        p.RoundedBox(new Vector2(41.5f, 27f), new Vector2(48.5f, 38f), 0.5f, steel);
        p.RoundedBox(new Vector2(10f, 32f), new Vector2(54f, 60f), 7f, Color.FromHex("#E4E9F1"));
        p.Disc(new Vector2(32f, 43f), 5f, Color.FromHex("#34445F"));
        p.RoundedBox(new Vector2(30f, 44f), new Vector2(34f, 53f), 1f, Color.FromHex("#34445F"));
        return p.ToSprite("Padlock");
    }

    /// <summary>The game's logo: a gold police star on a blue badge with a gold rim.</summary>
    public static Sprite Badge(int size = 256)
    {
        var p = new IconPainter(size);
        var k = size / 256f;
        var c = new Vector2(size * 0.5f);
        p.Disc(c, 124f * k, Color.FromHex("#B87A0E"));
        p.Disc(c, 117f * k, Color.FromHex("#F5C84C"));
        p.Disc(c, 106f * k, Color.FromHex("#0F1A2C"));
        p.Disc(c, 100f * k, Color.FromHex("#2F6FD6"));
        p.Disc(c, 84f * k, Color.FromHex("#245BB5"));
        p.Polygon(Star(c + new Vector2(0f, 4f * k), 74f * k, 30f * k), new Color(0f, 0f, 0f, 0.25f));
        p.Polygon(Star(c, 74f * k, 30f * k), Color.FromHex("#F5C84C"));
        p.Polygon(Star(c, 50f * k, 20f * k), Color.FromHex("#F7D064"));
        p.Disc(c, 14f * k, Color.FromHex("#B87A0E"));
        return p.ToSprite("Badge");
    }

    /// <summary>The ten corners of a five-pointed star, its first point straight up.</summary>
    internal static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // From straight up, clockwise on the screen (y down).
            var angle = (-MathF.PI * 0.5f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? outer : inner;
            points[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }

        return points;
    }
}
