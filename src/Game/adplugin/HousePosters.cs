/*
 * Paints the pictures shown on the house ads and hands them out from a shared cache. Of looks a
 * picture up by its art and shape; on a miss Paint picks one of the scene methods Garage, Night or
 * Gift, which draws on a fresh PicturePainter that is then turned into a sprite. A scene places
 * things by fractions of the canvas and sizes them in units scaled by canvas height over Height,
 * so one method serves both shapes. Later shapes cover earlier ones, so the order of the drawing
 * calls is part of the picture.
 */
using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.AdPlugin;

/// <summary>What a house poster shows: only the game's own content.</summary>
public enum PosterArt
{
    /// <summary>A bike of the garage on its turntable under the garage lights.</summary>
    GarageBike,

    /// <summary>The city at night with a patrol bike's lights on the street.</summary>
    CityAtNight,

    /// <summary>The daily gift with coins spilling out.</summary>
    DailyGift,
}

/// <summary>
/// The house ads' pictures, painted in code in the game's palette: a wide one for full-screen ads and a short
/// one for the large banner. Each is painted once and shared.
/// </summary>
public static class HousePosters
{
    public const int Width = 360;

    /// <summary>
    /// Also the reference for scale: scenes multiply their sizes by h / Height, which is 1 for the
    /// poster and 120 / 270 = 0.44 for the banner. Changing it leaves the poster's scale at 1, so
    /// fixed-size shapes keep their pixels while parts placed by fractions move.
    /// </summary>
    public const int Height = 270;

    /// <summary>
    /// Has to differ from Width, because Paint tells the two shapes apart by width when it names
    /// the sprite.
    /// </summary>
    public const int BannerWidth = 300;

    public const int BannerHeight = 120;

    /// <summary>
    /// Keyed by art and shape, true meaning the banner. Entries are not removed, and callers with
    /// the same key get the same Sprite object. Read and written only while Guard is held.
    /// </summary>
    private static readonly Dictionary<(PosterArt, bool), Sprite> Painted = [];

    private static readonly Lock Guard = new();

    /// <summary>The poster of <paramref name="art"/>; <paramref name="banner"/> gives the short one for the large banner.</summary>
    public static Sprite Of(PosterArt art, bool banner = false)
    {
        // Held through the painting too, so two threads asking for the same missing picture cannot
        // both paint it; a request for another picture waits meanwhile.
        lock (Guard)
        {
            if (!Painted.TryGetValue((art, banner), out var sprite))
            {
                sprite = Paint(art, banner ? BannerWidth : Width, banner ? BannerHeight : Height);
                // Stored only after Paint returns, so a painting that throws leaves no entry and
                // the next call tries again.
                Painted[(art, banner)] = sprite;
            }

            return sprite;
        }
    }

    private static Sprite Paint(PosterArt art, int width, int height)
    {
        var p = new PicturePainter(width, height);
        switch (art)
        {
            case PosterArt.GarageBike:
                Garage(p);
                break;
            case PosterArt.CityAtNight:
                Night(p);
                break;
            // Takes DailyGift and also any value outside the enum, so an unknown art still gives a
            // picture.
            default:
                Gift(p);
                break;
        }

        // Gives names such as "GarageBikePoster" and "GarageBikeBanner".
        return p.ToSprite(art + (width == Width ? "Poster" : "Banner"));
    }

