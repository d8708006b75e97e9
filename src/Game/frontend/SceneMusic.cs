namespace CityPatrol.Game.Frontend;

/// <summary>What a scene does about the menus' background music.</summary>
public enum SceneMusic
{
    /// <summary>Leaves it as it is (playing if it came along, silent if not).</summary>
    Keep,

    /// <summary>Starts it when none came along (the menu after a mission).</summary>
    Ensure,

    /// <summary>Removes it (<see cref="destroyBGSound"/>): the mission has its own sounds.</summary>
    Stop,
}
