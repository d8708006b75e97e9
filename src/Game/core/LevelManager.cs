namespace CityPatrol.Game.Core;

/// <summary>The level table asset: a title nobody reads and the level rows.</summary>
public sealed class LevelManager
{
    public string gameTitle = "";

    public LevelsData _LevelsData = new();
}