    private static void Garage(PicturePainter p)
    {
        float w = p.Width, h = p.Height;
        var s = h / Height;
        p.VerticalGradient(0f, h * 0.72f, Color.FromHex("#1B2A44"), Color.FromHex("#2B3F63"));
        p.VerticalGradient(h * 0.72f, h, Color.FromHex("#101A2B"), Color.FromHex("#0B1422"));

        // Panels of the garage wall and the spotlight from above.
        for (var x = 0f; x < w; x += 60f * s)
        {
            p.Box(new Vector2(x, 0f), new Vector2(x + (2f * s), h * 0.72f), new Color(0f, 0f, 0f, 0.25f));
        }

        var centre = new Vector2(w * 0.5f, h * 0.74f);
        // The beam widens from 80 units at the top edge to 300 at the turntable, matching the
        // 150-unit radius of the disc below.
        p.Polygon([new Vector2(centre.X - (40f * s), 0f), new Vector2(centre.X + (40f * s), 0f), new Vector2(centre.X + (150f * s), centre.Y), new Vector2(centre.X - (150f * s), centre.Y)], new Color(1f, 0.95f, 0.8f, 0.12f));

        // The turntable: a disc seen from the side, its rim lit.
        p.Fill(q => Ellipse(q, centre, 150f * s, 26f * s), Color.FromHex("#46587A"), centre - new Vector2(150f * s, 26f * s), centre + new Vector2(150f * s, 26f * s));
        // The top face sits 4 units higher and is smaller, which leaves the rim visible below it.
        // The bounds are measured from the unshifted centre: 4 + 21 = 25 up and 21 - 4 = 17 down.
        p.Fill(q => Ellipse(q, centre - new Vector2(0f, 4f * s), 142f * s, 21f * s), Color.FromHex("#5E7196"), centre - new Vector2(142f * s, 25f * s), centre + new Vector2(142f * s, 17f * s));
        p.Glow(centre - new Vector2(0f, 40f * s), 170f * s, new Color(1f, 0.9f, 0.6f, 0.18f));
        // Raised 10 units because Bike is placed by its axles: the tyres reach 8 * 2.6 = 20.8
        // below them, so they touch 10.8 under the centre, still on the top face.
        Bike(p, centre + new Vector2(0f, -10f * s), 2.6f * s, lights: true);
    }

    private static void Night(PicturePainter p)
    {
        float w = p.Width, h = p.Height;
        var s = h / Height;
        var horizon = h * 0.7f;
        p.VerticalGradient(0f, horizon, Color.FromHex("#050A17"), Color.FromHex("#1A2C50"));
        // A fixed start makes the same sky and skyline on every run. All draws share this state,
        // so adding or removing one changes everything drawn after it.
        var seed = 5u;
        for (var i = 0; i < 40; i++)
        {
            p.Disc(new Vector2(Next(ref seed) * w, Next(ref seed) * horizon * 0.55f), (0.7f + Next(ref seed)) * s, new Color(1f, 1f, 1f, 0.4f + (Next(ref seed) * 0.6f)));
        }

        p.Glow(new Vector2(w * 0.8f, h * 0.16f), 50f * s, new Color(0.75f, 0.82f, 1f, 0.35f));
        p.Disc(new Vector2(w * 0.8f, h * 0.16f), 16f * s, Color.FromHex("#EEF2FF"));
        // A sky-dark disc set off to the upper right covers part of the moon and leaves a
        // crescent.
        p.Disc(new Vector2((w * 0.8f) + (8f * s), (h * 0.16f) - (5f * s)), 14f * s, Color.FromHex("#07101F"));

        var x = -4f;
        while (x < w)
        {
            var bw = (24f + (Next(ref seed) * 34f)) * s;
            // Buildings rise 40 to 160 units above the horizon; on the poster the horizon is at
            // 189, so the tallest roof stays at about 29 or lower.
            var top = horizon - ((40f + (Next(ref seed) * 120f)) * s);
            p.Box(new Vector2(x, top), new Vector2(x + bw, horizon + 1f), Color.FromHex("#101A2C"));
            // Windows are 4 by 5 units on an 8 by 10 grid, and the limits keep them inside the
            // walls. The lowest building, 40 units, gets rows at 8, 18 and 28.
            for (var wy = top + (8f * s); wy < horizon - (6f * s); wy += 10f * s)
            {
                for (var wx = x + (4f * s); wx < x + bw - (6f * s); wx += 8f * s)
                {
                    var lit = Next(ref seed) < 0.45f;
                    // The colour draw happens only for a lit window, so the 0.45 threshold also
                    // alters the numbers that later windows and buildings receive.
                    p.Box(new Vector2(wx, wy), new Vector2(wx + (4f * s), wy + (5f * s)), lit ? (Next(ref seed) < 0.8f ? Theme.Accent : Color.FromHex("#9FC3FF")) : Color.FromHex("#1A2438"));
                }
            }

            x += bw + (3f * s);
        }

        p.Box(new Vector2(0f, horizon), new Vector2(w, h), Color.FromHex("#1C1F25"));
        for (var dx = 0f; dx < w; dx += 46f * s)
        {
            p.Box(new Vector2(dx, h * 0.86f), new Vector2(dx + (24f * s), (h * 0.86f) + (3f * s)), Color.FromHex("#8A7430"));
        }

        Bike(p, new Vector2(w * 0.42f, h * 0.9f), 1.9f * s, lights: true);
    }

