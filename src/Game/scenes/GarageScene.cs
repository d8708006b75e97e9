/*
 * Builds the garage scene in code: light and camera first, then the static room, the turntable,
 * and a display model for each bike. The models are children of the turntable, so they turn with
 * its rigid body, and they start inactive. A BikeHandler receives the models and prices before
 * GarageInterface.Build adds the widgets and connects the buttons to it. The camera exists before
 * those buttons do, so its left and right bounds are filled in last. Solid makes the fixed
 * scenery, and Visual makes the parts that move with a parent.
 */
using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The "BikeSelection" scene: the eight bikes on a lit turntable in a dark showroom, one at a time, with the
/// garage's interface (<see cref="GarageInterface"/>) beside them.
/// </summary>
public static class GarageScene
{
    /// <summary>Where the turntable stands; the camera looks a little to its right so the panels have room.</summary>
    public static readonly Vector3 PlatformPosition = Vector3.Zero;

    public const float PlatformMass = 0.8f;

    /// <summary>
    /// Goes to the turntable's rigid body. A value this small takes away little spin per second, so
    /// the table coasts for a long time; raising it also changes where the opening spin comes to
    /// rest.
    /// </summary>
    public const float PlatformAngularDamping = 0.006f;

    /// <summary>
    /// Handed to RotatePlatform as its rotationSpeed; tune it together with PlatformMass and
    /// PlatformAngularDamping, which act on the same body.
    /// </summary>
    public const float DragStrength = 900f;

    public static void Build(SceneContext ctx)
    {
        var rt = ctx.Runtime;
        var camera = Lighting(ctx);
        Showroom(ctx);
        var platform = Turntable(ctx);
        var models = new GameObject[BikeCatalog.Count];
        for (var i = 0; i < models.Length; i++)
        {
            models[i] = DisplayModel(rt, platform, i);
        }

        var handler = ctx.Create("Garage").AddComponent<BikeHandler>();
        handler.bikesTotal = models;
        // Prices follow the order of BikeCatalog.All, while the models above come from
        // BikeCatalog.Get(i). The two orders have to agree, or a bike would be shown with another
        // one's price.
        handler.pricesBike = [.. BikeCatalog.All.Select(b => b.Price)];
        var (previous, next) = GarageInterface.Build(rt, handler);

        // The camera frames the turntable between the browse buttons, for whatever shape the window has.
        var framing = camera.GetComponent<GarageCamera>()!;
        framing.LeftBound = previous;
        framing.RightBound = next;
    }

