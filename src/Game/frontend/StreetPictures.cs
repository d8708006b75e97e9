/*
 * Paints three small street scenes from one shared routine and hands each out as a sprite. A
 * request is clamped to a valid mode, and the first request for a mode runs the painter; later
 * ones get the stored sprite. The mode picks a row of light settings and switches on extras such
 * as stars, lamp glow and headlight. Painting goes strictly back to front: sky, far skyline, near
 * buildings, road, lamps, then the bike. Variation comes from a seeded generator whose state is
 * passed by reference, so the number and order of draws decide the layout.
 */
using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.City;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The mode cards' pictures, painted in code in the city's and the interface's colours: a street of the city by
/// day (easy), at dusk (medium) and at night (hard), each with a police bike on patrol.
/// </summary>
public static class StreetPictures
{
    /// <summary>
    /// The scene uses fixed pixel positions for the horizon, lamps, bike and sun, so a new size
    /// needs those moved too.
    /// </summary>
    public const int Width = 276;

    public const int Height = 150;

    /// <summary>
    /// Painting waits for the first use, which also lets it read Lights and RiderJacket: static
    /// fields initialise in textual order, and both are declared further down.
    /// </summary>
    private static readonly Lazy<Sprite>[] Pictures =
    [
        new(() => Paint(0)),
        new(() => Paint(1)),
        new(() => Paint(2)),
    ];

    /// <summary>The picture of mode <paramref name="mode"/> (0 day, 1 dusk, 2 night), painted once and shared.</summary>
    public static Sprite Of(int mode) => Pictures[Math.Clamp(mode, 0, Pictures.Length - 1)].Value;

    /// <summary>
    /// Shade darkens walls and road, with 1 for day. LitShare is the chance from 0 to 1 that a
    /// window uses Lit instead of Window.
    /// </summary>
    private readonly record struct Light(Color SkyTop, Color SkyLow, float Shade, float LitShare, Color Window, Color Lit);

    /// <summary>
    /// Indexed by mode, so the rows must stay in the order day, dusk, night.
    /// </summary>
    private static readonly Light[] Lights =
    [
        new(Color.FromHex("#4F9BE0"), Color.FromHex("#CBE7F7"), 1f, 0f, CityPalette.DarkGlassAlt, Color.FromHex("#F7E7B0")),
        new(Color.FromHex("#2A2C63"), Color.FromHex("#F29A58"), 0.62f, 0.35f, Color.FromHex("#3A3550"), Color.FromHex("#F7C96A")),
        new(Color.FromHex("#050A17"), Color.FromHex("#1A2C50"), 0.34f, 0.55f, Color.FromHex("#141C2C"), Color.FromHex("#F5C84C")),
    ];

