using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.Timing;

namespace CityPatrol.Engine;

/// <summary>
/// One running game: its objects, scenes, clocks, schedulers and subsystems, and the frame loop. The
/// window host and the headless host each own one, so every test gets a fresh engine.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<IRuntimeSystem> _systems = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<GameObject> _sweep = [];
    private readonly Dictionary<Type, object> _services = [];

    public GameRuntime(Log? log = null)
    {
        Log = log ?? new Log();
        Time = new GameTime();
        Log.FrameSource = () => Time.FrameCount;
        Log.ClockSource = () => Time.UnscaledTotalTime;
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Objects = new ObjectRegistry();
        Routines = new RoutineScheduler(this);
        Invocations = new InvocationScheduler(this);
        Scenes = new SceneManager(this);
    }

    public Log Log { get; }

    public GameTime Time { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public InvocationScheduler Invocations { get; }

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Whether the game's window has the focus; the window host reports it.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window loses or regains the focus (true when it comes back).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Reports the window's focus; raises <see cref="FocusChanged"/> only when it really changes.</summary>
    public void NotifyFocus(bool focused)
    {
        if (focused == HasFocus)
        {
            return;
        }

        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Live components that get per-frame callbacks.</summary>
    public int LiveComponentCount => Lifecycle.LiveCount;

    internal Lifecycle Lifecycle { get; }

    internal ObjectRegistry Objects { get; }

    public IReadOnlyList<GameObject> AllObjects => Objects.All;

    public T AddSystem<T>(T system)
        where T : IRuntimeSystem
    {
        _systems.Add(system);
        SetService(system);
        return system;
    }

    public IReadOnlyList<IRuntimeSystem> Systems => _systems;

    /// <summary>Registers a service under its type (preferences, platform services, clock, physics...).</summary>
    public void SetService<T>(T service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    public T GetService<T>()
        where T : class =>
        TryGetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the runtime.");

    public T? TryGetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // Objects.
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: false);
        Objects.Add(go);
        go.SceneHandle = Scenes.ActiveScene?.BuildIndex ?? -1;
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        }

        Lifecycle.ObjectCreated(go);
        return go;
    }

    /// <summary>Creates an object that is never active and serves only as the source of copies.</summary>
    public GameObject CreateTemplate(string name, GameObject? parentTemplate = null)
    {
        var go = new GameObject(this, name, isTemplate: true);
        if (parentTemplate is not null)
        {
            go.Transform.SetParent(parentTemplate.Transform, keepWorldPlacement: false);
        }

        return go;
    }

    /// <summary>
    /// Copies an object with its children, components and their field values; references inside the copy
    /// point into the copy. The copy is named after the original with "(Clone)".
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        Lifecycle.BeginDefer();
        try
        {
            var copy = TemplateCopier.Copy(this, original, parent);
            return copy;
        }
        finally
        {
            Lifecycle.EndDefer();
        }
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Lifecycle.BeginDefer();
        try
        {
            var copy = TemplateCopier.Copy(this, original, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
            return copy;
        }
        finally
        {
            Lifecycle.EndDefer();
        }
    }

    /// <summary>Destroys the object (and its children) at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.DestroyRequested)
        {
            return;
        }

        go.DestroyRequested = true;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.Destroyed || component.DestroyRequested)
        {
            return;
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("A transform goes only with its object.");
        }

        component.DestroyRequested = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Asked of the runtime whose loads it survives.")]
    public void KeepAcrossLoads(GameObject go)
    {
        if (go.Parent is not null)
        {
            go.Transform.SetParent(null);
        }

        go.KeptAcrossLoads = true;
        go.SceneHandle = -1;
    }

    // Lookups among loaded, active objects.
    public GameObject? Find(string name)
    {
        foreach (var go in Objects.All)
        {
            if (go.ActiveInHierarchy && !go.IsDestroyed && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in Objects.All)
        {
            if (!go.IsDestroyed && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in Objects.All)
        {
            if (go.ActiveInHierarchy && !go.IsDestroyed && go.CompareTag(tag))
            {
                return go;
            }
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var go in Objects.All)
        {
            if (go.ActiveInHierarchy && !go.IsDestroyed && go.CompareTag(tag))
            {
                results.Add(go);
            }
        }
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on a live object (enabled ones only, unless
    /// <paramref name="includeInactive"/>). It looks at every object of the scene, a few tenths of a millisecond in
    /// a city: find things while a scene starts and keep them, not in the frames of play.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        // By index: a foreach over the read-only list would box its enumerator, an allocation on every call.
        var all = Objects.All;
        for (var i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }

            var c = go.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Component { Enabled: false }))
            {
                return c;
            }
        }

        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var go in Objects.All)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }

            go.GetComponents(results);
        }
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds, in the documented order.</summary>
    public void RunFrame(float realDelta)
    {
        Input.BeginFrame();
        Time.BeginFrame(realDelta);
        RunSystems(Phase.FrameStart);

        var steps = 0;
        while (Time.TryTakeFixedStep(steps))
        {
            steps++;
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdate();
            RunSystems(Phase.FixedStep);

            Time.InFixedStep = false;
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.ResumeDue();
        Invocations.RunDue();
        RunSystems(Phase.AfterUpdate);

        Lifecycle.RunLateUpdate();
        RunSystems(Phase.BeforeDraw);

        if (Renderer is not null)
        {
            try
            {
                Renderer.Render(this);
            }
            catch (Exception ex)
            {
                Log.Error($"Drawing failed: {ex}");
            }
        }

        Routines.ResumeEndOfFrame();
        ProcessDestroyQueue();
        Scenes.PerformPendingLoad();

        // Every line of the frame reaches its file before the next one starts, so a killed game leaves its log.
        Log.EndFrame();
    }

    internal void ReportException(Exception ex, Component component, string what)
    {
        var objectName = component.IsDestroyed && component.GameObject is null ? "?" : SafeName(component);
        Log.Error($"{component.GetType().Name}.{what} on '{objectName}' failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
    }

    /// <summary>Destroys every object that belongs to the outgoing scene (everything not kept across loads).</summary>
    internal void UnloadSceneObjects()
    {
        RunSystems(Phase.SceneUnloading);

        _sweep.Clear();
        foreach (var go in Objects.All)
        {
            if (go.Parent is null && !go.KeptAcrossLoads)
            {
                _sweep.Add(go);
            }
        }

        foreach (var go in _sweep)
        {
            Lifecycle.DestroyNow(go);
        }

        _sweep.Clear();
    }

    private void ProcessDestroyQueue()
    {
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var components = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in components)
                {
                    if (!c.Destroyed && c.GameObject is { IsDestroyed: false })
                    {
                        Lifecycle.DestroyComponentNow(c);
                    }
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var objects = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var go in objects)
                {
                    Lifecycle.DestroyNow(go);
                }
            }
        }
    }

    private static string SafeName(Component component)
    {
        try
        {
            return component.GameObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private void RunSystems(Phase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try
            {
                switch (phase)
                {
                    case Phase.FrameStart:
                        system.FrameStart();
                        break;
                    case Phase.FixedStep:
                        system.FixedStep(Time.FixedDeltaTime);
                        break;
                    case Phase.AfterUpdate:
                        system.AfterUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);
                        break;
                    case Phase.BeforeDraw:
                        system.BeforeDraw();
                        break;
                    case Phase.SceneUnloading:
                        system.SceneUnloading();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{system.GetType().Name}.{phase} failed: {ex}");
            }
        }
    }

    private enum Phase
    {
        FrameStart,
        FixedStep,
        AfterUpdate,
        BeforeDraw,
        SceneUnloading,
    }
}
