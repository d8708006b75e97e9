/*
 * Tests the bike catalogue and the objects built from it. The first tests read catalogue data and
 * the equipped-bike preference without a running game. The later ones start a `BikeRig`, step its
 * host so that components run, and then inspect the object tree, the physics body or the guide
 * arrow. `Descendants` and `Round` turn a model into comparable text, and `TurnsToLookAt` plays
 * the part of the mission controller for the arrow test.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Bikes;

public class BikeCatalogTests
{
    [Fact]
    public void Eight_bikes_in_price_order_with_their_own_names_styles_and_handling()
    {
        var bikes = BikeCatalog.All;
        Assert.Equal(8, bikes.Count);
        // A bike's index must equal its place in the list, because the stored preference and
        // `BikeFactory.Create` both pick a bike by that number.
        Assert.Equal(Enumerable.Range(0, 8), bikes.Select(b => b.Index));
        // Bike 0 costs nothing, and it is also the one `EquippedIndex` falls back to.
        Assert.Equal(0, bikes[0].Price);
        for (var i = 1; i < bikes.Count; i++)
        {
            Assert.True(bikes[i].Price > bikes[i - 1].Price, $"{bikes[i].Name} is not dearer than {bikes[i - 1].Name}.");
            Assert.True(bikes[i].TopSpeed > bikes[i - 1].TopSpeed, $"{bikes[i].Name} is not faster than {bikes[i - 1].Name}.");
        }

        Assert.Equal(8, bikes.Select(b => b.Name).Distinct().Count());
        Assert.Equal(8, bikes.Select(b => b.Style).Distinct().Count());
        // The four values are compared as a whole, so two bikes may share a grip as long as
        // something else differs.
        Assert.Equal(8, bikes.Select(b => (b.TopSpeed, b.Acceleration, b.SteerRate, b.Grip)).Distinct().Count());
        Assert.All(bikes, b =>
        {
            Assert.InRange(b.TopSpeed, 15f, BikeController.MaxSafeSpeed);
            Assert.True(b.Acceleration > 0f && b.SteerRate > 0f && b.Grip > 0f);
            Assert.False(string.IsNullOrWhiteSpace(b.Name));
        });
    }

    [Fact]
    public void Every_livery_is_police_white_and_blue()
    {
        static bool White(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;
        // Blue is judged by ratio, so dark shades count while the floor of 0.3 shuts out
        // near-black. (0.1, 0.2, 0.6) passes, as 0.6 exceeds 0.18 and 0.26; white fails, as its
        // blue is no stronger than its red.
        static bool Blue(Color c) => c.B > 0.3f && c.B > c.R * 1.8f && c.B > c.G * 1.3f;
        Assert.All(BikeCatalog.All, b =>
        {
            Color[] colours = [b.Livery.Primary, b.Livery.Secondary, b.Livery.Accent];
            Assert.True(colours.Any(White), $"{b.Name} has no white.");
            Assert.True(colours.Any(Blue), $"{b.Name} has no blue.");
        });
    }

    /// <summary>
    /// Only an owned index from 0 to 7 is returned; nothing stored, a bike not owned, and the
    /// values just outside either end all give 0.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0)]
    [InlineData(5, true, 5)]
    [InlineData(7, true, 7)]
    [InlineData(5, false, 0)]
    [InlineData(8, true, 0)]
    [InlineData(-1, true, 0)]
    public void The_equipped_bike_comes_from_the_vehicle_preference_when_it_is_owned(int? stored, bool owned, int expected)
    {
        using var prefs = new MemoryPreferences();
        if (stored is { } s)
        {
            prefs.SetInt(GameConstants.VehicleSelected, s);
            // Ownership is written only for indices in the catalogue, so the cases 8 and -1 store
            // a selection and no ownership, although `owned` is true.
            if (owned && s is >= 0 and < BikeCatalog.Count)
            {
                prefs.SetInt(GameConstants.BikeKey(s), 1);
            }
        }

        Assert.Equal(expected, BikeCatalog.EquippedIndex(prefs));
    }

    [Fact]
    public void Each_bike_is_built_as_its_own_model_with_every_working_part()
    {
        var bikes = new List<GameObject>();
        // The rig builds bike 0 itself and passes it in; the others join the same runtime 5 m
        // apart, so list order matches catalogue order.
        var rig = BikeRig.Start(0, (ctx, first) =>
        {
            bikes.Add(first);
            for (var i = 1; i < BikeCatalog.Count; i++)
            {
                bikes.Add(BikeFactory.Create(ctx.Runtime, i, new Vector3(i * 5f, 0f, 0f)));
            }
        });
        rig.Host.Step();

        var signatures = new List<string>();
        foreach (var bike in bikes)
        {
            var parts = bike.GetComponent<PoliceBike>()!;
            var model = parts.Model!;
            // Kept as a list and not a set, because the pairs of tyres and thighs are counted
            // below.
            var names = Descendants(model).Select(g => g.Name).ToList();
            foreach (var needed in new[] { "Tyre", "Rim", "Seat", "Tank", "ForkUpper", "Crankcase", "Helmet", "Torso", "UpperArm", "Forearm", "Thigh", "Shin", "RedLamp", "BlueLamp", "TailLight", "Plate" })
            {
                Assert.Contains(needed, names);
            }

            Assert.Contains(names, n => n is "Muffler" or "Pipe");
            Assert.Contains(names, n => n is "Handlebar" or "ClipOn");
            Assert.Equal(2, names.Count(n => n == "Tyre"));
            Assert.Equal(2, names.Count(n => n == "Thigh"));

            // The signature lists each drawn part with its local position and scale. Sorting makes
            // the order of children irrelevant, and rounding ignores differences that vanish at
            // two decimals. Colours are left out, so two bikes that differ only in paint would
            // count as the same model.
            signatures.Add(string.Join(";", Descendants(model)
                .Where(g => g.GetComponent<MeshRenderer>() is not null)
                .Select(g => $"{g.Name}@{Round(g.Transform.LocalPosition)}x{Round(g.Transform.LocalScale)}")
                .Order(StringComparer.Ordinal)));
        }

        Assert.Equal(BikeCatalog.Count, signatures.Distinct().Count());

        // Body shapes differ in what they carry, not just in proportions.
        var byStyle = bikes.ToDictionary(b => b.GetComponent<PoliceBike>()!.Stats!.Style, b => Descendants(b.GetComponent<PoliceBike>()!.Model!).Select(g => g.Name).ToHashSet());
        // Keying by style relies on one bike per style; a repeated style would already have thrown
        // in `ToDictionary`.
        Assert.Contains("Pannier", byStyle[BikeModelStyle.Tourer]);
        Assert.Contains("TopBox", byStyle[BikeModelStyle.Commuter]);
        Assert.Contains("Saddlebag", byStyle[BikeModelStyle.Cruiser]);
        Assert.Contains("TailHump", byStyle[BikeModelStyle.Sport]);
        Assert.Contains("Winglet", byStyle[BikeModelStyle.Hyper]);
        Assert.DoesNotContain("Windscreen", byStyle[BikeModelStyle.Naked]);
        Assert.DoesNotContain("Fairing", byStyle[BikeModelStyle.Cruiser]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void The_bike_is_a_tagged_rotation_locked_body_with_lights_and_a_hidden_guide_arrow(int index)
    {
        var rig = BikeRig.Start(index);
        rig.Host.Step();
        var bike = rig.Bike;
        Assert.Equal(GameConstants.PlayerTagCompared, bike.Tag);
        Assert.Equal("Bike" + index, bike.Name);

        var body = bike.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.True(body.FreezeRotation);

        var colliders = new List<Collider>();
        // Inactive children are included so that a collider on a hidden part is held to the same
        // tag and body.
        bike.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.Equal(GameConstants.PlayerTagCompared, c.GameObject.Tag));
        Assert.All(colliders, c => Assert.Same(body, c.AttachedRigidbody));

        Assert.NotNull(bike.GetComponentInChildren<PoliceLights>());
        Assert.Same(rig.Lights, bike.GetComponentInChildren<PoliceLights>());

        var arrow = rig.Parts.GuideArrow!;
        Assert.False(arrow.ActiveSelf);
        Assert.Same(bike.Transform, arrow.Transform.Parent);
        // The arrow is still hidden here, so the search has to ask for inactive objects.
        var renderer = arrow.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        Assert.True(renderer.Material!.Unlit);

        Assert.NotNull(arrow.GetComponent<GuideArrow>());
    }

    /// <summary>Offenders ahead (the case once seen edge-on), beside, behind, and on lower or higher ground.</summary>
    [Theory]
    [InlineData(0f, -40f, 0f)]
    [InlineData(0f, -6f, 0f)]
    [InlineData(40f, -25f, 0f)]
    [InlineData(-30f, 0f, 0f)]
    [InlineData(10f, 30f, 0f)]
    [InlineData(0f, -15f, -2f)]
    [InlineData(5f, -15f, 6f)]
    public void The_guide_arrow_lies_flat_beside_the_bike_and_points_along_the_ground_at_its_target(float x, float z, float y)
    {
        var rig = BikeRig.Start();
        var arrow = rig.Parts.GuideArrow!;
        // Shown first, because the renderer search on the next line does not ask for inactive
        // objects.
        arrow.SetActive(true);
        var plate = arrow.GetComponentInChildren<MeshRenderer>()!;
        var mesh = plate.Mesh!;
        // The plate points along its local -Z, so the vertex with the smallest Z is the tip and
        // the one with the largest is the tail.
        var tip = mesh.Positions.MinBy(p => p.Z);
        var tail = mesh.Positions.MaxBy(p => p.Z);
        Assert.Equal(0f, tip.X, 0.001f);

        // Lying flat: the plate is thin in its own up direction.
        Assert.True(mesh.Positions.Max(p => p.Y) - mesh.Positions.Min(p => p.Y) < 0.1f, "The arrow is not a flat plate.");

        // The mission turns the arrow to look at the offender in every frame's update, as the controller does.
        var target = new Vector3(x, y, z);
        var turner = rig.Host.Runtime.CreateObject("Turner").AddComponent<TurnsToLookAt>();
        turner.Arrow = arrow.Transform;
        turner.Target = target;
        // Steps one frame and then measures in world space, so the bike's own turn and lean are
        // included. It reads the bike's position afresh, which lets the same check serve after the
        // bike has moved.
        void Check(string when)
        {
            rig.Host.Step();
            var tipWorld = plate.Transform.TransformPoint(tip);
            var tailWorld = plate.Transform.TransformPoint(tail);
            var pointing = Vector3.Normalize(tipWorld - tailWorld);
            var bike = rig.Position;
            // Height is dropped from the wanted direction: a target at (5, 6, -15) must be pointed
            // at along the ground, not up into the air. A dot product above 0.99 allows about 8
            // degrees of error.
            var wanted = Vector3.Normalize(new Vector3(target.X - bike.X, 0f, target.Z - bike.Z));
            Assert.True(Vector3.Dot(pointing, wanted) > 0.99f, $"{when}: arrow points {pointing}, the target lies {wanted}.");
            // Direction alone would miss a plate rolled about its own length, so its up axis is
            // checked as well.
            Assert.Equal(1f, Vector3.Dot(plate.Transform.Up, Vector3.UnitY), 0.01f);
            Assert.InRange(plate.Transform.Position.Y - bike.Y, 0f, 0.3f);
            // The arrow must also sit on the target's side of the bike. If it lay exactly over the
            // bike, normalising a zero offset would give NaN, and the comparison would fail too.
            var beside = plate.Transform.Position - bike;
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(beside.X, 0f, beside.Z)), wanted) > 0.99f, $"{when}: the arrow lies at {beside} from the bike, not towards the target.");
        }

        Check("standing");

        // Riding and leaning leave it flat and on target.
        rig.RideUpTo(10f);
        // The key stays down through the check, so the frame stepped there is still part of the
        // turn.
        rig.Host.HoldKey(Engine.Input.Key.D);
        rig.Host.RunFor(0.5f);
        Check("leaning into a turn");
    }

    /// <summary>
    /// Walks depth first, each parent before its children, and leaves out the root itself.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            yield return child.GameObject;
            foreach (var below in Descendants(child.GameObject))
            {
                yield return below;
            }
        }
    }

    private static string Round(Vector3 v) => $"{v.X:0.00},{v.Y:0.00},{v.Z:0.00}";
}

/// <summary>Turns an object to look at a point every frame's update, as the mission controller turns the guide arrow.</summary>
internal sealed class TurnsToLookAt : Component
{
    /// <summary>
    /// Null until the test assigns it after adding the component; `Update` does nothing until then.
    /// </summary>
    public Transform? Arrow;
    public Vector3 Target;

    protected override void Update() => Arrow?.LookAt(Target);
}
