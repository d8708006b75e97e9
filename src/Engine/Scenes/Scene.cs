namespace CityPatrol.Engine.Scenes;

/// <summary>A registered scene: a name, a build index and the code that builds its objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, Action<SceneContext> build)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    internal Action<SceneContext> Build { get; }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
