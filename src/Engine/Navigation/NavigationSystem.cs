using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Navigation;

/// <summary>
/// The navigation network of the loaded scene: its lane graph and a path finder. A scene that has roads
/// sets <see cref="Graph"/> while it builds; the network is dropped when the scene unloads.
/// </summary>
public sealed class NavigationSystem : IRuntimeSystem
{
    private readonly Log _log;
    private NavGraph? _graph;

    public NavigationSystem(Log log) => _log = log;

    public static NavigationSystem AddTo(GameRuntime runtime) => runtime.AddSystem(new NavigationSystem(runtime.Log));

    /// <summary>The frozen lane graph of the scene, or null when the scene has none.</summary>
    public NavGraph? Graph
    {
        get => _graph;
        set
        {
            if (value is { IsFrozen: false })
            {
                throw new InvalidOperationException("Freeze the navigation graph before handing it to the scene.");
            }

            _graph = value;
            Finder = value is null ? null : new PathFinder(value);
        }
    }

    public PathFinder? Finder { get; private set; }

    internal Log Log => _log;

    void IRuntimeSystem.SceneUnloading() => Graph = null;
}
