using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// The physics of one running game, on top of Jitter2: bodies made of box, sphere and capsule shapes,
/// trigger shapes with enter and exit events, sphere overlap and ray queries. All poses are world space.
/// </summary>
/// <remarks>
/// Each shape carries an owner object, which is what events and queries hand back. <see cref="Step"/>
/// advances by exactly the given time; trigger events gather in <see cref="TriggerEvents"/> until
/// <see cref="ClearTriggerEvents"/>. Removing or disabling a body or shape reports exits for its pairs at
/// once, so they show up in the same list. Single-threaded: Jitter is always stepped on the calling thread.
/// </remarks>
public sealed class PhysicsSpace : IDisposable
{
    private readonly World _world;
    private readonly TriggerTracker _triggers = new();
    private readonly List<BodyRecord> _forced = [];
    private readonly List<BodyRecord> _targeted = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _rayIncludeTriggers;
    private BodyRecord? _rayIgnored;
    private int _rayMask = PhysicsLayers.All;
    private int _nextId = 1;
    private int _bodyCount;

    public PhysicsSpace()
    {
        _world = new World
        {
            // No triangle meshes here, so the default edge filter would only cost a call per contact.
            NarrowPhaseFilter = null,
            BroadPhaseFilter = new TriggerContactFilter(),
        };
        _rayPre = AcceptRayCandidate;
        _rayPost = AcceptRayHit;
        WarmUp();
    }

    /// <summary>
    /// Grows the world's pools (contacts, islands, the solver's buffers) while it is still empty, with a pile of
    /// touching bodies stepped a few times and removed again, so the first contacts of a real scene find room
    /// instead of allocating in the middle of play.
    /// </summary>
    private void WarmUp()
    {
        const int Side = 12;
        var bodies = new List<Jitter2.Dynamics.RigidBody>(Side * Side * 3);
        for (var layer = 0; layer < 2; layer++)
        {
            for (var x = 0; x < Side; x++)
            {
                for (var z = 0; z < Side; z++)
                {
                    var body = _world.CreateRigidBody();
                    body.AddShape(new SphereShape(0.5f));
                    body.Position = new JVector(x * 0.9f, layer * 0.9f, z * 0.9f);
                    body.AffectedByGravity = false;
                    bodies.Add(body);
                }
            }
        }

        // A static floor under the pile: contacts with static bodies have storage of their own.
        for (var x = 0; x < Side; x++)
        {
            for (var z = 0; z < Side; z++)
            {
                var floor = _world.CreateRigidBody();
                floor.AddShape(new BoxShape(0.9f));
                floor.Position = new JVector(x * 0.9f, -0.9f, z * 0.9f);
                floor.MotionType = MotionType.Static;
                bodies.Add(floor);
            }
        }

        for (var i = 0; i < 3; i++)
        {
            _world.Step(1f / 60f, multiThread: false);
        }

        // Small fast bodies with continuous collision, each crossing the floor within one step: the swept test
        // and its list of hits are set up here, not on the first fast contact of a ride.
        for (var x = 0; x < Side; x++)
        {
            for (var z = 0; z < Side; z += 2)
            {
                var bullet = _world.CreateRigidBody();
                bullet.AddShape(new SphereShape(0.05f));
                bullet.Position = new JVector(x * 0.9f, 3f, z * 0.9f);
                bullet.AffectedByGravity = false;
                bullet.EnableCcd = true;
                bullet.Velocity = new JVector(0f, -200f, 0f);
                bodies.Add(bullet);
            }
        }

        for (var i = 0; i < 2; i++)
        {
            _world.Step(1f / 60f, multiThread: false);
        }

        foreach (var body in bodies)
        {
            _world.Remove(body);
        }
    }

    /// <summary>World gravity, (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>
    /// Dynamic bodies get continuous collision when added, so a fast vehicle cannot pass through a thin
    /// wall. Per body with <see cref="SetContinuousCollision"/>.
    /// </summary>
    public bool ContinuousCollisionForDynamic { get; set; } = true;

    /// <summary>
    /// Enter and exit events since the last <see cref="ClearTriggerEvents"/>. Walk it with an index loop:
    /// a handler that removes a body appends its exits, and the same loop then sees them.
    /// </summary>
    public IReadOnlyList<TriggerEvent> TriggerEvents => _triggers.Events;

    public int BodyCount => _bodyCount;

