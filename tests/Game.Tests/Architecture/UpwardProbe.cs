using CityPatrol.Game.Core;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Architecture;

/// <summary>A fixture for the layering check: ranked as a kit, it uses core (allowed) and, inside a method body
/// through a generic argument only, a scene component (upward).</summary>
internal static class UpwardProbe
{
    public static int Reach()
    {
        GameConstants.ResetProcessState();
        return new List<ChaseDirector>().Count;
    }
}
