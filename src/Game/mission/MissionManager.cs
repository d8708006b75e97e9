using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Mission;

/// <summary>The gameplay scene's table of mission set-ups, indexed by a level's mission type.</summary>
public sealed class MissionManager : Component
{
    public Missions[] missions = [];

    /// <summary>Switches every mission off: its object, then its arrest zone, then its offender.</summary>
    public void DisableAllMissions()
    {
        foreach (var m in missions)
        {
            m.MissionObject!.SetActive(false);
            m.bustedObject!.GameObject.SetActive(false);
            m.agent!.GameObject.SetActive(false);
        }
    }
}
