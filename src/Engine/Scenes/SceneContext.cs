using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Scenes;

/// <summary>
/// Handed to a scene's build code. Objects created while a scene builds belong to it; their creation
/// callbacks run after the whole build, so references wired by the builder are in place by then.
/// </summary>
public sealed class SceneContext
{
    internal SceneContext(GameRuntime runtime, Scene scene)
    {
        Runtime = runtime;
        Scene = scene;
    }

    public GameRuntime Runtime { get; }

    public Scene Scene { get; }

    public GameObject Create(string name, GameObject? parent = null) => Runtime.CreateObject(name, parent);
}
