using CityPatrol.Engine;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;

namespace CityPatrol.Game;

/// <summary>The platform pieces the game runs on, gathered by the executable or a test.</summary>
public sealed class GameServices
{
    public required IPreferences Preferences { get; init; }

    public required IClock Clock { get; init; }

    public required IPlatformServices Platform { get; init; }

    public required Analytics Analytics { get; init; }

    /// <summary>Puts every service into the runtime, where components look them up.</summary>
    public void InstallInto(GameRuntime runtime)
    {
        runtime.SetService(Preferences);
        runtime.SetService(Clock);
        runtime.SetService(Platform);
        runtime.SetService(Analytics);
    }
}