    public int TriggerCount => _triggers.TriggerCount;

    internal World World => _world;

    public void ClearTriggerEvents() => _triggers.Events.Clear();

    /// <summary>Adds a body with no shapes yet; give it some with <see cref="AddShape"/>.</summary>
    public BodyHandle AddBody(BodyKind kind, Vector3 position, Quaternion rotation)
    {
        var record = new BodyRecord(this, _nextId++, kind)
        {
            Position = position,
            Rotation = SafeNormalize(rotation),
            ContinuousCollision = kind == BodyKind.Dynamic && ContinuousCollisionForDynamic,
        };
        CreateJitterBody(record, takeDefaults: true);
        _bodyCount++;
        return new BodyHandle(record);
    }

    public BodyHandle AddBody(BodyKind kind, Vector3 position, Quaternion rotation, ShapeDesc shape, object? owner) =>
        AddBody(kind, position, rotation, shape, owner, out _);

    public BodyHandle AddBody(
        BodyKind kind,
        Vector3 position,
        Quaternion rotation,
        ShapeDesc shape,
        object? owner,
        out ShapeHandle shapeHandle)
    {
        var body = AddBody(kind, position, rotation);
        shapeHandle = AddShape(body, shape, owner);
        return body;
    }

    /// <summary>Adds a shape to a body; a body with several shapes is a compound.</summary>
    public ShapeHandle AddShape(BodyHandle body, ShapeDesc shape, object? owner)
    {
        var record = Get(body);
        var shapeRecord = new ShapeRecord(_nextId++, record, shape, owner);
        record.Shapes.Add(shapeRecord);
        if (record.Body is not null)
        {
            Attach(shapeRecord);
            UpdateMass(record);
        }

        return new ShapeHandle(shapeRecord);
    }

    /// <summary>Removes a shape, reporting exits for its trigger pairs. Removing twice does nothing.</summary>
    public void RemoveShape(ShapeHandle shape)
    {
        if (shape.Record is not { Removed: false } record || record.Body.Space != this)
        {
            return;
        }

        var body = record.Body;
        if (record.Attached)
        {
            Detach(record);
            UpdateMass(body);
        }

        body.Shapes.Remove(record);
        record.Removed = true;
    }

    /// <summary>Removes a body and all its shapes, reporting exits for their pairs. Removing twice does nothing.</summary>
    public void RemoveBody(BodyHandle body)
    {
        if (body.Record is not { Removed: false } record || record.Space != this)
        {
            return;
        }

        DestroyJitterBody(record);
        foreach (var shape in record.Shapes)
        {
            shape.Removed = true;
        }

        record.Shapes.Clear();
        record.Removed = true;
        _bodyCount--;
    }

    public BodyHandle GetBody(ShapeHandle shape) => new(Get(shape).Body);

    public object? GetOwner(ShapeHandle shape) => Get(shape).Owner;

    public void SetOwner(ShapeHandle shape, object? owner) => Get(shape).Owner = owner;

    public ShapeDesc GetShapeDesc(ShapeHandle shape) => Get(shape).Desc;

    public bool IsTrigger(ShapeHandle shape) => Get(shape).IsTrigger;

    /// <summary>Turns a shape into a trigger or back. Its current pairs end (with exits) and form again on the next step.</summary>
    public void SetTrigger(ShapeHandle shape, bool isTrigger)
    {
        var record = Get(shape);
        if (record.IsTrigger == isTrigger)
        {
            return;
        }

        if (record.Attached)
        {
            _triggers.Release(record);
            record.IsTrigger = isTrigger;
            if (isTrigger)
            {
                _triggers.Track(record);
            }

            // Drop contacts built while the shape was solid.
            record.Body.Body!.ClearContactCache();
        }
        else
        {
            record.IsTrigger = isTrigger;
        }
    }

    public bool IsShapeEnabled(ShapeHandle shape) => Get(shape).Enabled;

    /// <summary>A disabled shape leaves simulation and queries (with exits) but stays on its body.</summary>
    public void SetShapeEnabled(ShapeHandle shape, bool enabled)
    {
        var record = Get(shape);
        if (record.Enabled == enabled)
        {
            return;
        }

        record.Enabled = enabled;
        if (record.Body.Body is null)
        {
            return;
        }

        if (enabled)
        {
            Attach(record);
        }
        else
        {
            Detach(record);
        }

        UpdateMass(record.Body);
    }

