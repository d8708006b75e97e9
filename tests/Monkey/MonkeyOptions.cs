namespace CityPatrol.Monkey;

/// <summary>What one monkey run does: its seed, how many input events, and which scenes it starts from.</summary>
public sealed record MonkeyOptions
{
    public int Seed { get; init; } = 1;

    public int Events { get; init; } = 1000;

    /// <summary>Every so many events the run starts again in the next registered scene, so every scene is covered
    /// even where no input leads to it. In between, the scenes go wherever the input leads.</summary>
    public int EventsPerScene { get; init; } = 1000;

    /// <summary>The scenes to start from, in turn; null for every registered scene.</summary>
    public IReadOnlyList<string>? Scenes { get; init; }

    /// <summary>Extra set-up of a fresh runtime before the first scene (a test registers a scene of its own).</summary>
    public Action<Engine.GameRuntime>? Setup { get; init; }
}
