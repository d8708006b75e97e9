/*
 * Fixes the colours that city building code bakes into mesh vertices, as RoadBuilder does when it
 * hands Asphalt and Marking to CityMeshBuilder. Because the colour travels with the vertices,
 * differently coloured parts can share one white material, and a new colour here needs no new
 * material. Single values serve parts that look the same all over the city, while the arrays hold
 * alternatives for parts that vary. Shade derives lighter or darker variants from any of them.
 */
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>The city's colours, chosen to read clearly from the saddle and from the mini-map.</summary>
internal static class CityPalette
{
    /// <summary>
    /// RoadBuilder lays this as one quad under the whole grid at height 0, so it shows wherever
    /// paint, sidewalk or block ground does not cover it.
    /// </summary>
    public static readonly Color Asphalt = Color.FromHex("#3B3E44");
    /// <summary>
    /// Shared by the zebra crossings, stop lines and edge lines; the centre line takes
    /// CentreMarking instead.
    /// </summary>
    public static readonly Color Marking = Color.FromHex("#E9E7DF");
    public static readonly Color CentreMarking = Color.FromHex("#E8C547");
    public static readonly Color Sidewalk = Color.FromHex("#A7A39A");
    public static readonly Color SidewalkJoint = Color.FromHex("#96928A");
    public static readonly Color Kerb = Color.FromHex("#CDC9BF");
    public static readonly Color Courtyard = Color.FromHex("#8C877D");
    public static readonly Color ParkGrass = Color.FromHex("#6A9A4B");
    public static readonly Color Path = Color.FromHex("#B9AE96");
    public static readonly Color Countryside = Color.FromHex("#6F8B50");
    public static readonly Color Wall = Color.FromHex("#B5B0A6");
    public static readonly Color WallStripe = Color.FromHex("#C4453A");
    public static readonly Color WallCap = Color.FromHex("#8E8A82");
    public static readonly Color TreePit = Color.FromHex("#4A3D30");

    /// <summary>
    /// Roof and RoofLight have the same hex values as the first two entries of Roofs, but they are
    /// separate copies: changing one leaves the other as it was.
    /// </summary>
    public static readonly Color Roof = Color.FromHex("#5B5853");
    public static readonly Color RoofLight = Color.FromHex("#7D7A73");

    /// <summary>Tar, gravel, pale membrane, green and rust roofs, so the map shows buildings apart.</summary>
    public static readonly Color[] Roofs =
    [
        Color.FromHex("#5B5853"), Color.FromHex("#7D7A73"), Color.FromHex("#8F8B83"), Color.FromHex("#A9A7A0"),
        Color.FromHex("#66705E"), Color.FromHex("#7A5A4A"), Color.FromHex("#4E5560"),
    ];
    public static readonly Color RoofUnit = Color.FromHex("#A3A6A8");
    public static readonly Color DarkGlass = Color.FromHex("#2C3A4A");
    public static readonly Color DarkGlassAlt = Color.FromHex("#374A5E");
    /// <summary>
    /// The light tones stay dark because the glow of lit windows comes from the emission in
    /// CityMaterials, not from the vertex colour.
    /// </summary>
    public static readonly Color WarmLight = Color.FromHex("#5E4A34");
    public static readonly Color WarmLightAlt = Color.FromHex("#6B4528");
    public static readonly Color CoolLight = Color.FromHex("#3A4650");
    public static readonly Color ShopFrame = Color.FromHex("#2E2E31");

    public static readonly Color LampPole = Color.FromHex("#3A3E44");
    public static readonly Color LampHead = Color.FromHex("#FFF1C9");
    public static readonly Color Trunk = Color.FromHex("#6B4B30");

    /// <summary>
    /// As with the other arrays, readonly protects only the reference; writing to an element would
    /// change the colour for all later users.
    /// </summary>
    public static readonly Color[] TreeCrowns =
    [
        Color.FromHex("#3F7A35"), Color.FromHex("#4E8C3A"), Color.FromHex("#356B3A"), Color.FromHex("#5A9440"),
    ];

    public static readonly Color[] Residential =
    [
        Color.FromHex("#A45A43"), Color.FromHex("#C9B48A"), Color.FromHex("#D9CDB4"), Color.FromHex("#B86B45"),
        Color.FromHex("#8FA9C0"), Color.FromHex("#A3B79B"), Color.FromHex("#E2DCCF"), Color.FromHex("#C58E6A"),
        Color.FromHex("#9C4A3C"), Color.FromHex("#D7B56D"),
    ];

    public static readonly Color[] Office =
    [
        Color.FromHex("#9DA3A6"), Color.FromHex("#C8C2B4"), Color.FromHex("#7E868E"), Color.FromHex("#B8AE9A"),
        Color.FromHex("#E1DED6"), Color.FromHex("#6D7480"),
    ];

    public static readonly Color[] Tower =
    [
        Color.FromHex("#4F6F8F"), Color.FromHex("#3E6E74"), Color.FromHex("#34404F"), Color.FromHex("#6A8197"),
        Color.FromHex("#5B6F7E"),
    ];

    public static readonly Color[] Awnings =
    [
        Color.FromHex("#B83B3B"), Color.FromHex("#2F6E5A"), Color.FromHex("#D08A2E"), Color.FromHex("#2D5C8C"),
        Color.FromHex("#7A3F75"),
    ];

    public static readonly Color[] Signs =
    [
        Color.FromHex("#E8E1CF"), Color.FromHex("#2F4F7A"), Color.FromHex("#9E2B2B"), Color.FromHex("#E0B43A"),
        Color.FromHex("#3D6B4A"), Color.FromHex("#1E1E22"),
    ];

    public static readonly Color BenchWood = Color.FromHex("#8A5E3B");
    public static readonly Color BinGreen = Color.FromHex("#2F4A3A");
    public static readonly Color Hydrant = Color.FromHex("#B8302A");

    /// <summary>
    /// Scales red, green and blue alike and keeps alpha, so 0.5 turns (0.8, 0.6, 0.4) into (0.4,
    /// 0.3, 0.2). The method does not clamp: 1.5 would take 0.8 to 1.2.
    /// </summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