    public bool IsBodyEnabled(BodyHandle body) => Get(body).Enabled;

    /// <summary>
    /// A disabled body leaves simulation and queries (exits are reported for its pairs) and keeps its pose,
    /// velocities, shapes and settings, so enabling it again puts it back as it was.
    /// </summary>
    public void SetBodyEnabled(BodyHandle body, bool enabled)
    {
        var record = Get(body);
        if (record.Enabled == enabled)
        {
            return;
        }

        record.Enabled = enabled;
        if (enabled)
        {
            CreateJitterBody(record, takeDefaults: false);
        }
        else
        {
            DestroyJitterBody(record);
        }
    }

    public BodyKind GetKind(BodyHandle body) => Get(body).Kind;

    public void SetKind(BodyHandle body, BodyKind kind)
    {
        var record = Get(body);
        if (record.Kind == kind)
        {
            return;
        }

        record.Kind = kind;
        if (kind == BodyKind.Static)
        {
            record.Velocity = Vector3.Zero;
            record.AngularVelocity = Vector3.Zero;
        }

        if (record.Body is { } rigidBody)
        {
            rigidBody.MotionType = ToMotionType(kind);
        }
    }

    /// <summary>Teleports a body. Contacts are rebuilt; triggers see the new pose after the next step.</summary>
    public void SetPose(BodyHandle body, Vector3 position, Quaternion rotation)
    {
        var record = Get(body);
        rotation = SafeNormalize(rotation);
        if (record.Body is { } rigidBody)
        {
            // One bounds update instead of two: the orientation setter refreshes what the raw position write skipped.
            rigidBody.Data.Position = position;
            rigidBody.Orientation = rotation;
            KeepStaticAsleep(record);
        }
        else
        {
            record.Position = position;
            record.Rotation = rotation;
        }
    }

    public void GetPose(BodyHandle body, out Vector3 position, out Quaternion rotation)
    {
        var record = Get(body);
        if (record.Body is { } rigidBody)
        {
            position = rigidBody.Position;
            rotation = rigidBody.Orientation;
        }
        else
        {
            position = record.Position;
            rotation = record.Rotation;
        }
    }

    public Vector3 GetPosition(BodyHandle body)
    {
        GetPose(body, out var position, out _);
        return position;
    }

    public Quaternion GetRotation(BodyHandle body)
    {
        GetPose(body, out _, out var rotation);
        return rotation;
    }

    /// <summary>
    /// Moves a kinematic body so that it arrives at the pose by the end of the next step, with the matching
    /// velocity, so it pushes dynamic bodies properly instead of popping into them. It stops after that step.
    /// </summary>
    public void MoveKinematic(BodyHandle body, Vector3 position, Quaternion rotation)
    {
        var record = Get(body);
        if (record.Kind != BodyKind.Kinematic)
        {
            throw new InvalidOperationException("Only kinematic bodies can be moved this way.");
        }

        record.TargetPosition = position;
        record.TargetRotation = SafeNormalize(rotation);
        if (!record.QueuedForTarget)
        {
            record.QueuedForTarget = true;
            _targeted.Add(record);
        }
    }

    /// <summary>Sets the linear velocity; ignored for static bodies.</summary>
    public void SetVelocity(BodyHandle body, Vector3 velocity)
    {
        var record = Get(body);
        if (record.Kind == BodyKind.Static)
        {
            return;
        }

        if (record.Body is { } rigidBody)
        {
            rigidBody.Velocity = velocity;
        }
        else
        {
            record.Velocity = velocity;
        }
    }

    public Vector3 GetVelocity(BodyHandle body)
    {
        var record = Get(body);
        return record.Body is { } rigidBody ? rigidBody.Velocity : record.Velocity;
    }

    /// <summary>Sets the angular velocity in radians per second, world space; ignored for static bodies.</summary>
    public void SetAngularVelocity(BodyHandle body, Vector3 angularVelocity)
    {
        var record = Get(body);
        if (record.Kind == BodyKind.Static)
        {
            return;
        }

        if (record.Body is { } rigidBody)
        {
            rigidBody.AngularVelocity = angularVelocity;
        }
        else
        {
            record.AngularVelocity = record.RotationFrozen ? Vector3.Zero : angularVelocity;
        }
    }

