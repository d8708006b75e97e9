using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>Placed in a scene that starts without the menu music: removes the object named "BackgroundSound".</summary>
public sealed class destroyBGSound : Component
{
    public const string MusicObjectName = "BackgroundSound";

    protected override void Start()
    {
        if (Runtime.Find(MusicObjectName) is { } music)
        {
            Runtime.Destroy(music);
        }
    }
}