    private static Sprite Paint(int mode)
    {
        var light = Lights[mode];
        var p = new PicturePainter(Width, Height);
        // Y grows downward: sky and buildings lie above 104, and the remaining 46 rows hold the
        // pavement and road.
        const float horizon = 104f;
        p.VerticalGradient(0f, horizon, light.SkyTop, light.SkyLow);

        switch (mode)
        {
            case 0:
                p.Glow(new Vector2(214f, 30f), 46f, new Color(1f, 0.97f, 0.8f, 0.8f));
                p.Disc(new Vector2(214f, 30f), 13f, Color.FromHex("#FFF1B8"));
                Cloud(p, new Vector2(60f, 28f), 1f);
                Cloud(p, new Vector2(150f, 44f), 0.7f);
                break;
            case 1:
                p.Glow(new Vector2(92f, 86f), 90f, new Color(1f, 0.62f, 0.3f, 0.75f));
                p.Disc(new Vector2(92f, 88f), 24f, Color.FromHex("#FFB35C"));
                break;
            default:
                var seed = 7u;
                for (var i = 0; i < 34; i++)
                {
                    // Each star takes four draws, in the order x, y, radius, opacity; an extra
                    // draw would shift every later star.
                    var star = new Vector2(Next(ref seed) * Width, Next(ref seed) * 70f);
                    p.Disc(star, 0.6f + (Next(ref seed) * 0.7f), new Color(1f, 1f, 1f, 0.5f + (Next(ref seed) * 0.5f)));
                }

                p.Glow(new Vector2(220f, 28f), 34f, new Color(0.75f, 0.82f, 1f, 0.35f));
                p.Disc(new Vector2(220f, 28f), 11f, Color.FromHex("#EEF2FF"));
                // A disc in the sky's colour, set 6 right and 4 up, covers part of the moon and
                // leaves a crescent.
                p.Disc(new Vector2(226f, 24f), 10f, light.SkyTop);
                break;
        }

        // A far skyline, hazy, then the street's own buildings in the city's wall colours.
        var far = 3u + (uint)mode;
        var haze = PicturePainter.Lerp(light.SkyLow, light.SkyTop, 0.35f);
        // Steps of 16 to 30 against widths of 14 to 24 make the far towers overlap in places and
        // leave gaps in others.
        for (var x = -6f; x < Width; x += 16f + (Next(ref far) * 14f))
        {
            var top = 50f + (Next(ref far) * 34f);
            p.Box(new Vector2(x, top), new Vector2(x + 14f + (Next(ref far) * 10f), horizon), haze.WithAlpha(0.85f));
        }

        // The seed does not depend on the mode, so the same buildings stand in all three pictures.
        var near = 11u;
        var x0 = -4f;
        var index = 0;
        while (x0 < Width)
        {
            var width = 30f + (Next(ref near) * 26f);
            var top = 30f + (Next(ref near) * 44f);
            // Buildings 1, 4, 7 and so on are offices; the rest are residential.
            var palette = index % 3 == 1 ? CityPalette.Office : CityPalette.Residential;
            var wall = CityPalette.Shade(palette[(int)(Next(ref near) * palette.Length) % palette.Length], light.Shade);
            p.Box(new Vector2(x0, top), new Vector2(x0 + width, horizon + 2f), wall);
            p.Box(new Vector2(x0, top), new Vector2(x0 + width, top + 3f), CityPalette.Shade(wall, 0.8f));
            // With a top of 30, rows start at 38, 49, 60, 71, 82 and 93, six in all; the last ends
            // at 99, clear of the pavement.
            for (var wy = top + 8f; wy < horizon - 8f; wy += 11f)
            {
                for (var wx = x0 + 5f; wx < x0 + width - 7f; wx += 9f)
                {
                    // Drawn even by day, when a share of 0 lights nothing; skipping it would
                    // change the buildings that follow.
                    var lit = Next(ref near) < light.LitShare;
                    p.Box(new Vector2(wx, wy), new Vector2(wx + 5f, wy + 6f), lit ? light.Lit : light.Window);
                }
            }

            x0 += width + 2f;
            index++;
        }

        // The street: pavement, kerb, asphalt with the yellow centre line.
        p.Box(new Vector2(0f, horizon), new Vector2(Width, horizon + 9f), CityPalette.Shade(CityPalette.Sidewalk, light.Shade));
        p.Box(new Vector2(0f, horizon + 9f), new Vector2(Width, horizon + 11f), CityPalette.Shade(CityPalette.Kerb, light.Shade));
        // The floor of 0.45 only acts at night, where 0.34 would make the road darker.
        p.Box(new Vector2(0f, horizon + 11f), new Vector2(Width, Height), CityPalette.Shade(CityPalette.Asphalt, MathF.Max(light.Shade, 0.45f)));
        for (var dx = 6f; dx < Width; dx += 34f)
        {
            // Dashes of 18 with gaps of 16, centred on the asphalt. The 0.7 floor keeps them
            // brighter than the road at dusk and night.
            p.Box(new Vector2(dx, 131f), new Vector2(dx + 18f, 134f), CityPalette.Shade(CityPalette.CentreMarking, MathF.Max(light.Shade, 0.7f)));
        }

        // Street lamps, lit after dark.
        for (var lx = 30f; lx < Width; lx += 88f)
        {
            p.Box(new Vector2(lx, 70f), new Vector2(lx + 2.5f, horizon + 6f), CityPalette.LampPole);
            p.Box(new Vector2(lx - 4f, 68f), new Vector2(lx + 7f, 71.5f), CityPalette.LampPole, 1.5f);
            if (mode > 0)
            {
                p.Glow(new Vector2(lx + 1f, 73f), mode == 2 ? 26f : 16f, CityPalette.LampHead.WithAlpha(mode == 2 ? 0.55f : 0.35f));
                // A second, fainter glow lies on the road below the lamp.
                p.Glow(new Vector2(lx + 1f, horizon + 14f), 22f, CityPalette.LampHead.WithAlpha(mode == 2 ? 0.22f : 0.12f));
            }
        }

        Bike(p, new Vector2(150f, 126f), mode);
        return p.ToSprite(mode switch { 0 => "StreetDay", 1 => "StreetDusk", _ => "StreetNight" });
    }

