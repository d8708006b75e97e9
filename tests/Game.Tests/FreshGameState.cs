using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests;

/// <summary>
/// A test class whose tests start the game: the game's process-wide state (the selected level, the advertising
/// singletons) is fresh before each test and cleared after it.
/// </summary>
public abstract class FreshGameState : IDisposable
{
    protected FreshGameState() => Reset();

    /// <summary>A class that cleans up more overrides this and calls the base.</summary>
    public virtual void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
    }
}
