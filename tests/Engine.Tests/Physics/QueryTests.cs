/*
 * Checks the overlap and ray queries of PhysicsSpace against shapes whose distances can be worked
 * out by hand. The test class holds a space and a result list; xUnit builds a new instance for
 * each case and disposes it afterwards, so cases share no bodies. Tests add bodies with a string
 * as owner, step where the case calls for it, then query and compare the owners returned.
 */
using System.Numerics;
using CityPatrol.Engine.Physics;
using static CityPatrol.Engine.Tests.Physics.PhysicsTestScene;

namespace CityPatrol.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private const float QueryRadius = 4f;

    /// <summary>
    /// Without gravity, dynamic bodies stay at the listed positions during the step that precedes
    /// some queries.
    /// </summary>
    private readonly PhysicsSpace _space = new() { Gravity = Vector3.Zero };
    private readonly List<object> _results = [];

    public void Dispose() => _space.Dispose();

    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    // One shape per case against a sphere of radius 4 at the origin.
    public static TheoryData<string, BodyKind, Vector3, Quaternion, ShapeDesc, bool, bool> Placements() => new()
    {
        { "sphere surface at 3.9", BodyKind.Static, new Vector3(4.9f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(1f), false, true },
        { "sphere surface at 4.1", BodyKind.Static, new Vector3(5.1f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(1f), false, false },
        { "box face at 3.9", BodyKind.Dynamic, new Vector3(0f, 0f, -4.9f), Quaternion.Identity, ShapeDesc.Box(Vector3.One), false, true },
        { "box face at 4.05", BodyKind.Dynamic, new Vector3(0f, 0f, -5.05f), Quaternion.Identity, ShapeDesc.Box(Vector3.One), false, false },
        // The boxes' bounds overlap the query's, but the nearest corner is 4.24 away.
        { "box in bounds corner only", BodyKind.Static, new Vector3(3.5f, 3.5f, 0f), Quaternion.Identity, ShapeDesc.Box(new Vector3(0.5f)), false, false },
        // Turned 45 degrees, the box's edge reaches 5.3 - 1.41 = 3.89.
        { "turned box edge at 3.89", BodyKind.Static, new Vector3(5.3f, 0f, 0f), Yaw45, ShapeDesc.Box(Vector3.One), false, true },
        { "box turned on its body", BodyKind.Static, new Vector3(5.3f, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(Vector3.One).WithLocalRotation(Yaw45), false, true },
        { "box not turned", BodyKind.Static, new Vector3(5.3f, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(Vector3.One), false, false },
        { "capsule side at 3.9", BodyKind.Kinematic, new Vector3(4.4f, 0f, 0f), Quaternion.Identity, ShapeDesc.Capsule(0.5f, 3f), false, true },
        { "capsule side at 4.1", BodyKind.Kinematic, new Vector3(4.6f, 0f, 0f), Quaternion.Identity, ShapeDesc.Capsule(0.5f, 3f), false, false },
        // Height counts the caps: the bottom cap reaches 5.8 - 1.5 = 4.3, not 5.8 - 1.5 - 0.5 = 3.8.
        { "capsule cap at 4.3", BodyKind.Kinematic, new Vector3(0f, 5.8f, 0f), Quaternion.Identity, ShapeDesc.Capsule(0.5f, 3f), false, false },
        { "capsule cap at 3.5", BodyKind.Kinematic, new Vector3(0f, 5f, 0f), Quaternion.Identity, ShapeDesc.Capsule(0.5f, 3f), false, true },
        // The shape's local centre moves it from 6 (out) to 4.3 (surface 3.8, in).
        { "offset capsule", BodyKind.Dynamic, new Vector3(6f, 0f, 0f), Quaternion.Identity, ShapeDesc.Capsule(0.5f, 2f, new Vector3(-1.7f, 0f, 0f)), false, true },
        { "trigger inside, triggers counted", BodyKind.Static, new Vector3(2f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(1f).AsTrigger(), true, true },
        { "trigger inside, triggers ignored", BodyKind.Static, new Vector3(2f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(1f).AsTrigger(), false, false },
        { "solid inside, triggers counted", BodyKind.Static, new Vector3(2f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(1f), true, true },
        { "enclosing box", BodyKind.Static, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(new Vector3(10f)), false, true },
    };

    /// <summary>
    /// ShapeDesc.Box takes half sizes, so a box of Vector3.One centred at z = -4.9 has its near
    /// face at 3.9, inside the query radius of 4, while one at -5.05 has it at 4.05, outside. The
    /// rows sit close to the limit so that a query that tested bounds or centres instead of the
    /// real surface would fail. The enclosing box covers the case where the query sphere lies
    /// wholly inside a shape and touches no face.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void OverlapSphere_tests_the_true_shape(string name, BodyKind kind, Vector3 position, Quaternion rotation, ShapeDesc shape, bool includeTriggers, bool expected)
    {
        // The case name doubles as the shape's owner, so the result list can be compared with the
        // name itself.
        _space.AddBody(kind, position, rotation, shape, name);
        _space.Step(Dt);

        var count = _space.OverlapSphere(Vector3.Zero, QueryRadius, _results, includeTriggers);

        // Compares the whole list, so a shape listed twice fails as surely as a missing one; the
        // returned count must agree with it.
        Assert.Equal(expected ? [name] : Array.Empty<object>(), _results);
        Assert.Equal(_results.Count, count);
    }

    [Fact]
    public void OverlapSphere_lists_every_shape_clears_old_results_and_skips_disabled_bodies()
    {
        // Left in the list on purpose: the query has to empty the list before filling it, or
        // "stale" would appear among the owners.
        _results.Add("stale");
        var bike = _space.AddBody(BodyKind.Dynamic, new Vector3(1f, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(new Vector3(0.3f)), "frame");
        // A second shape on the bike's body with its own owner. The query reports shapes and not
        // bodies, so the bike accounts for two of the three results.
        _space.AddShape(bike, ShapeDesc.Sphere(0.3f, new Vector3(0f, 1f, 0f)), "rider");
        var car = _space.AddBody(BodyKind.Kinematic, new Vector3(-2f, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(Vector3.One), "car");
        _space.AddBody(BodyKind.Static, new Vector3(0f, 0f, 30f), Quaternion.Identity, ShapeDesc.Box(Vector3.One), "far");

        // No step has run since the bodies were added, and none runs after the car is disabled
        // below, so both changes must be visible to queries at once.
        Assert.Equal(3, _space.OverlapSphere(Vector3.Zero, QueryRadius, _results, includeTriggers: true));
        Assert.Equal(["car", "frame", "rider"], _results.Cast<string>().Order());

        _space.SetBodyEnabled(car, false);
        Assert.Equal(2, _space.OverlapSphere(Vector3.Zero, QueryRadius, _results, includeTriggers: true));
        Assert.DoesNotContain("car", _results);
    }

    [Fact]
    public void Static_body_moved_by_the_scene_is_found_at_its_new_place_without_a_step()
    {
        var crate = _space.AddBody(BodyKind.Static, new Vector3(50f, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(Vector3.One), "crate");
        _space.Step(Dt);
        // Establishes that the crate is really out of reach at x = 50 once a step has taken in its
        // first position.
        Assert.Equal(0, _space.OverlapSphere(Vector3.Zero, 2f, _results, includeTriggers: true));

        _space.SetPose(crate, new Vector3(1f, 0f, 0f), Quaternion.Identity);

        Assert.Equal(1, _space.OverlapSphere(Vector3.Zero, 2f, _results, includeTriggers: true));
        // The old place is probed too, since a crate found at both places would mean that its
        // former bounds were still in use.
        Assert.Equal(0, _space.OverlapSphere(new Vector3(50f, 0f, 0f), 2f, _results, includeTriggers: true));
    }

    // Ground top at y = 0; a bike box on it from y = 0.5 to 1.5; a trigger slab above from y = 3 to 4.
    public static TheoryData<string, float, float, bool, bool, string?, float> Rays() => new()
    {
        { "down onto the bike", 10f, 20f, false, false, "bike", 8.5f },
        { "trigger counted", 10f, 20f, true, false, "trigger", 6f },
        { "too short", 10f, 5.9f, true, false, null, 0f },
        { "from inside the trigger", 3.5f, 20f, true, false, "bike", 2f },
        { "from inside the bike", 1f, 20f, false, false, "ground", 1f },
        { "bike ignored", 10f, 20f, false, true, "ground", 10f },
        { "bike ignored, too short", 10f, 9.9f, false, true, null, 0f },
    };

    /// <summary>
    /// Distances follow from the tops of the shapes: from y = 10 the trigger's top at 4 is 6 away,
    /// the bike's at 1.5 is 8.5 and the ground is 10. A limit of 5.9 therefore stops just short of
    /// the trigger. A shape that contains the ray's origin is passed over: from y = 3.5, inside the
    /// trigger, the ray goes on to the bike 2 below, and from y = 1, inside the bike, to the ground
    /// 1 below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_down_finds_the_nearest_shape(string name, float originY, float maxDistance, bool includeTriggers, bool ignoreBike, string? expectedOwner, float expectedDistance)
    {
        AddGround(_space, "ground");
        _space.AddBody(BodyKind.Static, new Vector3(0f, 3.5f, 0f), Quaternion.Identity, ShapeDesc.Box(new Vector3(2f, 0.5f, 2f)).AsTrigger(), "trigger");
        var bike = _space.AddBody(BodyKind.Kinematic, new Vector3(0f, 1f, 0f), Quaternion.Identity, ShapeDesc.Box(new Vector3(0.5f)), "bike");
        _space.Step(Dt);

        var origin = new Vector3(0.1f, originY, -0.2f);
        // The direction has length 3 on purpose. Distances must still be in world units: 8.5 for
        // the bike, not 8.5 / 3 = 2.83. A default handle means that no body is ignored.
        var found = _space.Raycast(origin, new Vector3(0f, -3f, 0f), maxDistance, out var hit, includeTriggers, ignoreBike ? bike : default);

        Assert.True(found == (expectedOwner is not null), name);
        // On a miss the contents of hit are not checked.
        if (expectedOwner is null)
        {
            return;
        }

        Assert.Equal(expectedOwner, hit.Owner);
        Assert.Equal(expectedDistance, hit.Distance, 0.01f);
        // The point must agree with the distance: from y = 10, a hit at 8.5 lies at y = 1.5, the
        // top of the bike.
        Assert.Equal(origin.Y - expectedDistance, hit.Point.Y, 0.01f);
        Assert.Equal(origin.X, hit.Point.X, 0.001f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f, $"normal {hit.Normal}");
        // The shape and body handles in the hit must belong together, so that a caller may use
        // either one.
        Assert.Equal(_space.GetBody(hit.Shape), hit.Body);
    }

    // The ground on layer 0, a box on layer 9 above it; a ray down sees only the layers in its mask.
    public static TheoryData<string, int, string?> MaskedRays() => new()
    {
        { "all layers", PhysicsLayers.All, "box" },
        { "the box's layer only", PhysicsLayers.Mask(9), "box" },
        { "all but the box's layer", ~PhysicsLayers.Mask(9), "ground" },
        { "another layer only", PhysicsLayers.Mask(5), null },
    };

    /// <summary>
    /// The ray starts at y = 10 and meets the box's top at 1.5 before the ground at 0. With layer 9
    /// masked out it must go on through the box and return the ground, and a mask that holds
    /// neither layer gives no hit at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(MaskedRays))]
    public void Raycast_passes_through_shapes_outside_its_layer_mask(string name, int layerMask, string? expectedOwner)
    {
        AddGround(_space, "ground");
        _space.AddBody(BodyKind.Kinematic, new Vector3(0f, 1f, 0f), Quaternion.Identity, ShapeDesc.Box(new Vector3(0.5f)).OnLayer(9), "box");
        _space.Step(Dt);

        var found = _space.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit, false, default, layerMask);

        Assert.True(found == (expectedOwner is not null), name);
        if (expectedOwner is not null)
        {
            Assert.Equal(expectedOwner, hit.Owner);
        }

        // A masked query leaves the next unmasked one seeing everything.
        Assert.True(_space.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out hit, false));
        Assert.Equal("box", hit.Owner);
    }

    [Fact]
    public void Raycast_sideways_reports_the_face_normal_of_a_turned_wall()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        // The wall is 0.4 thick and turned by 30 degrees, so along the x axis its near face is at
        // 10 - 0.2 / cos 30° = 9.77, within the range checked at the end.
        _space.AddBody(BodyKind.Static, new Vector3(10f, 0f, 0f), turn, ShapeDesc.Box(new Vector3(0.2f, 3f, 3f)), "wall");

        Assert.True(_space.Raycast(Vector3.Zero, Vector3.UnitX, 50f, out var hit, includeTriggers: false));

        var faceNormal = Vector3.Transform(-Vector3.UnitX, turn);
        // A dot product above 0.999 allows about 2.6 degrees of error. A normal that merely
        // pointed back along the ray would give cos 30° = 0.87 and fail.
        Assert.True(Vector3.Dot(hit.Normal, faceNormal) > 0.999f, $"normal {hit.Normal}, face {faceNormal}");
        Assert.InRange(hit.Distance, 9.5f, 10f);
    }
}