    private static void Gift(PicturePainter p)
    {
        float w = p.Width, h = p.Height;
        var s = h / Height;
        p.VerticalGradient(0f, h, Color.FromHex("#21334F"), Color.FromHex("#0F1A2C"));
        var c = new Vector2(w * 0.5f, h * 0.56f);
        p.Glow(c, 150f * s, new Color(0.96f, 0.78f, 0.3f, 0.45f));

        // Rays behind the box.
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees make the full circle; n is d turned a quarter, giving
            // each wedge its width at the far end.
            var a = i * MathF.PI / 6f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            p.Polygon([c, c + (d * 200f * s) + (n * 18f * s), c + (d * 200f * s) - (n * 18f * s)], new Color(1f, 0.9f, 0.5f, 0.08f));
        }

        var box = Color.FromHex("#D63A3A");
        var lid = Color.FromHex("#E85050");
        var ribbon = Theme.Accent;
        p.Disc(c + (new Vector2(-22f, -78f) * s), 18f * s, ribbon);
        p.Disc(c + (new Vector2(22f, -78f) * s), 18f * s, ribbon);
        p.Box(c + (new Vector2(-70f, -30f) * s), c + (new Vector2(70f, 70f) * s), box, 6f * s);
        p.Box(c + (new Vector2(-82f, -62f) * s), c + (new Vector2(82f, -28f) * s), lid, 6f * s);
        // Runs from the top of the lid to the bottom of the box, so it must come after both.
        p.Box(c + (new Vector2(-12f, -62f) * s), c + (new Vector2(12f, 70f) * s), ribbon, 2f * s);
        p.Disc(c + (new Vector2(0f, -64f) * s), 11f * s, Color.FromHex("#D99E22"));

