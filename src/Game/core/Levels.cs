namespace CityPatrol.Game.Core;

/// <summary>One level: which mission it plays, where the bike starts, the briefing and the seconds allowed.</summary>
[Serializable]
public sealed class Levels
{
    public int missionNumber;

    public int spawnPoint;

    public string missionBreif = "";

    public int time;
}
