using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>A building decided on but not yet built: where, how tall, in what style and colours.</summary>
internal sealed class BuildingPlan
{
    public required Footprint Footprint { get; init; }

    /// <summary>Height above the sidewalk, crown included.</summary>
    public required float Height { get; init; }

    public required BuildingStyle Style { get; init; }

    public required Color Body { get; init; }

    public required Color Roof { get; init; }

    /// <summary>Sides of the footprint that face a street.</summary>
    public required KerbEdges StreetSides { get; init; }

    public required float LitShare { get; init; }

    public Color? Awning { get; init; }

    /// <summary>Balconies under every other window column on the street faces (flats only).</summary>
    public bool Balconies { get; init; }
}
