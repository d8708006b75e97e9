namespace CityPatrol.Game.AdPlugin;

/// <summary>The two banner places of the primary network.</summary>
public enum AdSlot
{
    Standard,
    Large,
}