    private static void Cloud(PicturePainter p, Vector2 at, float scale)
    {
        var white = new Color(1f, 1f, 1f, 0.85f);
        p.Disc(at, 9f * scale, white);
        p.Disc(at + (new Vector2(11f, 3f) * scale), 7f * scale, white);
        p.Disc(at + (new Vector2(-11f, 3f) * scale), 6f * scale, white);
        // The box reaches as low as the largest side puff, giving the cloud a flat base.
        p.Box(at + (new Vector2(-16f, 3f) * scale), at + (new Vector2(17f, 10f) * scale), white, 3.5f * scale);
    }

    // A police bike side on, heading right, its light bar flashing after dark.
    private static void Bike(PicturePainter p, Vector2 at, int mode)
    {
        // Offsets are from a point on the axle line between the wheels; negative y is up.
        var tyre = Color.FromHex("#15181D");
        var rim = Color.FromHex("#9AA3AE");
        var body = Color.FromHex("#F2F5FA");
        var blue = Theme.Primary;
        if (mode > 0)
        {
            // Painted before the bike, so the headlight's glow stays behind it.
            p.Glow(at + new Vector2(34f, -4f), 30f, new Color(1f, 0.95f, 0.75f, mode == 2 ? 0.5f : 0.3f));
        }

        p.Disc(at + new Vector2(-15f, 0f), 8f, tyre);
        p.Disc(at + new Vector2(17f, 0f), 8f, tyre);
        p.Disc(at + new Vector2(-15f, 0f), 4f, rim);
        p.Disc(at + new Vector2(17f, 0f), 4f, rim);
        p.Polygon([at + new Vector2(-20f, -8f), at + new Vector2(-6f, -15f), at + new Vector2(12f, -15f), at + new Vector2(20f, -7f), at + new Vector2(8f, -4f), at + new Vector2(-12f, -4f)], body);
        p.Box(at + new Vector2(-8f, -13f), at + new Vector2(10f, -9f), blue, 1f);
        p.Line(at + new Vector2(14f, -14f), at + new Vector2(17f, 0f), 2.2f, Color.FromHex("#3A3E44"));

        // The rider: helmet, back and arm.
        p.Polygon([at + new Vector2(-6f, -15f), at + new Vector2(2f, -31f), at + new Vector2(9f, -29f), at + new Vector2(4f, -15f)], RiderJacket);
        p.Line(at + new Vector2(5f, -26f), at + new Vector2(14f, -18f), 3f, RiderJacket);
        p.Disc(at + new Vector2(6f, -35f), 5f, body);
        p.Box(at + new Vector2(7f, -37f), at + new Vector2(11.5f, -34f), Color.FromHex("#2C3A4A"), 1f);

        var red = Color.FromHex("#E53935");
        var lightBlue = Color.FromHex("#3D7BFF");
        p.Box(at + new Vector2(-17f, -12f), at + new Vector2(-13f, -9f), red, 1f);
        p.Box(at + new Vector2(-13f, -12f), at + new Vector2(-9f, -9f), lightBlue, 1f);
        if (mode > 0)
        {
            // Each glow is centred across its own half of the light bar and painted over it.
            p.Glow(at + new Vector2(-15f, -11f), mode == 2 ? 20f : 12f, red.WithAlpha(0.55f));
            p.Glow(at + new Vector2(-11f, -11f), mode == 2 ? 20f : 12f, lightBlue.WithAlpha(0.55f));
        }
    }

    // A small deterministic random number in 0..1, so the pictures are the same every run.
    // The rider's hi-vis jacket, as the bikes' riders wear it.
    private static readonly Color RiderJacket = Color.FromHex("#C8DC2A");

    private static float Next(ref uint state)
    {
        // The multiplication must wrap at 32 bits, so it relies on unchecked arithmetic. The top
        // 24 bits divided by 2^24 give a value from 0 to just under 1, exact in a float. State 7
        // becomes 1025555898 and returns about 0.239, placing the first star near x 66.
        state = (state * 1664525u) + 1013904223u;
        return (state >> 8) / 16777216f;
    }
}