        // Coins round it.
        (float X, float Y, float R)[] coins = [(-120f, 40f, 22f), (-96f, 76f, 18f), (112f, 50f, 24f), (138f, 14f, 16f), (96f, 86f, 17f), (-140f, -6f, 14f)];
        foreach (var (x, y, r) in coins)
        {
            var at = c + (new Vector2(x, y) * s);
            p.Disc(at, r * s, Color.FromHex("#B87A0E"));
            p.Disc(at, (r - 3f) * s, Theme.Accent);
            // The inner disc is 8 units smaller than the coin, so a radius in the list has to stay
            // above 8; the smallest is 14.
            p.Disc(at, (r - 8f) * s, Color.FromHex("#D99E22"));
            p.Disc(at - (new Vector2(r * 0.35f, r * 0.35f) * s), r * 0.18f * s, new Color(1f, 1f, 1f, 0.5f));
        }
    }

    // A police bike side on, heading right, <paramref name="k"/> pixels to a unit of the small drawing.
    private static void Bike(PicturePainter p, Vector2 at, float k, bool lights)
    {
        var tyre = Color.FromHex("#15181D");
        var rim = Color.FromHex("#9AA3AE");
        var body = Theme.TextPrimary;
        var red = Color.FromHex("#E53935");
        var blue = Color.FromHex("#3D7BFF");
        // The glows go first so that the bike is drawn over its own light.
        if (lights)
        {
            p.Glow(at + (new Vector2(-14f, -12f) * k), 26f * k, red.WithAlpha(0.45f));
            p.Glow(at + (new Vector2(-8f, -12f) * k), 26f * k, blue.WithAlpha(0.45f));
            p.Glow(at + (new Vector2(30f, -6f) * k), 28f * k, new Color(1f, 0.95f, 0.75f, 0.3f));
        }

        p.Disc(at + (new Vector2(-15f, 0f) * k), 8f * k, tyre);
        p.Disc(at + (new Vector2(17f, 0f) * k), 8f * k, tyre);
        p.Disc(at + (new Vector2(-15f, 0f) * k), 4.5f * k, rim);
        p.Disc(at + (new Vector2(17f, 0f) * k), 4.5f * k, rim);
        p.Disc(at + (new Vector2(-15f, 0f) * k), 1.6f * k, tyre);
        p.Disc(at + (new Vector2(17f, 0f) * k), 1.6f * k, tyre);
        p.Polygon([at + (new Vector2(-21f, -8f) * k), at + (new Vector2(-6f, -15f) * k), at + (new Vector2(12f, -15f) * k), at + (new Vector2(21f, -7f) * k), at + (new Vector2(8f, -4f) * k), at + (new Vector2(-12f, -4f) * k)], body);
        p.Box(at + (new Vector2(-8f, -13f) * k), at + (new Vector2(10f, -9f) * k), Theme.Primary, k);
        p.Line(at + (new Vector2(14f, -14f) * k), at + (new Vector2(17f, 0f) * k), 2.2f * k, Color.FromHex("#3A3E44"));
        p.Polygon([at + (new Vector2(-6f, -15f) * k), at + (new Vector2(2f, -31f) * k), at + (new Vector2(9f, -29f) * k), at + (new Vector2(4f, -15f) * k)], RiderJacket);
        p.Line(at + (new Vector2(5f, -26f) * k), at + (new Vector2(14f, -18f) * k), 3f * k, RiderJacket);
        p.Disc(at + (new Vector2(6f, -35f) * k), 5f * k, body);
        p.Box(at + (new Vector2(7f, -37f) * k), at + (new Vector2(11.5f, -34f) * k), Color.FromHex("#2C3A4A"), k);
        p.Box(at + (new Vector2(-17f, -12f) * k), at + (new Vector2(-13f, -9f) * k), red, k);
        p.Box(at + (new Vector2(-13f, -12f) * k), at + (new Vector2(-9f, -9f) * k), blue, k);
    }

    /// <summary>
    /// Signed distance to an ellipse, roughly: negative inside, 0 on the edge, positive outside. It
    /// is exact only for a circle; with radii 150 and 26, a point 300 to the side gives (2 - 1) *
    /// 26 = 26, not 150.
    /// </summary>
    private static float Ellipse(Vector2 q, Vector2 centre, float rx, float ry)
    {
        var d = (q - centre) / new Vector2(rx, ry);
        return (d.Length() - 1f) * MathF.Min(rx, ry);
    }

    // The rider's hi-vis jacket, as the bikes' riders wear it.
    private static readonly Color RiderJacket = Color.FromHex("#C8DC2A");

    /// <summary>
    /// Advances the state and returns a number from 0 up to but not including 1. The uint product
    /// wraps on overflow, which the sequence relies on; dropping the low 8 bits leaves 24, which a
    /// float holds exactly.
    /// </summary>
    private static float Next(ref uint state)
    {
        state = (state * 1664525u) + 1013904223u;
        return (state >> 8) / 16777216f;
    }
}
