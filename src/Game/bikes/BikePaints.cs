/*
 * Builds the materials for one bike: five take their colours from the livery given to the
 * constructor, and the rest have fixed colours whatever the livery. The fixed ones come from
 * property initialisers, which run before the constructor body. Every property is get-only, so a
 * bike keeps the same set from construction on.
 */
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.Bikes;

/// <summary>The colours of one bike, one material each (lamps are the bike's own so they flash alone).</summary>
internal sealed class BikePaints
{
    public BikePaints(BikeLivery livery)
    {
        Primary = new Material(livery.Primary);
        Secondary = new Material(livery.Secondary);
        Accent = new Material(livery.Accent);
        Frame = new Material(livery.Frame);
        Seat = new Material(livery.Seat);
    }

    public Material Primary { get; }

    public Material Secondary { get; }

    public Material Accent { get; }

    public Material Frame { get; }

    public Material Seat { get; }

    public Material Engine { get; } = new(Color.FromHex("#474B52"));

    public Material Chrome { get; } = new(Color.FromHex("#D5DAE1"));

    public Material Rubber { get; } = new(Color.FromHex("#1A1A1C"));

    public Material Rim { get; } = new(Color.FromHex("#2E3136"));

    /// <summary>
    /// The alpha of 0.38 lets most of what lies behind show through; Transparent is set along with
    /// it.
    /// </summary>
    public Material Glass { get; } = new(new Color(0.72f, 0.85f, 0.95f, 0.38f)) { Transparent = true };

    public Material Headlamp { get; } = new(Color.FromHex("#FFF7DC")) { Emission = Color.FromHex("#FFF1C4") };

    /// <summary>
    /// Emission is a dim red, 0.45 at its strongest, so the lamp glows faintly from the start.
    /// </summary>
    public Material TailLamp { get; } = new(Color.FromHex("#B3141B")) { Emission = new Color(0.45f, 0.02f, 0.02f) };

    public Material Plate { get; } = new(Color.FromHex("#F2D33A"));

    public Material Leather { get; } = new(Color.FromHex("#3B2A20"));

    /// <summary>
    /// Starts as a dark red with no emission set here, unlike the headlamp and tail lamp.
    /// </summary>
    public Material RedLamp { get; } = new(new Color(0.32f, 0.05f, 0.05f));

    public Material BlueLamp { get; } = new(new Color(0.05f, 0.09f, 0.3f));

    public Material Uniform { get; } = new(Color.FromHex("#1B2436"));

    public Material HiVis { get; } = new(Color.FromHex("#CFEA1F"));

    public Material Reflective { get; } = new(Color.FromHex("#C9CED6"));

    public Material Helmet { get; } = new(Color.FromHex("#F4F5F7"));

    public Material Visor { get; } = new(Color.FromHex("#101418"));

    public Material Glove { get; } = new(Color.FromHex("#111111"));

    public Material PoliceBlue { get; } = new(Color.FromHex("#1D4ED8"));

    /// <summary>
    /// Close to HiVis in colour but a separate material.
    /// </summary>
    public Material Chequer { get; } = new(Color.FromHex("#D7F01E"));
}