    public Vector3 GetAngularVelocity(BodyHandle body)
    {
        var record = Get(body);
        return record.Body is { } rigidBody ? rigidBody.AngularVelocity : record.AngularVelocity;
    }

    /// <summary>Adds a world-space force at the centre of mass, applied over the next step (dynamic bodies only).</summary>
    public void AddForce(BodyHandle body, Vector3 force)
    {
        var record = Get(body);
        record.PendingForce += force;
        QueueForce(record);
    }

    /// <summary>Adds a world-space torque, applied over the next step (dynamic bodies only).</summary>
    public void AddTorque(BodyHandle body, Vector3 torque)
    {
        var record = Get(body);
        record.PendingTorque += torque;
        QueueForce(record);
    }

    public float GetMass(BodyHandle body) => Get(body).Mass;

    /// <summary>Sets the mass; the inertia follows the shapes, scaled to this mass. 1 by default.</summary>
    public void SetMass(BodyHandle body, float mass)
    {
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            throw new ArgumentOutOfRangeException(nameof(mass), mass, "Mass must be positive and finite.");
        }

        var record = Get(body);
        record.Mass = mass;
        UpdateMass(record);
    }

    public bool IsRotationFrozen(BodyHandle body) => Get(body).RotationFrozen;

    /// <summary>Stops all rotation by simulation (angular velocity is cleared) or lets it rotate again.</summary>
    public void FreezeRotation(BodyHandle body, bool frozen)
    {
        var record = Get(body);
        record.RotationFrozen = frozen;
        if (frozen)
        {
            record.AngularVelocity = Vector3.Zero;
        }

        if (record.Body is { } rigidBody)
        {
            rigidBody.AllowedMotion = frozen ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    public bool GetUseGravity(BodyHandle body) => Get(body).UseGravity;

    public void SetUseGravity(BodyHandle body, bool useGravity)
    {
        var record = Get(body);
        record.UseGravity = useGravity;
        if (record.Body is { } rigidBody)
        {
            rigidBody.AffectedByGravity = useGravity;
        }
    }

    public void SetContinuousCollision(BodyHandle body, bool enabled)
    {
        var record = Get(body);
        record.ContinuousCollision = enabled;
        if (record.Body is { } rigidBody)
        {
            rigidBody.EnableCcd = enabled;
        }
    }

    /// <summary>Friction (0 slides freely, Jitter's default 0.2) and restitution (0 no bounce to 1).</summary>
    public void SetMaterial(BodyHandle body, float friction, float restitution)
    {
        var record = Get(body);
        record.Friction = friction;
        record.Restitution = restitution;
        if (record.Body is { } rigidBody)
        {
            rigidBody.Friction = friction;
            rigidBody.Restitution = restitution;
        }
    }

    /// <summary>
    /// Fraction of linear and angular velocity lost per step, each in [0, 1]. New bodies have no linear
    /// damping and Jitter's angular damping of 0.005.
    /// </summary>
    public void SetDamping(BodyHandle body, float linear, float angular)
    {
        var record = Get(body);
        record.LinearDamping = linear;
        record.AngularDamping = angular;
        if (record.Body is { } rigidBody)
        {
            rigidBody.Damping = (linear, angular);
        }
    }

    /// <summary>Advances the simulation by exactly <paramref name="dt"/> seconds, then updates trigger pairs.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        ApplyTargets(dt);
        ApplyForces(dt);
        _world.Step(dt, multiThread: false);
        StopTargeted();
        _triggers.Update(_world.DynamicTree);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the owner of every shape that truly overlaps
    /// the sphere, exact shape against sphere. Shapes without an owner, and shapes whose layer is not in
    /// <paramref name="layerMask"/>, are skipped before the exact test. Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<object> results, bool includeTriggers, int layerMask = PhysicsLayers.All)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        radius = MathF.Max(radius, 1e-4f);

        _candidates.Clear();
        var sink = new ProxyCollector(_candidates);
        var extent = new Vector3(radius);
        var box = new JBoundingBox(centre - extent, centre + extent);
        _world.DynamicTree.Query(ref sink, in box);

        var sphere = new SupportPrimitives.Sphere(radius);
        JVector position = centre;
        foreach (var proxy in _candidates)
        {
            if (proxy is not SpaceShape shape
                || shape.Record.Owner is not { } owner
                || (shape.Record.LayerBit & layerMask) == 0
                || (!includeTriggers && shape.Record.IsTrigger))
            {
                continue;
            }

            var rigidBody = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, rigidBody.Orientation, position, rigidBody.Position))
            {
                results.Add(owner);
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// Casts a ray and reports the nearest shape within <paramref name="maxDistance"/>. Shapes that contain
    /// the origin are not hit, so a ray from inside a collider sees what lies beyond it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool includeTriggers) =>
        Raycast(origin, direction, maxDistance, out hit, includeTriggers, default);

    /// <summary>
    /// As the other overload, but never hits the shapes of <paramref name="ignoreBody"/> (say, the car casting it)
    /// and sees only shapes whose layer is in <paramref name="layerMask"/> (all layers by default).
    /// </summary>
    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        float maxDistance,
        out RayHit hit,
        bool includeTriggers,
        BodyHandle ignoreBody,
        int layerMask = PhysicsLayers.All)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 0f) || !(maxDistance > 0f))
        {
            return false;
        }

        _rayIncludeTriggers = includeTriggers;
        _rayIgnored = ignoreBody.Record;
        _rayMask = layerMask;
        JVector unit = direction / length;
        var found = _world.DynamicTree.RayCast(origin, unit, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        _rayIgnored = null;
        _rayMask = PhysicsLayers.All;
        if (!found || proxy is not SpaceShape shape)
        {
            return false;
        }

        var record = shape.Record;
        hit = new RayHit(
            origin + ((Vector3)unit * lambda),
            normal,
            lambda,
            record.Owner,
            new ShapeHandle(record),
            new BodyHandle(record.Body));
        return true;
    }

    public void Dispose() => _world.Dispose();

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is SpaceShape shape
        && (_rayIncludeTriggers || !shape.Record.IsTrigger)
        && (shape.Record.LayerBit & _rayMask) != 0
        && shape.Record.Body != _rayIgnored;

    // Jitter reports a ray that starts inside a shape as a hit at distance 0 with no normal.
    private bool AcceptRayHit(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    private void ApplyTargets(float dt)
    {
        foreach (var record in _targeted)
        {
            if (record.Body is not { } rigidBody || record.Kind != BodyKind.Kinematic)
            {
                continue;
            }

            Vector3 position = rigidBody.Position;
            Quaternion rotation = rigidBody.Orientation;
            rigidBody.Velocity = (record.TargetPosition - position) / dt;
            rigidBody.AngularVelocity = AngularVelocityBetween(rotation, record.TargetRotation, dt);
        }
    }

    private void StopTargeted()
    {
        foreach (var record in _targeted)
        {
            record.QueuedForTarget = false;
            if (record.Body is { } rigidBody && record.Kind == BodyKind.Kinematic)
            {
                rigidBody.Velocity = JVector.Zero;
                rigidBody.AngularVelocity = JVector.Zero;
            }
        }

        _targeted.Clear();
    }

    private void ApplyForces(float dt)
    {
        foreach (var record in _forced)
        {
            if (record.Body is { } rigidBody && record.Kind == BodyKind.Dynamic)
            {
                // Jitter turns its own force accumulator into velocity at the end of a step, which would
                // delay a force by one step; applying the impulse here keeps "over the next step" exact.
                // The inverse mass and inertia already have frozen axes zeroed.
                ref var data = ref rigidBody.Data;
                JVector force = record.PendingForce;
                JVector torque = record.PendingTorque;
                var dv = JVector.Multiply(force, data.InverseMassVector) * dt;
                var dw = JVector.Transform(torque, data.InverseInertiaWorld) * dt;
                var velocity = data.Velocity + dv;
                var angularVelocity = data.AngularVelocity + dw;
                rigidBody.Velocity = velocity;
                rigidBody.AngularVelocity = angularVelocity;
                rigidBody.SetActivationState(true);
            }

            record.PendingForce = Vector3.Zero;
            record.PendingTorque = Vector3.Zero;
            record.QueuedForForce = false;
        }

        _forced.Clear();
    }

    private void QueueForce(BodyRecord record)
    {
        if (!record.QueuedForForce)
        {
            record.QueuedForForce = true;
            _forced.Add(record);
        }
    }

    private void CreateJitterBody(BodyRecord record, bool takeDefaults)
    {
        var rigidBody = _world.CreateRigidBody();
        JitterReserve.ForNewBody(rigidBody);
        rigidBody.Tag = record;
        record.Body = rigidBody;
        if (takeDefaults)
        {
            record.Friction = rigidBody.Friction;
            record.Restitution = rigidBody.Restitution;

            // No air drag unless asked for (Jitter's default slows every body a little each step);
            // Jitter's small angular damping stays, it keeps resting bodies from creeping round.
            record.LinearDamping = 0f;
            record.AngularDamping = rigidBody.Damping.angular;
        }

        rigidBody.Friction = record.Friction;
        rigidBody.Restitution = record.Restitution;
        rigidBody.Damping = (record.LinearDamping, record.AngularDamping);

        rigidBody.MotionType = ToMotionType(record.Kind);
        rigidBody.AffectedByGravity = record.UseGravity;
        rigidBody.EnableCcd = record.ContinuousCollision;
        rigidBody.AllowedMotion = record.RotationFrozen ? MotionAxes.Linear : MotionAxes.All;

        // Pose before shapes, so each shape enters the tree where it belongs.
        rigidBody.Data.Position = record.Position;
        rigidBody.Orientation = record.Rotation;
        foreach (var shape in record.Shapes)
        {
            if (shape.Enabled)
            {
                Attach(shape);
            }
        }

        UpdateMass(record);
        if (record.Kind != BodyKind.Static)
        {
            rigidBody.Velocity = record.Velocity;
            rigidBody.AngularVelocity = record.AngularVelocity;
        }

        KeepStaticAsleep(record);
    }

    // Moving a body wakes it, static ones included, and a woken static body would stay in the active
    // set for Jitter's deactivation time (a second) before sleeping again. A city's worth of blocks
    // placed at load would all be stepped for that second; sending them back to sleep at once avoids it.
    private static void KeepStaticAsleep(BodyRecord record)
    {
        if (record.Kind == BodyKind.Static)
        {
            record.Body!.SetActivationState(false);
        }
    }

    private void DestroyJitterBody(BodyRecord record)
    {
        if (record.Body is not { } rigidBody)
        {
            return;
        }

        foreach (var shape in record.Shapes)
        {
            if (shape.Attached)
            {
                _triggers.Release(shape);
                shape.Attached = false;
            }
        }

        record.Position = rigidBody.Position;
        record.Rotation = rigidBody.Orientation;
        record.Velocity = rigidBody.Velocity;
        record.AngularVelocity = rigidBody.AngularVelocity;

        // Removing the body also takes its shapes out of the tree and frees them for a new body.
        _world.Remove(rigidBody);
        record.Body = null;
    }

    private void Attach(ShapeRecord shape)
    {
        shape.Body.Body!.AddShape(shape.Shape, MassInertiaUpdateMode.Preserve);
        shape.Attached = true;
        if (shape.IsTrigger)
        {
            _triggers.Track(shape);
        }
    }

    private void Detach(ShapeRecord shape)
    {
        _triggers.Release(shape);
        shape.Body.Body!.RemoveShape(shape.Shape, MassInertiaUpdateMode.Preserve);
        shape.Attached = false;
    }

    private static void UpdateMass(BodyRecord record) => record.Body?.SetMassInertia(record.Mass);

    private BodyRecord Get(BodyHandle handle)
    {
        var record = handle.Record;
        if (record is null || record.Space != this)
        {
            throw new ArgumentException("The handle does not refer to a body of this space.", nameof(handle));
        }

        if (record.Removed)
        {
            throw new InvalidOperationException($"{handle} has been removed.");
        }

        return record;
    }

    private ShapeRecord Get(ShapeHandle handle)
    {
        var record = handle.Record;
        if (record is null || record.Body.Space != this)
        {
            throw new ArgumentException("The handle does not refer to a shape of this space.", nameof(handle));
        }

        if (record.Removed)
        {
            throw new InvalidOperationException($"{handle} has been removed.");
        }

        return record;
    }

    private static MotionType ToMotionType(BodyKind kind) => kind switch
    {
        BodyKind.Static => MotionType.Static,
        BodyKind.Kinematic => MotionType.Kinematic,
        BodyKind.Dynamic => MotionType.Dynamic,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    private static Quaternion SafeNormalize(Quaternion rotation)
    {
        var lengthSquared = rotation.LengthSquared();
        return lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? Quaternion.Normalize(rotation) : Quaternion.Identity;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-6f)
        {
            return axis * (2f / dt);
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }
}
