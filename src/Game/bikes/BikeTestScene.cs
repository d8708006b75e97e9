using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// A flat test ground to try the bike kit: the equipped bike with the chase camera, skid marks, the mini-map
/// and the controls panel, some crates and walls to ride into, and the other bikes parked in a row.
/// The lights and the guide arrow (pointing at the pylon) start on; F toggles the lights and siren, G the arrow.
/// </summary>
public static class BikeTestScene
{
    public const string Name = GameConstants.BikeTestScene;

    public static void Build(SceneContext ctx)
    {
        var runtime = ctx.Runtime;
        var sun = ctx.Create("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.35f, -1f, -0.45f), Vector3.UnitY);

        var ground = ctx.Create("Ground");
        ground.IsStatic = true;
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshFactory.Box(400f, 1f, 400f);
        groundRenderer.Material = new Material(Color.FromHex("#4A5058"));
        groundRenderer.IsStatic = true;
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        // Lane lines so speed and slides read on the flat.
        var paint = new Material(Color.FromHex("#E8E4D8"));
        var dash = MeshFactory.Box(0.18f, 0.02f, 3f);
        for (var z = -150; z <= 150; z += 8)
        {
            foreach (var x in new[] { -6f, 6f })
            {
                Static(ctx, "LaneDash", dash, paint, new Vector3(x, 0.01f, z), solid: false);
            }
        }

        var crate = MeshFactory.Box(1f, 1f, 1f);
        var crateColors = new[] { Color.FromHex("#B5763A"), Color.FromHex("#8F9AA6"), Color.FromHex("#C9B458") };
        var random = new Random(11);
        for (var i = 0; i < 14; i++)
        {
            var angle = i * 0.9f;
            var distance = 18f + (i * 3.2f);
            var size = 1.2f + (float)(random.NextDouble() * 2.5);
            var position = new Vector3(MathF.Sin(angle) * distance, size * 0.5f, -MathF.Cos(angle) * distance - 10f);
            var box = Static(ctx, "Crate", crate, new Material(crateColors[i % crateColors.Length]), position, solid: true);
            box.Transform.LocalScale = new Vector3(size);
        }

        // A long wall to ride into, and a pylon for the guide arrow to point at.
        var wall = Static(ctx, "Wall", crate, new Material(Color.FromHex("#9A8F86")), new Vector3(0f, 1.5f, -120f), solid: true);
        wall.Transform.LocalScale = new Vector3(40f, 3f, 1f);
        var pylon = Static(ctx, "Pylon", MeshFactory.Cylinder(0.6f, 6f), new Material(Color.FromHex("#F06A1D")), new Vector3(30f, 3f, -40f), solid: true);

        // The other bikes parked on the left, facing the ride line.
        var equipped = BikeCatalog.EquippedIndex(runtime);
        var bikes = new List<GameObject>();
        for (var i = 0; i < BikeCatalog.Count; i++)
        {
            var position = i == equipped ? Vector3.Zero : new Vector3(-9f, 0f, 8f - (i * 3.2f));
            var bike = BikeFactory.Create(runtime, i, position, i == equipped ? 0f : -90f);
            bike.GetComponent<BikeController>()!.PlayerControlled = i == equipped;
            bikes.Add(bike);
        }

        var cameraObject = ctx.Create("Main Camera");
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<ChaseCamera>().FollowEquipped(bikes, equipped);

        ctx.Create("SkidMarks").AddComponent<SkidMarks>().FollowEquipped(bikes, equipped);

        var map = MiniMap.Create(runtime);
        map.FollowEquipped(bikes, equipped);
        map.SetOffender(pylon.Transform);

        ControlsHelp.Create(runtime);

        // Lights and arrow start on here, so a first look shows them.
        var ridden = bikes[equipped].GetComponent<PoliceBike>()!;
        ridden.Lights!.activeLight = true;
        ridden.GuideArrow!.SetActive(true);
        var keys = ctx.Create("TestKeys").AddComponent<TestKeys>();
        keys.Bike = ridden;
        keys.Pylon = pylon.Transform;
    }

    private static GameObject Static(SceneContext ctx, string name, Mesh mesh, Material material, Vector3 position, bool solid)
    {
        var go = ctx.Create(name);
        go.IsStatic = true;
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = true;
        if (solid)
        {
            // Unit-sized shapes: the collider follows the object's scale.
            var bounds = mesh.Bounds;
            go.AddComponent<BoxCollider>().Size = bounds.Max - bounds.Min;
        }

        return go;
    }

    /// <summary>Test-ground shortcuts: F for the lights, G for the guide arrow.</summary>
    private sealed class TestKeys : Component
    {
        public PoliceBike? Bike { get; set; }

        public Transform? Pylon { get; set; }

        protected override void Update()
        {
            if (Bike is null)
            {
                return;
            }

            if (Input.GetKeyDown(Engine.Input.Key.F) && Bike.Lights is { } lights)
            {
                lights.activeLight = !lights.activeLight;
            }

            if (Bike.GuideArrow is { } arrow)
            {
                if (Input.GetKeyDown(Engine.Input.Key.G))
                {
                    arrow.SetActive(!arrow.ActiveSelf);
                }

                if (arrow.ActiveSelf && Pylon is not null)
                {
                    arrow.Transform.LookAt(Pylon);
                }
            }
        }
    }
}
