using CityPatrol.Engine;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// The eight police bikes of the garage, cheapest and slowest first. The prices together (44,000 coins) stay
/// within what winning all 45 levels pays (1000 each), so a player who wins every level can own every bike.
/// Top speeds stay under 35 m/s so the physics' continuous collision keeps a bike out of walls.
/// </summary>
public static class BikeCatalog
{
    public const int Count = GameConstants.BikeCount;

    private static readonly Color PoliceWhite = Color.FromHex("#F2F4F7");
    private static readonly Color PoliceBlue = Color.FromHex("#1D4ED8");
    private static readonly Color NavyBlue = Color.FromHex("#14265C");
    private static readonly Color HiVisYellow = Color.FromHex("#D7F01E");
    private static readonly Color Silver = Color.FromHex("#B8C0CC");
    private static readonly Color Graphite = Color.FromHex("#2A2D33");
    private static readonly Color Black = Color.FromHex("#15171A");

    private static readonly BikeStats[] Bikes =
    [
        new(0, "Rookie 125", 0, 22f, 8f, 105f, 14f, BikeModelStyle.Commuter,
            new BikeLivery(PoliceWhite, PoliceBlue, HiVisYellow, Graphite, Black)),
        new(1, "Trail Scout", 1500, 24f, 8.5f, 115f, 15f, BikeModelStyle.Trail,
            new BikeLivery(PoliceWhite, NavyBlue, HiVisYellow, Black, Black)),
        new(2, "Boulevard Cruiser", 3000, 25.5f, 8.8f, 92f, 14f, BikeModelStyle.Cruiser,
            new BikeLivery(Black, PoliceWhite, PoliceBlue, Black, Color.FromHex("#3B2A20"))),
        new(3, "Highway Tourer", 4500, 27f, 9f, 98f, 16f, BikeModelStyle.Tourer,
            new BikeLivery(PoliceWhite, PoliceBlue, HiVisYellow, Graphite, Black)),
        new(4, "Street Hawk", 6000, 28.5f, 10.5f, 122f, 18f, BikeModelStyle.Naked,
            new BikeLivery(NavyBlue, PoliceWhite, Silver, Black, Black)),
        new(5, "Apex Sport", 7500, 30.5f, 11.5f, 126f, 19.5f, BikeModelStyle.Sport,
            new BikeLivery(PoliceWhite, PoliceBlue, Silver, Graphite, Black)),
        new(6, "Pursuit Interceptor", 9500, 32.5f, 12.5f, 120f, 20f, BikeModelStyle.Interceptor,
            new BikeLivery(Silver, PoliceBlue, PoliceWhite, Black, Black)),
        new(7, "Viper Hyperbike", 12000, 34.5f, 14f, 130f, 22f, BikeModelStyle.Hyper,
            new BikeLivery(Black, PoliceBlue, PoliceWhite, Graphite, Black)),
    ];

    public static IReadOnlyList<BikeStats> All => Bikes;

    public static BikeStats Get(int index)
    {
        if ((uint)index >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Bikes are numbered 0 to {Count - 1}.");
        }

        return Bikes[index];
    }

    /// <summary>Any stored index brought into range, so a damaged preference still gives a bike.</summary>
    public static int ClampIndex(int index) => Math.Clamp(index, 0, Count - 1);

    /// <summary>The equipped bike: the "VehicleSelected" preference, 0 when unset, out of range or a bike not owned.</summary>
    public static int EquippedIndex(IPreferences? preferences)
    {
        var stored = preferences?.GetInt(GameConstants.VehicleSelected, 0) ?? 0;
        return (uint)stored < Count && (stored == 0 || preferences!.GetInt(GameConstants.BikeKey(stored), 0) == 1) ? stored : 0;
    }

    /// <summary>The equipped bike of a running game, read through its preference service (a bad stored value is warned about once).</summary>
    public static int EquippedIndex(GameRuntime runtime) => StoredValues.VehicleSelected(runtime);
}
