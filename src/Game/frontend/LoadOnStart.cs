using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>Starts its object's <see cref="StartLoading"/> bar towards <see cref="sceneName"/> when its scene starts.</summary>
public sealed class LoadOnStart : Component
{
    public string sceneName = "";

    protected override void Start() => GameObject.GetComponent<StartLoading>()?.LoadLevel(sceneName);
}
