/*
 * Mirrors game components into a physics space and carries the results back. Enabled bodies and
 * colliders wait in pending lists until a fixed step or a query flushes them; registering then
 * gives a collider either a shape on its parent body or a fixed body of its own. A fixed step
 * flushes, pushes transforms that code moved into the space, steps it, copies dynamic poses back
 * to the transforms and sends trigger events to both sides. The last pose exchanged with the space
 * is kept on each component, which is how a move made by code is told from one made by the
 * simulation.
 */
using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// The physics of the running game on a <see cref="PhysicsSpace"/>. Each fixed step it brings bodies that
/// code moved up to date, steps the simulation, writes dynamic bodies back to their transforms, and then
/// tells the components of both colliders' own objects about triggers entered and left.
/// </summary>
public sealed class PhysicsSystem : IRuntimeSystem, IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly List<Rigidbody> _pendingBodies = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<Rigidbody> _bodies = [];
    /// <summary>
    /// Registered colliders that own a fixed body and whose object is not static. Their transforms
    /// are compared with the last known pose each step.
    /// </summary>
    private readonly List<Collider> _movableColliders = [];
    private readonly List<object> _queryBuffer = [];

    public PhysicsSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        Space = new PhysicsSpace();
    }

    // The runtime keeps its systems for its whole life and disposes none of them; the world goes with the process.
#pragma warning disable CA2000
    public static PhysicsSystem AddTo(GameRuntime runtime) => runtime.AddSystem(new PhysicsSystem(runtime));
