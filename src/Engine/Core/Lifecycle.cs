/*
 * Turns changes of activation into component callbacks and keeps the lists that the frame passes
 * walk. Creation, reparenting and SetActive lead to RefreshActivation, which works down the
 * hierarchy and calls Activate or Disable on the components. Activate runs Awake once and then
 * Enable, which joins the per-frame lists and queues Start. The frame passes skip a component
 * until RunPendingStarts has marked it Started. The Awoken, EnableCalled and Started flags are set
 * before their callbacks run, so a callback that re-enters finds the step already taken.
 */
namespace CityPatrol.Engine.Core;

/// <summary>
/// Keeps the lifecycle promises of <see cref="Component"/>: creation, enable, start, the per-frame lists,
/// disable and destroy. One per runtime.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Incremented before it is returned, so the first opening gets 1 and 0 stays free for objects
    /// never switched on.
    /// </summary>
    private long _openings;

    private readonly GameRuntime _runtime;
    private readonly CallbackList _fixed = new(FrameCallbacks.FixedUpdate);
    private readonly CallbackList _update = new(FrameCallbacks.Update);
    private readonly CallbackList _late = new(FrameCallbacks.LateUpdate);
    private readonly List<Component> _pendingStart = [];
    /// <summary>
    /// The batch being started, kept apart so that a Start which enables other components can add
    /// to _pendingStart during the loop.
    /// </summary>
    private readonly List<Component> _startBuffer = [];
    private readonly List<GameObject> _deferred = [];
    private int _deferDepth;
    private int _enabledCount;

    public Lifecycle(GameRuntime runtime) => _runtime = runtime;

    /// <summary>A fresh, ever-growing number for an object switched on (<see cref="GameObject.OpenedOrder"/>).</summary>
    public long NextOpening() => ++_openings;

    public int LiveCount => _enabledCount;

    public bool Deferring => _deferDepth > 0;

    /// <summary>Holds back creation callbacks until <see cref="EndDefer"/>: a scene build or a template copy.</summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        // Defers nest: at depth 2 the first call leaves 1 and returns, and only the outermost one
        // activates the objects.
        if (--_deferDepth > 0)
        {
            return;
        }

        // Clear every mark first, then activate in creation order; activating a parent reaches its children
        // and a second visit of an already active object changes nothing.
        foreach (var go in _deferred)
        {
            go.AwaitingActivation = false;
        }

        // Indexed because an Awake run from here may open and close a defer of its own. That inner
        // EndDefer activates the remaining objects and clears the list, and this loop then ends,
        // where a foreach would throw.
        for (var i = 0; i < _deferred.Count; i++)
        {
            RefreshActivation(_deferred[i]);
        }

        _deferred.Clear();
    }

    public void ObjectCreated(GameObject go)
    {
        if (go.IsTemplate)
        {
            return;
        }

        if (Deferring)
        {
            // The mark makes ComponentAdded and ParentChanged leave the object alone while it is
            // still being built.
            go.AwaitingActivation = true;
            _deferred.Add(go);
            return;
        }

        RefreshActivation(go);
    }

    public void ComponentAdded(Component component)
    {
        var go = component.GameObject;
        // Here the component only stays in the object's list; RefreshActivation activates it once
        // the object becomes active.
        if (go.IsTemplate || go.AwaitingActivation || !go.ActiveInHierarchyFlag)
        {
            return;
        }

        Activate(component);
    }

    public void ParentChanged(GameObject go)
    {
        if (!go.AwaitingActivation && !go.IsTemplate)
        {
            RefreshActivation(go);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for an object and its descendants and fires the callbacks.</summary>
    public void RefreshActivation(GameObject go)
    {
        if (go.IsTemplate || go.IsDestroyed)
        {
            return;
        }

        var parentActive = go.Parent is null || go.Parent.ActiveInHierarchyFlag;
        var nowActive = go.ActiveSelf && parentActive && !go.AwaitingActivation;
        // Descendants depend on this flag alone, so when it stays the same the walk can stop. An
        // object switched on under an inactive parent ends here, still inactive.
        if (nowActive == go.ActiveInHierarchyFlag)
        {
            return;
        }

        // Set before any callback, since ComponentAdded and the children's own refresh read it.
        go.ActiveInHierarchyFlag = nowActive;
        if (nowActive)
        {
            // Copy: an Awake may add components.
            var components = go.Components;
            // Count is read on each turn, so components added by an Awake are reached too. They
            // were already activated by ComponentAdded, and the second Activate changes nothing.
            for (var i = 0; i < components.Count; i++)
            {
                // A callback may have deactivated the object; that nested refresh has already
                // disabled its components, so the rest must not be activated.
                if (!go.ActiveInHierarchyFlag)
                {
                    return;
                }

                Activate(components[i]);
            }
        }
        else
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                Disable(components[i]);
            }

            // Comes after the OnDisable calls, so routines and invocations they start are stopped
            // as well.
            _runtime.Routines.StopAllOf(go);
            _runtime.Invocations.CancelAllOf(go);
        }

        for (var i = 0; i < go.Transform.Children.Count; i++)
        {
            RefreshActivation(go.Transform.Children[i].GameObject);
        }
    }

    private void Activate(Component component)
    {
        if (component.Destroyed)
        {
            return;
        }

        if (!component.Awoken)
        {
            component.Awoken = true;
            Call(component, static c => c.InvokeAwake(), "Awake");
            if (!component.GameObject.ActiveInHierarchyFlag)
            {
                return;
            }
        }

        // Read after Awake, so a component that switches itself off there gets no OnEnable.
        if (component.Enabled)
        {
            Enable(component);
        }
    }

    public void Enable(Component component)
    {
        if (component.EnableCalled || component.Destroyed)
        {
            return;
        }

        component.EnableCalled = true;
        _enabledCount++;
        if (component.Callbacks == FrameCallbacks.Unknown)
        {
            component.Callbacks = FrameCallbackTable.Of(component.GetType());
        }

        if ((component.Callbacks & FrameCallbacks.FixedUpdate) != 0)
        {
            _fixed.Add(component);
        }

        if ((component.Callbacks & FrameCallbacks.Update) != 0)
        {
            _update.Add(component);
        }

        if ((component.Callbacks & FrameCallbacks.LateUpdate) != 0)
        {
            _late.Add(component);
        }
        // StartPending prevents a second queue entry when a component is disabled and enabled
        // again before its Start.
        if (!component.Started && !component.StartPending)
        {
            component.StartPending = true;
            _pendingStart.Add(component);
        }

        Call(component, static c => c.InvokeOnEnable(), "OnEnable");
    }

    public void Disable(Component component)
    {
        if (!component.EnableCalled)
        {
            return;
        }

        component.EnableCalled = false;
        _enabledCount--;
        // No check of Callbacks is needed, as a list ignores a component it does not hold.
        _fixed.Remove(component);
        _update.Remove(component);
        _late.Remove(component);

        Call(component, static c => c.InvokeOnDisable(), "OnDisable");
    }

    /// <summary>Runs Start for every component enabled since the last pass.</summary>
    public void RunPendingStarts()
    {
        // Repeats because a Start may enable further components; they are started in this same
        // pass.
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                c.StartPending = false;
                if (c.Started || !c.EnableCalled)
                {
                    // Disabled before its first frame: it starts when enabled again.
                    continue;
                }

                // Set before the call, so a Start that throws is not retried and the component
                // still gets its frame callbacks.
                c.Started = true;
                Call(c, static x => x.InvokeStart(), "Start");
            }
        }

        _startBuffer.Clear();
    }

    public void RunUpdate() => ForEachLive(_update, static c => c.InvokeUpdate(), "Update");

    public void RunLateUpdate() => ForEachLive(_late, static c => c.InvokeLateUpdate(), "LateUpdate");

    public void RunFixedUpdate() => ForEachLive(_fixed, static c => c.InvokeFixedUpdate(), "FixedUpdate");

    // Components enabled during the walk join the list's end and get their first call next frame, after Start.
    private void ForEachLive(CallbackList list, Action<Component> callback, string what)
    {
        // Fixed up front to leave out additions made during the walk. Removals only null a slot,
        // so indices hold until Compact runs at the end.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || !c.EnableCalled)
            {
                continue;
            }

            try
            {
                callback(c);
            }
            catch (Exception ex)
            {
                _runtime.ReportException(ex, c, what);
            }
        }

        list.Compact();
    }

    /// <summary>Tears an object down: disable callbacks, destroy callbacks, then it is gone.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Children first go with their parent, but the parent's callbacks run first (top-down).
        var wasActive = go.ActiveInHierarchyFlag;
        // Cleared first, so a component added by the callbacks below is not activated.
        go.ActiveInHierarchyFlag = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (wasActive)
            {
                Disable(components[i]);
            }
        }

        _runtime.Routines.StopAllOf(go);
        _runtime.Invocations.CancelAllOf(go);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A component that was never awoken gets no OnDestroy but is still marked destroyed.
            if (c.Awoken)
            {
                Call(c, static x => x.InvokeOnDestroy(), "OnDestroy");
            }

            c.Destroyed = true;
        }

        go.IsDestroyed = true;
        // Each child still has its own active flag, so its DestroyNow fires OnDisable where due.
        // The loop relies on the detach to shorten Children.
        while (go.Transform.Children.Count > 0)
        {
            var child = go.Transform.Children[^1].GameObject;
            child.Transform.DetachFromParentSilently();
            DestroyNow(child);
        }

        go.Transform.DetachFromParentSilently();
        _runtime.Objects.Remove(go);
    }

    public void DestroyComponentNow(Component component)
    {
        if (component.Destroyed)
        {
            return;
        }

        Disable(component);
        _runtime.Routines.StopAll(component);
        _runtime.Invocations.CancelAll(component);
        if (component.Awoken)
        {
            Call(component, static x => x.InvokeOnDestroy(), "OnDestroy");
        }

        component.Destroyed = true;
        // Removed last, so the component is still in its object's list while OnDisable and
        // OnDestroy run.
        component.GameObject.RemoveComponent(component);
    }

    /// <summary>
    /// Empties the lists and the count without firing any callback.
    /// </summary>
    public void Reset()
    {
        _fixed.Clear();
        _update.Clear();
        _late.Clear();
        _pendingStart.Clear();
        _enabledCount = 0;
    }

    /// <summary>
    /// Reports an exception instead of passing it on, so one failing callback does not cut short
    /// the activation or teardown around it.
    /// </summary>
    private void Call(Component component, Action<Component> callback, string what)
    {
        try
        {
            callback(component);
        }
        catch (Exception ex)
        {
            _runtime.ReportException(ex, component, what);
        }
    }
}
