namespace CityPatrol.Game.Core;

/// <summary>The level rows in order; a row's position is its level index.</summary>
[Serializable]
public sealed class LevelsData
{
    public List<Levels> _Levels = [];
}
