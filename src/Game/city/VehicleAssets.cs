/*
 * Builds the low-poly parts that vehicles are assembled from and caches them. For keeps a single
 * instance in the runtime's services; Paint and Shape then create a material or a body shape on
 * first request and return the stored one afterwards. Each body is split into a paint mesh, a trim
 * mesh and two light meshes, so each can take its own material. Models face -Z, stand on y = 0 and
 * are centred on x = 0. The private Shape overload finishes every body by measuring its collider
 * box from those meshes.
 */
using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// Meshes and materials of the vehicles, made once per runtime and shared by every car: colour lives in
/// vertex colours and in one paint material per colour, so thirty cars cost a handful of meshes.
/// </summary>
internal sealed class VehicleAssets
{
    /// <summary>
    /// The radius the shared wheel mesh is built at. Shapes with bigger wheels need it scaled by
    /// WheelRadius / BaseWheelRadius: about 1.06 for the van's 0.36 and 1.47 for the truck's 0.5.
    /// </summary>
    public const float BaseWheelRadius = 0.34f;

    private static readonly Color Glass = Color.FromHex("#1B2530");
    private static readonly Color Rubber = Color.FromHex("#2A2B2F");
    private static readonly Color Grille = Color.FromHex("#141518");
    private static readonly Color Plate = Color.FromHex("#E6E6DF");
    private static readonly Color Chassis = Color.FromHex("#26272B");
    private static readonly Color Cargo = Color.FromHex("#E4E2DC");

    private readonly Dictionary<Color, Material> _paints = [];
    private readonly Dictionary<VehicleKind, VehicleShape> _shapes = [];

    /// <summary>
    /// White, so that the trim's own vertex colours (glass, rubber, cargo) come through untinted.
    /// </summary>
    public Material Trim { get; } = new(Color.White);

    public Material Headlight { get; } = new(new Color(1f, 1f, 0.92f)) { Emission = new Color(0.9f, 0.88f, 0.75f) };

    public Material Taillight { get; } = new(new Color(0.8f, 0.06f, 0.05f)) { Emission = new Color(0.75f, 0.05f, 0.03f) };

    public Mesh Wheel { get; } = BuildWheel();

    public static VehicleAssets For(GameRuntime runtime)
    {
        var assets = runtime.TryGetService<VehicleAssets>();
        if (assets is null)
        {
            assets = new VehicleAssets();
            // Registering the new instance is what makes later calls find it; without this each
            // call would build its own meshes and materials.
            runtime.SetService(assets);
        }

        return assets;
    }

    /// <summary>
    /// Vehicles of equal colour share one material, so altering the returned one repaints all of
    /// them.
    /// </summary>
    public Material Paint(Color color)
    {
        if (!_paints.TryGetValue(color, out var material))
        {
            material = new Material(color);
            _paints[color] = material;
        }

        return material;
    }

    /// <summary>
    /// The result is shared by all vehicles of the kind, so treat it as read-only. A kind other
    /// than van or truck gets the sedan body.
    /// </summary>
    public VehicleShape Shape(VehicleKind kind)
    {
        if (!_shapes.TryGetValue(kind, out var shape))
        {
            shape = kind switch
            {
                VehicleKind.Van => BuildVan(),
                VehicleKind.Truck => BuildTruck(),
                _ => BuildSedan(),
            };
            _shapes[kind] = shape;
        }

        return shape;
    }

    private static Mesh BuildWheel()
    {
        var b = new CityMeshBuilder();
        var cylinder = MeshFactory.Cylinder(1f, 1f, 14);
        // The cylinder stands along Y, so a quarter turn about Z lays it along X, the axle. In the
        // products below the scale applies first, which makes its Y factor the tyre's width.
        var axle = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f);
        b.AddMesh(cylinder, Matrix4x4.CreateScale(BaseWheelRadius, 0.24f, BaseWheelRadius) * axle, Color.FromHex("#1A1A1C"));
        // The hub is 0.26 wide against the tyre's 0.24 and the cross is 0.27, so each layer stands
        // slightly proud of the one beneath and stays visible.
        b.AddMesh(cylinder, Matrix4x4.CreateScale(0.21f, 0.26f, 0.21f) * axle, Color.FromHex("#B9BDC3"));

