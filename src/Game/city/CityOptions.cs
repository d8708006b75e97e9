namespace CityPatrol.Game.City;

/// <summary>
/// What city to build. The same options (seed included) always give the same city. Distances are in
/// metres; a block's size is measured between the centre lines of its roads.
/// </summary>
public sealed class CityOptions
{
    public int Seed { get; init; } = 1729;

    public int BlocksX { get; init; } = 6;

    public int BlocksZ { get; init; } = 6;

    public float BlockSize { get; init; } = 60f;

    /// <summary>Asphalt between the kerbs: one lane each way, each lane half of it.</summary>
    public float RoadWidth { get; init; } = 9f;

    public float SidewalkWidth { get; init; } = 3.5f;

    /// <summary>Height of the raised sidewalks above the asphalt.</summary>
    public float KerbHeight { get; init; } = 0.15f;

    /// <summary>Tallest tower downtown; buildings fall off towards the edges.</summary>
    public float MaxBuildingHeight { get; init; } = 80f;

    public float MinBuildingHeight { get; init; } = 7f;

    /// <summary>Share of the outer blocks turned into parks (grass and trees, no buildings).</summary>
    public float ParkShare { get; init; } = 0.08f;

    /// <summary>Share of windows lit after dusk; the rest show dark glass.</summary>
    public float LitWindowShare { get; init; } = 0.35f;

    /// <summary>Metres between street lamps along a sidewalk.</summary>
    public float LampSpacing { get; init; } = 24f;

    public bool Trees { get; init; } = true;

    public bool Lamps { get; init; } = true;

    /// <summary>Low buildings beyond the boundary wall, scenery only.</summary>
    public bool Outskirts { get; init; } = true;

    public float WallHeight { get; init; } = 3.2f;

    /// <summary>Cars the city scene puts on the roads.</summary>
    public int TrafficCars { get; init; } = 30;

    /// <summary>Half of a lane's width: how far each lane runs from its road's centre line.</summary>
    public float LaneOffset => RoadWidth * 0.25f;

    /// <summary>The city a runtime's scenes build: the one the game was started with, or the standard city.</summary>
    public static CityOptions For(Engine.GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.TryGetService<CityOptions>() ?? new CityOptions();
    }

    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(BlocksX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(BlocksZ, 1);
        if (BlocksX * BlocksZ < 2)
        {
            // Round a single block there is no junction to change direction at: each way round would be a world of its own.
            throw new ArgumentException("A city needs at least two blocks.", nameof(BlocksX));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(RoadWidth, 5f);
        ArgumentOutOfRangeException.ThrowIfNegative(SidewalkWidth);
        ArgumentOutOfRangeException.ThrowIfNegative(TrafficCars);
        if (BlockSize - RoadWidth - (2f * SidewalkWidth) < 12f)
        {
            throw new ArgumentException("Blocks must leave at least 12 m between their sidewalks for buildings.", nameof(BlockSize));
        }
    }
}
