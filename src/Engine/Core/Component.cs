using System.Collections;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.Timing;

namespace CityPatrol.Engine.Core;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. The runtime calls a component in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when its object is created active or first becomes active in the hierarchy
/// (objects built by a scene or copied from a template are awoken after the whole build, so references set by
/// the builder are in place);</item>
/// <item><see cref="OnEnable"/> on every activation (object active in hierarchy and component enabled);</item>
/// <item><see cref="Start"/> once, before the component's first frame;</item>
/// <item>every frame, while active and enabled, in this frame order: input; the fixed steps
/// (<see cref="FixedUpdate"/>, physics, then trigger notifications <see cref="OnTriggerEnter"/> and
/// <see cref="OnTriggerExit"/>); creation and start of newly active components; <see cref="Update"/>; resumed
/// routines, due timed invocations and tweens; <see cref="LateUpdate"/>; drawing; end-of-frame routines;
/// destruction; a requested scene load;</item>
/// <item><see cref="OnDisable"/> on every deactivation, and <see cref="OnDestroy"/> once when destroyed (only if
/// it was awoken).</item>
/// </list>
/// Enable and disable fire only when the state really changes. Inactive objects get no callbacks, and a
/// component's routines and timed invocations stop when its object is deactivated or destroyed. An exception
/// thrown by a callback is logged with the component and object name; the frame goes on for the others.
/// Fields marked <see cref="NonSerializedAttribute"/> are not copied when a template is instantiated.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Started;
    internal bool StartPending;
    internal bool DestroyRequested;
    internal bool Destroyed;
    internal int FixedIndex = -1;
    internal int UpdateIndex = -1;
    internal int LateIndex = -1;

    /// <summary>The per-frame callbacks this component's type overrides; a type that overrides none costs nothing per frame.</summary>
    internal FrameCallbacks Callbacks = FrameCallbacks.Unknown;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public GameRuntime Runtime => GameObject.Runtime;

    public GameTime Time => Runtime.Time;

    public Log Log => Runtime.Log;

    public Input.InputState Input => Runtime.Input;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => string.Equals(GameObject.Tag, tag, StringComparison.Ordinal);

    /// <summary>Whether the component wants callbacks; an inactive object still gives none.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject is { ActiveInHierarchy: true } && Awoken)
            {
                if (value)
                {
                    Runtime.Lifecycle.Enable(this);
                }
                else
                {
                    Runtime.Lifecycle.Disable(this);
                }
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && EnableCalled;

    public bool IsDestroyed => Destroyed || _gameObject is null || _gameObject.IsDestroyed;

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal void Detach() => _gameObject = null;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    // Lifecycle callbacks, all optional.
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>A collider entered a trigger volume on this component's object (or this object's collider entered one).</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A collider left a trigger volume on this component's object (or this object's collider left one).</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }


    // The runtime calls the callbacks through these, so every override is plain `protected override`.
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    // Routines.
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Starts the routine method of that name (no argument, or one argument).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null) =>
        Runtime.Routines.StartByName(this, methodName, argument);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    /// <summary>Stops every routine of this component started by that method name.</summary>
    public void StopRoutine(string methodName) => Runtime.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // Timed invocation by method name, on game time.
    public void Invoke(string methodName, float delay) => Runtime.Invocations.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float interval) =>
        Runtime.Invocations.Schedule(this, methodName, delay, interval);

    public void CancelInvoke(string methodName) => Runtime.Invocations.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Invocations.CancelAll(this);

    public bool IsInvoking(string methodName) => Runtime.Invocations.IsScheduled(this, methodName);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{GetType().Name} on '{_gameObject.Name}'";
}
