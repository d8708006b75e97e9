using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// Bins, benches and hydrants: light street furniture that a bike or a car knocks aside. Each has a renderer of
/// its own (the meshes are shared) and a static trigger where it stands; nothing runs for it until something
/// drives into the trigger. Then it is flung off, tips over and comes to rest where it lands, out of everyone's
/// way: lying props are not solid, so nothing can get stuck on one.
/// </summary>
internal static class LooseProps
{
    public static void AddBin(CityBuild city, GameObject parent, Vector3 foot) =>
        Add(city, parent, "Bin", city.LooseMeshes.Bin, foot, 0f, new Vector3(0.55f, 0.9f, 0.55f), 15f, 0.28f);

    public static void AddHydrant(CityBuild city, GameObject parent, Vector3 foot) =>
        Add(city, parent, "Hydrant", city.LooseMeshes.Hydrant, foot, 0f, new Vector3(0.4f, 0.7f, 0.4f), 30f, 0.16f);

    /// <summary>A bench, its seat facing <paramref name="towardsRoad"/> (an axis direction).</summary>
    public static void AddBench(CityBuild city, GameObject parent, Vector3 foot, Vector3 towardsRoad) =>
        Add(city, parent, "Bench", city.LooseMeshes.Bench, foot, MathF.Atan2(towardsRoad.X, towardsRoad.Z), new Vector3(1.7f, 1f, 0.55f), 35f, 0.3f);

    private static void Add(CityBuild city, GameObject parent, string name, Mesh mesh, Vector3 foot, float yaw, Vector3 size, float mass, float lying)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var look = city.Ctx.Create(name + " Model", parent);
        look.Transform.LocalPosition = foot;
        look.Transform.LocalRotation = rotation;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = city.Geometry.Materials.Surface;
        renderer.Layers = CityLayers.Props;
        var tumble = look.AddComponent<PropTumble>();
        tumble.LyingLift = lying;
        tumble.Enabled = false;

        var spot = city.Ctx.Create(name, parent);
        spot.IsStatic = true;
        spot.Tag = CityTags.LooseProp;
        spot.Transform.LocalPosition = foot + new Vector3(0f, size.Y * 0.5f, 0f);
        spot.Transform.LocalRotation = rotation;
        var trigger = spot.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        var knock = spot.AddComponent<KnockableProp>();
        knock.Mass = mass;
        knock.Tumble = tumble;
    }
}

/// <summary>The shared meshes of the loose props, each built once per city round its own foot.</summary>
internal sealed class LoosePropMeshes
{
    public LoosePropMeshes()
    {
        var b = new CityMeshBuilder();
        b.AddPrism(Vector3.Zero, 0.26f, 0.85f, 7, CityPalette.BinGreen);
        b.AddPrism(new Vector3(0, 0.85f, 0), 0.29f, 0.06f, 7, CityPalette.Shade(CityPalette.BinGreen, 0.7f));
        Bin = b.Build("Bin");
        b.Clear();

        b.AddPrism(Vector3.Zero, 0.13f, 0.55f, 6, CityPalette.Hydrant);
        b.AddPrism(new Vector3(0, 0.55f, 0), 0.16f, 0.09f, 6, CityPalette.Shade(CityPalette.Hydrant, 0.8f));
        b.AddBox(new Vector3(0, 0.38f, 0), new Vector3(0.4f, 0.1f, 0.1f), CityPalette.Shade(CityPalette.Hydrant, 0.85f));
        Hydrant = b.Build("Hydrant");
        b.Clear();

        // Seat facing +Z, running along X.
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.7f, 0.07f, 0.45f), CityPalette.BenchWood);
        b.AddBox(new Vector3(0, 0.78f, -0.21f), new Vector3(1.7f, 0.36f, 0.06f), CityPalette.BenchWood);
        b.AddBox(new Vector3(0.7f, 0.21f, 0), new Vector3(0.07f, 0.42f, 0.42f), CityPalette.LampPole);
        b.AddBox(new Vector3(-0.7f, 0.21f, 0), new Vector3(0.07f, 0.42f, 0.42f), CityPalette.LampPole);
        Bench = b.Build("Bench");
    }

    public Mesh Bin { get; }

    public Mesh Hydrant { get; }

    public Mesh Bench { get; }
}

