using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Mission;

/// <summary>One mission set-up: its scene object, its arrest zone and its offender vehicle.</summary>
[Serializable]
public sealed class Missions
{
    public GameObject? MissionObject;

    public Busted? bustedObject;

    public Transform? agent;
}