    private static GameObject Lighting(SceneContext ctx)
    {
        // The ambient light and fog are changed only if the runtime offers render settings;
        // without them the rest of the lighting is still built.
        if (ctx.Runtime.TryGetService<RenderSettings>() is { } settings)
        {
            settings.Ambient = new Color(0.36f, 0.39f, 0.48f);
            settings.FogEnabled = false;
        }

        var sun = ctx.Create("KeyLight").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.45f, -0.8f, -0.55f), Vector3.UnitY);
        sun.Intensity = 1.15f;
        sun.Color = new Color(1f, 0.97f, 0.92f);

        var cameraObject = ctx.Create("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = Color.FromHex("#0B111C");
        camera.FieldOfView = 42f;
        camera.Fog = false;
        // Position and look-at point share the same 1.75 shift in X, so the view runs straight
        // along -Z and the turntable appears left of centre. It drops 1.25 over a distance of 6.5,
        // a downward tilt of about 11 degrees.
        cameraObject.Transform.Position = PlatformPosition + new Vector3(1.75f, 1.95f, 6.5f);
        cameraObject.Transform.LookAt(PlatformPosition + new Vector3(1.75f, 0.7f, 0f));
        cameraObject.AddComponent<GarageCamera>().Target = PlatformPosition;
        return cameraObject;
    }

    private static void Showroom(SceneContext ctx)
    {
        // The box is 0.2 thick and centred at -0.1, which puts the floor's surface at height 0,
        // the level the plinth and wall stand on.
        Solid(ctx, "Floor", MeshFactory.Box(60f, 0.2f, 60f), new Material(Color.FromHex("#161D29")), new Vector3(0f, -0.1f, 0f));
        Solid(ctx, "BackWall", MeshFactory.Box(60f, 14f, 0.3f), new Material(Color.FromHex("#1B2434")), new Vector3(0f, 7f, -9f));

        // Light strips on the back wall and a glowing ring on the floor round the turntable.
        var strip = new Material(Color.FromHex("#2F6FD6")) { Emission = Color.FromHex("#2F6FD6") };
        for (var i = -4; i <= 4; i++)
        {
            // The wall's front face is at -8.85 and the strip's back at -8.845, so the strip sits
            // just clear of the wall and the surfaces don't flicker through each other. Nine
            // strips run from X = -12.8 to 12.8.
            Solid(ctx, "WallStrip", MeshFactory.Box(0.12f, 2.6f, 0.05f), strip, new Vector3(i * 3.2f, 2.2f, -8.82f));
        }

        Solid(ctx, "WallBand", MeshFactory.Box(60f, 0.08f, 0.05f), strip, new Vector3(0f, 0.7f, -8.82f));

        var glow = new Material(Color.FromHex("#F5C84C")) { Emission = Color.FromHex("#8A6A1E") };
        // Wider than the plinth by 0.15, and that margin is the part seen as a ring; the plinth
        // covers the middle.
        Solid(ctx, "FloorRing", MeshFactory.Cylinder(2.45f, 0.02f, 48), glow, PlatformPosition + new Vector3(0f, 0.005f, 0f));
        Solid(ctx, "Plinth", MeshFactory.Cylinder(2.3f, 0.12f, 48), new Material(Color.FromHex("#252E3D")), PlatformPosition + new Vector3(0f, 0.06f, 0f));
    }

    private static GameObject Turntable(SceneContext ctx)
    {
        var platform = ctx.Create("Platform");
        // Raised by the plinth's height of 0.12, so the disc rests on top of it.
        platform.Transform.Position = PlatformPosition + new Vector3(0f, 0.12f, 0f);

        // The body first: the turntable gives its spin when it is enabled.
        var body = platform.AddComponent<Rigidbody>();
        // Nothing holds the table up but this: with gravity on, the body would be pulled down from
        // its place.
        body.UseGravity = false;
        body.Mass = PlatformMass;
        body.AngularDamping = PlatformAngularDamping;
        body.LinearDamping = 1f;
        platform.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 0.16f, 3.6f);
        platform.AddComponent<RotatePlatform>().rotationSpeed = DragStrength;

        // The parts stack from the platform's origin: the disc reaches 0.14 and the top plate
        // 0.16, which is the height DisplayModel sets the bikes at. Change one thickness and the
        // others must follow.
        Visual(platform, "Disc", MeshFactory.Cylinder(2.05f, 0.14f, 48), new Material(Color.FromHex("#3A4457")), new Vector3(0f, 0.07f, 0f));
        Visual(platform, "Top", MeshFactory.Cylinder(1.95f, 0.02f, 48), new Material(Color.FromHex("#55607A")), new Vector3(0f, 0.15f, 0f));
        var rim = new Material(Color.FromHex("#4F8DFF")) { Emission = Color.FromHex("#2F6FD6") };
        Visual(platform, "Rim", MeshFactory.Cylinder(2.08f, 0.04f, 48), rim, new Vector3(0f, 0.1f, 0f));

        // Marks on the deck so its turning shows even without a bike.
        var mark = new Material(Color.FromHex("#F5C84C")) { Emission = Color.FromHex("#5A4614") };
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns: i = 1 gives 90 degrees and a mark at X = 1.75, Z = 0. That radius
            // keeps the marks inside the top plate's 1.95.
            var angle = i * MathF.PI / 2f;
            var at = new Vector3(MathF.Sin(angle) * 1.75f, 0.165f, MathF.Cos(angle) * 1.75f);
            Visual(platform, "DeckMark", MeshFactory.Box(0.22f, 0.01f, 0.22f), mark, at);
        }

        return platform;
    }

    private static GameObject DisplayModel(GameRuntime rt, GameObject platform, int index)
    {
        var stats = BikeCatalog.Get(index);
        // The holder carries the height and the starting angle, so the bike is built in its own
        // local space beneath it, and one SetActive call shows or hides the whole model.
        var holder = rt.CreateObject("BikeModel" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), platform);
        holder.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        // Turned so that the opening spin settles on a three-quarter view.
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.ToRadians(-140f));
        new BikeModelBuilder(rt, holder, stats, BikeGeometry.For(stats.Style)).Build();
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// For scenery that stays put: both the object and its renderer are marked static, so don't use
    /// it for anything that moves. It adds no collider.
    /// </summary>
    private static void Solid(SceneContext ctx, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = ctx.Create(name);
        go.IsStatic = true;
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = true;
    }

    /// <summary>
    /// Placed relative to the parent and left non-static, because the turntable's parts have to
    /// follow its rotation.
    /// </summary>
    private static void Visual(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = parent.Runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