        // A cross on the hub so the spin shows.
        b.AddBox(Vector3.Zero, new Vector3(0.27f, 0.07f, 0.36f), Color.FromHex("#5E6268"), 0f, bottom: true);
        b.AddBox(Vector3.Zero, new Vector3(0.27f, 0.36f, 0.07f), Color.FromHex("#5E6268"), 0f, bottom: true);
        return b.Build("Wheel");
    }

    private static VehicleShape BuildSedan()
    {
        // Painted parts have white vertices, leaving the paint material to decide the colour; one
        // mesh then serves every colour.
        var paint = new CityMeshBuilder();
        paint.AddBox(new Vector3(0, 0.56f, 0), new Vector3(1.84f, 0.62f, 4.4f), Color.White, 0f, bottom: true);
        paint.AddBox(new Vector3(0, 1.42f, 0.3f), new Vector3(1.52f, 0.08f, 2.05f), Color.White);
        paint.AddBox(new Vector3(0.99f, 1.0f, -0.72f), new Vector3(0.16f, 0.1f, 0.12f), Color.White);
        paint.AddBox(new Vector3(-0.99f, 1.0f, -0.72f), new Vector3(0.16f, 0.1f, 0.12f), Color.White);

        var trim = new CityMeshBuilder();
        // One glass block forms all the windows. It spans 0.86 to 1.38 in height, sinking 0.01
        // into the body and meeting the roof panel's underside.
        trim.AddBox(new Vector3(0, 1.12f, 0.3f), new Vector3(1.6f, 0.52f, 2.25f), Glass);
        trim.AddBox(new Vector3(0, 0.36f, -2.2f), new Vector3(1.88f, 0.24f, 0.2f), Rubber, 0f, bottom: true);
        trim.AddBox(new Vector3(0, 0.36f, 2.2f), new Vector3(1.88f, 0.24f, 0.2f), Rubber, 0f, bottom: true);
        trim.AddBox(new Vector3(0, 0.66f, -2.215f), new Vector3(0.9f, 0.14f, 0.04f), Grille);
        trim.AddBox(new Vector3(0, 0.36f, -2.31f), new Vector3(0.5f, 0.11f, 0.03f), Plate);
        trim.AddBox(new Vector3(0, 0.62f, 2.215f), new Vector3(0.5f, 0.11f, 0.03f), Plate);

        return Shape(new VehicleShape
        {
            Paint = paint.Build("Sedan Paint"),
            Trim = trim.Build("Sedan Trim"),
            Headlights = Pair("Sedan Headlights", 0.62f, 0.7f, -2.205f, new Vector3(0.36f, 0.13f, 0.05f)),
            Taillights = Pair("Sedan Taillights", 0.66f, 0.72f, 2.205f, new Vector3(0.34f, 0.13f, 0.05f)),
            WheelPositions = Wheels(0.83f, 0.34f, -1.38f, 1.36f),
            WheelRadius = 0.34f,
        });
    }

    private static VehicleShape BuildVan()
    {
        var paint = new CityMeshBuilder();
        // The tall body ends at z = -1.5, exactly where the bonnet box begins, so a change to one
        // length has to be matched in the other.
        paint.AddBox(new Vector3(0, 1.225f, 0.5f), new Vector3(2.0f, 1.85f, 4.0f), Color.White, 0f, bottom: true);
        paint.AddBox(new Vector3(0, 0.775f, -2.0f), new Vector3(2.0f, 0.95f, 1.0f), Color.White, 0f, bottom: true);

        var trim = new CityMeshBuilder();
        trim.AddBox(new Vector3(0, 1.68f, -1.52f), new Vector3(1.86f, 0.72f, 0.06f), Glass);
        trim.AddBox(new Vector3(1.0f, 1.68f, -0.9f), new Vector3(0.06f, 0.6f, 1.0f), Glass);
        trim.AddBox(new Vector3(-1.0f, 1.68f, -0.9f), new Vector3(0.06f, 0.6f, 1.0f), Glass);
        trim.AddBox(new Vector3(0, 0.4f, -2.5f), new Vector3(2.02f, 0.25f, 0.2f), Rubber, 0f, bottom: true);
        trim.AddBox(new Vector3(0, 0.4f, 2.5f), new Vector3(2.02f, 0.25f, 0.2f), Rubber, 0f, bottom: true);
        trim.AddBox(new Vector3(0, 0.85f, -2.515f), new Vector3(1.0f, 0.25f, 0.04f), Grille);
        // A thin dark strip down the back suggests the split between two rear doors.
        trim.AddBox(new Vector3(0, 1.3f, 2.515f), new Vector3(0.03f, 1.6f, 0.03f), Grille);
        trim.AddBox(new Vector3(0, 0.4f, -2.61f), new Vector3(0.5f, 0.11f, 0.03f), Plate);

        return Shape(new VehicleShape
        {
            Paint = paint.Build("Van Paint"),
            Trim = trim.Build("Van Trim"),
            Headlights = Pair("Van Headlights", 0.66f, 0.95f, -2.505f, new Vector3(0.4f, 0.16f, 0.05f)),
            Taillights = Pair("Van Taillights", 0.86f, 1.2f, 2.505f, new Vector3(0.18f, 0.5f, 0.05f)),
            WheelPositions = Wheels(0.88f, 0.36f, -1.6f, 1.7f),
            WheelRadius = 0.36f,
        });
    }

    private static VehicleShape BuildTruck()
    {
        var paint = new CityMeshBuilder();
        paint.AddBox(new Vector3(0, 1.5f, -2.55f), new Vector3(2.2f, 2.1f, 1.9f), Color.White, 0f, bottom: true);
        // This painted band is 0.02 wider than the cargo box but shorter, so it shows as a stripe
        // along the sides and stays hidden at the ends.
        paint.AddBox(new Vector3(0, 1.3f, 1.0f), new Vector3(2.36f, 0.3f, 4.6f), Color.White);

        var trim = new CityMeshBuilder();
        trim.AddBox(new Vector3(0, 1.85f, 1.0f), new Vector3(2.34f, 2.6f, 4.9f), Cargo, 0f, bottom: true);
        // The chassis runs under both cab and cargo box, bridging the 0.15 gap between them.
        trim.AddBox(new Vector3(0, 0.55f, 0.1f), new Vector3(1.6f, 0.3f, 6.6f), Chassis, 0f, bottom: true);
        trim.AddBox(new Vector3(0, 2.0f, -3.51f), new Vector3(2.0f, 0.8f, 0.06f), Glass);
        trim.AddBox(new Vector3(1.11f, 2.0f, -2.8f), new Vector3(0.06f, 0.6f, 0.8f), Glass);
        trim.AddBox(new Vector3(-1.11f, 2.0f, -2.8f), new Vector3(0.06f, 0.6f, 0.8f), Glass);
        trim.AddBox(new Vector3(0, 0.55f, -3.55f), new Vector3(2.3f, 0.3f, 0.2f), Rubber, 0f, bottom: true);
        trim.AddBox(new Vector3(0, 1.05f, -3.52f), new Vector3(1.4f, 0.5f, 0.04f), Grille);

        return Shape(new VehicleShape
        {
            Paint = paint.Build("Truck Paint"),
            Trim = trim.Build("Truck Trim"),
            Headlights = Pair("Truck Headlights", 0.82f, 0.85f, -3.53f, new Vector3(0.35f, 0.18f, 0.05f)),
            Taillights = Pair("Truck Taillights", 0.95f, 0.7f, 3.46f, new Vector3(0.22f, 0.18f, 0.05f)),
            WheelPositions =
            [
                new(-1.0f, 0.5f, -2.6f), new(1.0f, 0.5f, -2.6f), new(-1.0f, 0.5f, 1.6f),
                new(1.0f, 0.5f, 1.6f), new(-1.0f, 0.5f, 2.7f), new(1.0f, 0.5f, 2.7f),
            ],
            WheelRadius = 0.5f,
        });
    }

    // The collider box is the union of the body's meshes, from the ground up.
    private static VehicleShape Shape(VehicleShape shape)
    {
        // Wheels are left out of the union, while mirrors, bumpers and plates count. The sedan's
        // mirrors reach x = ±1.07 and its front plate z = -2.325, giving a box 2.14 wide, 1.46
        // high and 4.625 long.
        var min = Vector3.Min(Vector3.Min(shape.Paint.Bounds.Min, shape.Trim.Bounds.Min), Vector3.Min(shape.Headlights.Bounds.Min, shape.Taillights.Bounds.Min));
        var max = Vector3.Max(Vector3.Max(shape.Paint.Bounds.Max, shape.Trim.Bounds.Max), Vector3.Max(shape.Headlights.Bounds.Max, shape.Taillights.Bounds.Max));
        // Bodies hang clear of the road (the sedan's lowest part is at 0.24), so the box is
        // stretched down to the ground to close that gap.
        min.Y = 0f;
        shape.ColliderCenter = (min + max) * 0.5f;
        shape.ColliderSize = max - min;
        return shape;
    }

    /// <summary>
    /// Both lamps go into one mesh, mirrored across x = 0. Their vertices are white so the
    /// headlight or taillight material sets the colour.
    /// </summary>
    private static Mesh Pair(string name, float x, float y, float z, Vector3 size)
    {
        var b = new CityMeshBuilder();
        b.AddBox(new Vector3(x, y, z), size, Color.White, 0f, bottom: true);
        b.AddBox(new Vector3(-x, y, z), size, Color.White, 0f, bottom: true);
        return b.Build(name);
    }

    // Front left, front right, rear left, rear right (left is -X: the car faces -Z).
    private static Vector3[] Wheels(float x, float y, float front, float rear) =>
        [new(-x, y, front), new(x, y, front), new(-x, y, rear), new(x, y, rear)];
}