#pragma warning restore CA2000

    public PhysicsSpace Space { get; }

    /// <summary>Whether queries report trigger volumes too (the world's global setting).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => Space.Gravity;
        set => Space.Gravity = value;
    }

    /// <summary>
    /// Every collider within <paramref name="radius"/> of a point whose object's layer is in
    /// <paramref name="layerMask"/> (all layers by default). A collider keeps the layer its object had when it
    /// was enabled.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = PhysicsLayers.All)
    {
        results.Clear();
        // Colliders enabled since the last step must exist in the space before it is searched.
        // Moved transforms are not synced here, so a query sees the poses the space already holds.
        FlushPending();
        Space.OverlapSphere(centre, radius, _queryBuffer, QueriesHitTriggers, layerMask);
        foreach (var owner in _queryBuffer)
        {
            if (owner is Collider c)
            {
                results.Add(c);
            }
        }

        // The buffer is shared between calls, so it is emptied to avoid holding on to colliders
        // after the query.
        _queryBuffer.Clear();
        return results.Count;
    }

    /// <summary>
    /// The nearest solid collider along a ray (triggers only when asked), skipping one body if given and seeing
    /// only colliders whose object's layer is in <paramref name="layerMask"/> (all layers by default).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null, bool includeTriggers = false, int layerMask = PhysicsLayers.All)
    {
        FlushPending();
        // A body not registered yet has no usable handle; the default handle makes the ray ignore
        // nothing.
        var ignoreBody = ignore is { Registered: true } ? ignore.Handle : default;
        if (Space.Raycast(origin, direction, maxDistance, out var ray, includeTriggers, ignoreBody, layerMask) && ray.Owner is Collider c)
        {
            hit = new RaycastHit(c, ray.Point, ray.Normal, ray.Distance);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>
    /// The order matters: new bodies must exist before the sync, kinematic targets must be set
    /// before the step that consumes them, and transforms are written back before trigger handlers
    /// run, so handlers see the poses that caused the events.
    /// </summary>
    void IRuntimeSystem.FixedStep(float dt)
    {
        FlushPending();
        SyncMovedBodies();
        Space.Step(dt);
        WriteBackDynamicBodies();
        DispatchTriggers();
    }

    internal void Enlist(Rigidbody body)
    {
        // Enabling, disabling and enabling again before a flush leaves one entry.
        if (!_pendingBodies.Contains(body))
        {
            _pendingBodies.Add(body);
        }
    }

    internal void Withdraw(Rigidbody body)
    {
        _pendingBodies.Remove(body);
        if (!body.Registered)
        {
            return;
        }

        // Its colliders live on as fixed bodies (or under another body) until they are disabled too.
        var orphans = new List<Collider>();
        // Inactive children are searched too, so no collider stays tied to the removed body merely
        // because its object is inactive.
        body.GameObject.GetComponentsInChildren(orphans, includeInactive: true);
        foreach (var c in orphans)
        {
            if (ReferenceEquals(c.Body, body))
            {
                // Both marks are reset before the collider is queued, because the flush skips
                // anything still registered. Its old shape goes with the body below, which reports
                // exits for its trigger pairs.
                c.Registered = false;
                c.Body = null;
                if (c.EnableCalled)
                {
                    Enlist(c);
                }
            }
        }

        Space.RemoveBody(body.Handle);
        body.Registered = false;
        _bodies.Remove(body);
    }

    internal void Enlist(Collider collider)
    {
        if (!_pendingColliders.Contains(collider))
        {
            _pendingColliders.Add(collider);
        }
    }

    internal void Withdraw(Collider collider)
    {
        _pendingColliders.Remove(collider);
        if (!collider.Registered)
        {
            return;
        }

        // With no parent body the collider owns a whole fixed body, so that is removed. Otherwise
        // only its shape is, unless the parent is already unregistered, in which case the shape
        // went with it.
        if (collider.Body is null)
        {
            Space.RemoveBody(collider.OwnBody);
            _movableColliders.Remove(collider);
        }
        else if (collider.Body.Registered)
        {
            Space.RemoveShape(collider.Shape);
        }

        collider.Registered = false;
        collider.Body = null;
    }

    /// <summary>Creates bodies and shapes for components enabled since the last step (bodies first).</summary>
    private void FlushPending()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0)
        {
            return;
        }

        // Bodies go first because a collider only joins a body that is already registered; in the
        // other order it would become a fixed body. Registering a body can also add to the
        // collider queue, which is walked afterwards.
        foreach (var body in _pendingBodies)
        {
            if (body.EnableCalled && !body.Registered)
            {
                Register(body);
            }
        }

        _pendingBodies.Clear();
        foreach (var collider in _pendingColliders)
        {
            if (collider.EnableCalled && !collider.Registered)
            {
                Register(collider);
            }
        }

        _pendingColliders.Clear();
    }

    /// <summary>
    /// Hands over what the component gathered before it had a body. Forces act over the coming
    /// step, while velocity changes are added to the current velocity at once. For a kinematic body
    /// everything gathered is dropped.
    /// </summary>
    private void ApplyPending(Rigidbody body)
    {
        if (!body.IsKinematic)
        {
            if (body.PendingForce != Vector3.Zero)
            {
                Space.AddForce(body.Handle, body.PendingForce);
            }

            if (body.PendingTorque != Vector3.Zero)
            {
                Space.AddTorque(body.Handle, body.PendingTorque);
            }

            if (body.PendingVelocityChange != Vector3.Zero)
            {
                Space.SetVelocity(body.Handle, Space.GetVelocity(body.Handle) + body.PendingVelocityChange);
            }

            if (body.PendingAngularVelocityChange != Vector3.Zero)
            {
                Space.SetAngularVelocity(body.Handle, Space.GetAngularVelocity(body.Handle) + body.PendingAngularVelocityChange);
            }
        }

        body.ClearPending();
    }

    private void Register(Rigidbody body)
    {
        var t = body.Transform;
        body.Handle = Space.AddBody(body.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, t.Position, t.Rotation);
        body.Registered = true;
        Space.SetMass(body.Handle, body.Mass);
        Space.SetUseGravity(body.Handle, body.UseGravity);
        Space.FreezeRotation(body.Handle, body.SimulatedRotationFrozen);
        Space.SetMaterial(body.Handle, body.Friction, body.Restitution);
        Space.SetDamping(body.Handle, body.LinearDamping, body.AngularDamping);
        // Starting from the current pose keeps the next sync from taking registration for a move
        // made by code.
        body.WrittenPosition = t.Position;
        body.WrittenRotation = t.Rotation;
        _bodies.Add(body);
        ApplyPending(body);

        // Colliders already registered as fixed bodies below this one move into it.
        var below = new List<Collider>();
        body.GameObject.GetComponentsInChildren(below);
        foreach (var c in below)
        {
            // Only colliders whose parent lookup gives this very body move; those under a nested
            // body stay there. Withdrawing removes the fixed body, and the same flush then
            // registers the collider as a shape.
            if (c.Registered && c.Body is null && ReferenceEquals(c.GetComponentInParent<Rigidbody>(), body))
            {
                Withdraw(c);
                Enlist(c);
            }
        }
    }

    private void Register(Collider collider)
    {
        var t = collider.Transform;
        var body = collider.GetComponentInParent<Rigidbody>();
        if (body is { Registered: true, EnableCalled: true })
        {
            // Placement relative to the body, fixed from now on.
            var bodyTransform = body.Transform;
            var inverseRotation = Quaternion.Inverse(bodyTransform.Rotation);
            // World offset turned into the body's frame. With the body at (10, 0, 0) turned 90
            // degrees about Y and the collider's centre at (12, 0, 0), the offset (2, 0, 0)
            // becomes (0, 0, 2).
            var centre = Vector3.Transform(t.TransformPoint(collider.Center) - bodyTransform.Position, inverseRotation);
            var relativeRotation = Quaternion.Normalize(inverseRotation * t.Rotation);
            var desc = collider.Describe(t.LossyScale, centre).WithLocalRotation(relativeRotation).AsTrigger(collider.IsTrigger).OnLayer(collider.GameObject.Layer);
            collider.Shape = Space.AddShape(body.Handle, desc, collider);
            collider.Body = body;
        }
        else
        {
            // The fixed body takes the object's own pose, so the centre needs only scaling: (0, 1,
            // 0) at scale 2 becomes (0, 2, 0).
            var desc = collider.Describe(t.LossyScale, collider.Center * t.LossyScale).AsTrigger(collider.IsTrigger).OnLayer(collider.GameObject.Layer);
            collider.OwnBody = Space.AddBody(BodyKind.Static, t.Position, t.Rotation, desc, collider, out collider.Shape);
            collider.Body = null;
            collider.LastPosition = t.Position;
            collider.LastRotation = t.Rotation;
            if (!collider.GameObject.IsStatic)
            {
                _movableColliders.Add(collider);
            }
        }

        collider.Registered = true;
    }

    private void SyncMovedBodies()
    {
        foreach (var c in _movableColliders)
        {
            var t = c.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p != c.LastPosition || r != c.LastRotation)
            {
                c.LastPosition = p;
                c.LastRotation = r;
                Space.SetPose(c.OwnBody, p, r);
            }
        }

        foreach (var body in _bodies)
        {
            var t = body.Transform;
            var p = t.Position;
            var r = t.Rotation;
            // The comparison is exact, so any difference at all counts as a move.
            if (p == body.WrittenPosition && r == body.WrittenRotation)
            {
                continue;
            }

            // Code moved it: a kinematic body travels there over the step, a dynamic one is placed there.
            if (body.IsKinematic)
            {
                // The space derives the velocity from the distance: 0.5 units in a 0.02 s step
                // gives 25 units per second, reset to zero after the step.
                Space.MoveKinematic(body.Handle, p, r);
            }
            else
            {
                // Placing changes the pose only; the body keeps its velocity.
                Space.SetPose(body.Handle, p, r);
            }

            body.WrittenPosition = p;
            body.WrittenRotation = r;
        }
    }

    private void WriteBackDynamicBodies()
    {
        foreach (var body in _bodies)
        {
            if (body.IsKinematic)
            {
                continue;
            }

            Space.GetPose(body.Handle, out var p, out var r);
            body.Transform.SetPositionAndRotation(p, r);
            // Read back from the transform instead of storing p and r, since the sync compares
            // against what the transform returns, and any rounding there would look like a move by
            // code.
            body.WrittenPosition = body.Transform.Position;
            body.WrittenRotation = body.Transform.Rotation;
        }
    }

    private void DispatchTriggers()
    {
        var events = Space.TriggerEvents;
        // The count is read again each round because a handler that disables a collider or body
        // can append exits, which this same loop then delivers before the list is cleared.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Trigger is not Collider trigger || e.Other is not Collider other)
            {
                continue;
            }

            var enter = e.Kind == TriggerEventKind.Enter;
            Notify(trigger, other, enter);
            Notify(other, trigger, enter);
        }

        Space.ClearTriggerEvents();
    }

    private void Notify(Collider receiver, Collider other, bool enter)
    {
        var go = receiver.GameObject;
        // Each side is checked on its own, so an object that was switched off gets no call while
        // the other side still hears of the exit.
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        var count = components.Count;
        // The count taken up front leaves out components added by a handler during this event; the
        // second test stops the loop if handlers shorten the list.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.EnableCalled || c.Destroyed)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    c.InvokeTriggerEnter(other);
                }
                else
                {
                    c.InvokeTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                // A throwing handler is reported against its component, and the remaining
                // components still get the event.
                _runtime.ReportException(ex, c, enter ? "OnTriggerEnter" : "OnTriggerExit");
            }
        }
    }

    public void Dispose() => Space.Dispose();
}
