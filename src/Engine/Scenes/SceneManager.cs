using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Scenes;

/// <summary>
/// The registry of named scenes and the scene loader. A load takes effect at the end of the frame: every
/// object not kept across loads is destroyed, then the new scene is built. The last request of a frame wins.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly List<Scene> _scenes = [];
    private Scene? _pending;

    internal SceneManager(GameRuntime runtime) => _runtime = runtime;

    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> Scenes => _scenes;

    public bool LoadPending => _pending is not null;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Raised when a load is asked for (it happens at the end of the frame).</summary>
    public event Action<Scene>? LoadRequested;

    /// <summary>Raised before the objects of the outgoing scene are destroyed.</summary>
    public event Action<Scene?>? Unloading;

    /// <summary>Registers a scene; its build index is its place in the registry.</summary>
    public Scene Register(string name, Action<SceneContext> build)
    {
        if (Find(name) is not null)
        {
            throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        }

        var scene = new Scene(name, _scenes.Count, build);
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>Swaps the build code of a registered scene (or registers it), keeping its build index; tests use it.</summary>
    public Scene Replace(string name, Action<SceneContext> build)
    {
        var existing = Find(name);
        if (existing is null)
        {
            return Register(name, build);
        }

        var scene = new Scene(name, existing.BuildIndex, build);
        _scenes[existing.BuildIndex] = scene;
        return scene;
    }

    public Scene? Find(string name)
    {
        foreach (var s in _scenes)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Requests a load by name; an unknown name logs an error and changes nothing.</summary>
    public bool Load(string name)
    {
        var scene = Find(name);
        if (scene is null)
        {
            _runtime.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return false;
        }

        _pending = scene;
        LoadRequested?.Invoke(scene);
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: there are {_scenes.Count} scenes.");
            return false;
        }

        _pending = _scenes[buildIndex];
        LoadRequested?.Invoke(_pending);
        return true;
    }

    /// <summary>Reloads the active scene (by its build index).</summary>
    public bool Reload() => ActiveScene is not null && Load(ActiveScene.BuildIndex);

    /// <summary>Performs the requested load now; the runtime calls this at the end of a frame.</summary>
    internal void PerformPendingLoad()
    {
        if (_pending is null)
        {
            return;
        }

        var next = _pending;
        _pending = null;
        Unloading?.Invoke(ActiveScene);
        _runtime.UnloadSceneObjects();
        ActiveScene = next;
        _runtime.Lifecycle.BeginDefer();
        try
        {
            next.Build(new SceneContext(_runtime, next));
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"Scene '{next.Name}' failed to build: {ex}");
        }
        finally
        {
            _runtime.Lifecycle.EndDefer();
        }

        Loaded?.Invoke(next);
    }
}
