namespace CityPatrol.Engine.Core;

/// <summary>
/// A named object in a scene: a transform, a tag, an activation flag and a list of components.
/// Created through <see cref="GameRuntime.CreateObject"/>; destroyed at the end of the frame.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal GameObject(GameRuntime runtime, string name, bool isTemplate)
    {
        Runtime = runtime;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.Awoken = true;
    }

    public GameRuntime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    /// <summary>Never moves after the scene build (buildings, roads): physics and drawing can bake it.</summary>
    public bool IsStatic { get; set; }

    public Transform Transform { get; }

    public GameObject? Parent => Transform.Parent?.GameObject;

    /// <summary>The scene that owns the object; null for templates and objects kept across loads.</summary>
    public int SceneHandle { get; internal set; } = -1;

    /// <summary>A template is never active or found; it only serves as the source of copies.</summary>
    public bool IsTemplate { get; }

    public bool KeptAcrossLoads { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    internal bool ActiveInHierarchyFlag { get; set; }

    /// <summary>Set while the object waits for its deferred creation callbacks (scene build, template copy).</summary>
    internal bool AwaitingActivation { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    /// <summary>
    /// When the object was last switched on with <see cref="SetActive"/> (true after false), or opened again by the
    /// interface while it still showed, in the runtime's running count; 0 if neither (it is active since its
    /// creation). The interface draws an element opened later above everything on its canvas opened before it.
    /// </summary>
    public long OpenedOrder { get; private set; }

    /// <summary>Counts the object as opened now (see <see cref="OpenedOrder"/>), also when it never went off.</summary>
    internal void MarkOpened()
    {
        if (!IsDestroyed)
        {
            OpenedOrder = Runtime.Lifecycle.NextOpening();
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        if (value)
        {
            OpenedOrder = Runtime.Lifecycle.NextOpening();
        }

        Runtime.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component created by the caller (for components with constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.Destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.Destroyed)
            {
                results.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            GetComponents(results);
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/OK").</summary>
    public GameObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var child in current.Transform.Children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child.GameObject;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    internal bool Has(Component component) => _components.Contains(component);

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public override string ToString() => Name;
}