/// <summary>
/// The standing prop's trigger: the first body through it knocks the prop away and pays for it with a little of
/// its own speed (the prop is light next to a bike or a car). Later visitors are let through: the trigger stays
/// (taking it out of the physics world would allocate mid-ride), it just has nothing left to do.
/// </summary>
internal sealed class KnockableProp : Component
{
    /// <summary>Shares of the hitter's speed the prop leaves with, along its line and sideways off it.</summary>
    private const float Fling = 1.15f;
    private const float Sideways = 0.35f;

    public float Mass { get; set; } = 15f;

    public PropTumble? Tumble { get; set; }

    public bool Knocked { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (Knocked || body is null || Tumble is null)
        {
            return;
        }

        Knocked = true;
        var velocity = body.Velocity;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        var away = new Vector3(Transform.Position.X - other.Transform.Position.X, 0f, Transform.Position.Z - other.Transform.Position.Z);
        if (flat.LengthSquared() < 1f)
        {
            // Pushed by something that drives itself (a kinematic car) or barely moving: off the way it came.
            flat = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) * 3f : Vector3.UnitX * 3f;
        }

        var line = Vector3.Normalize(flat);
        var right = new Vector3(-line.Z, 0f, line.X);
        var side = Vector3.Dot(away, right) >= 0f ? 1f : -1f;
        var speed = flat.Length();
        Tumble.Launch((flat * Fling) + (right * (side * speed * Sideways)) + new Vector3(0f, 1.5f, 0f));

        if (!body.IsKinematic && body.Mass > 0f)
        {
            // Momentum handed to the prop: a light knock, not a wall.
            var share = MathF.Min(Fling * Mass / (body.Mass + Mass), 0.35f);
            body.Velocity = velocity - (flat * share);
        }
    }
}

/// <summary>A knocked prop in the air and sliding: tips over, lands, scrubs to rest, then switches itself off.</summary>
internal sealed class PropTumble : Component
{
    private const float Gravity = 9.81f;
    private const float SlideScrub = 10f;

    private Vector3 _velocity;
    private Vector3 _axis;
    private Quaternion _standing;
    private float _tip;
    private float _ground;
    private float _lift;

    /// <summary>How far the prop's foot rises off the ground once it lies on its side.</summary>
    public float LyingLift { get; set; }

    public void Launch(Vector3 velocity)
    {
        _velocity = velocity;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        _axis = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) : Vector3.UnitX;
        _standing = Transform.Rotation;
        _ground = Transform.Position.Y;
        _tip = 0f;
        _lift = 0f;
        Enabled = true;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var position = Transform.Position + (_velocity * dt);
        var physics = Runtime.TryGetService<PhysicsSystem>();
        if (physics is not null && physics.Raycast(new Vector3(position.X, position.Y + 1.5f, position.Z), -Vector3.UnitY, 3f, out var hit)
            && hit.Collider.GameObject.Tag is CityTags.Ground or CityTags.Sidewalk)
        {
            _ground = hit.Point.Y;
        }

        // Over onto its side within about a third of a second, pivoting on the foot.
        _tip = MathF.Min(_tip + (dt * 5f), MathF.PI * 0.5f);
        _lift = LyingLift * MathF.Sin(_tip);
        var floor = _ground + _lift;
        var onGround = position.Y <= floor + 0.01f;
        if (onGround)
        {
            position.Y = floor;
            _velocity.Y = 0f;
            var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
            var speed = flat.Length();
            var slowed = MathF.Max(speed - (SlideScrub * dt), 0f);
            _velocity = speed > 1e-4f ? flat * (slowed / speed) : Vector3.Zero;
        }
        else
        {
            _velocity.Y -= Gravity * dt;
        }

        Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(_axis, _tip) * _standing);
        if (onGround && _velocity == Vector3.Zero && _tip >= MathF.PI * 0.5f)
        {
            // At rest: nothing more to do until the scene is built again.
            Enabled = false;
        }
    }
}
