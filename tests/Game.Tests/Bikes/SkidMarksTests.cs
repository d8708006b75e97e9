/*
 * Rides a bike through normal turns, slides and hard braking, and checks when skid marks are laid,
 * how they look, how they fade and that their objects are reused. Start builds the rig with a
 * SkidMarks component that follows the bike. The tests then compare LaidCount, a running total,
 * with VisibleCount, which drops again as marks fade.
 */
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.Bikes;

namespace CityPatrol.Game.Tests.Bikes;

public class SkidMarksTests
{
    private static (BikeRig Rig, SkidMarks Marks) Start(int capacity = SkidMarks.DefaultCapacity)
    {
        // Filled in by the setup callback, so the null-forgiving return relies on BikeRig.Start
        // having run that callback before it returns.
        SkidMarks? marks = null;
        var rig = BikeRig.Start(4, (ctx, bike) =>
        {
            marks = ctx.Create("SkidMarks").AddComponent<SkidMarks>();
            marks.Capacity = capacity;
            marks.Follow(bike);
        });
        return (rig, marks!);
    }

    [Fact]
    public void Riding_and_turning_normally_leaves_no_marks()
    {
        var (rig, marks) = Start();
        rig.RideUpTo(14f);
        rig.Host.HoldKey(Key.W);
        rig.Hold(Key.D, 0.3f);
        rig.Host.RunFor(1f);
        // LaidCount does not go down as marks fade, so zero means that none was laid at any point
        // of the ride, the run-up included.
        Assert.Equal(0, marks.LaidCount);
    }

    [Fact]
    public void A_handbrake_slide_lays_dark_transparent_marks_under_the_rear_wheel_that_fade_away()
    {
        var (rig, marks) = Start();
        rig.RideUpTo(16f);
        rig.Host.HoldKey(Key.Space);
        rig.Host.HoldKey(Key.D);
        rig.Host.RunFor(0.8f);
        rig.Host.ReleaseKey(Key.Space);
        rig.Host.ReleaseKey(Key.D);
        rig.Host.Step();

        Assert.True(marks.VisibleCount > 5, $"Only {marks.VisibleCount} marks for a handbrake slide.");
        var fresh = marks.StrongestAlpha;
        // The third argument is a tolerance, not a number of decimals: the strongest mark may
        // differ from StartAlpha by up to 0.05.
        Assert.Equal(marks.StartAlpha, fresh, 0.05f);

        var renderers = new List<MeshRenderer>();
        // Collected once and checked again at the end, when the same renderers must be disabled.
        // Enabled tells a mark on the road from an idle one.
        marks.GameObject.GetComponentsInChildren(renderers);
        var laid = renderers.Where(r => r.Enabled).ToList();
        Assert.All(laid, r =>
        {
            Assert.True(r.Material!.Transparent);
            Assert.True(r.Material.Color.R < 0.2f, "Marks should be dark.");
            // Slightly above the road at height zero, by 1 mm to 5 cm, so a mark is neither buried
            // nor visibly floating.
            Assert.InRange(r.Transform.Position.Y, 0.001f, 0.05f);
        });

        // The streak runs along where the bike went: the last mark lies near the rear tyre's path.
        var path = rig.Controller.RearContactPoint;
        Assert.Contains(laid, r => System.Numerics.Vector3.Distance(r.Transform.Position, path) < 8f);

        rig.Host.RunFor(5f);
        // Fading has to be gradual: after about 5 seconds the marks are weaker but still there,
        // and after about 8.5 seconds they are gone.
        Assert.True(marks.StrongestAlpha < fresh * 0.8f && marks.StrongestAlpha > 0f, $"Alpha {marks.StrongestAlpha} after 5 s.");
        rig.Host.RunFor(3.5f);
        Assert.Equal(0, marks.VisibleCount);
        Assert.DoesNotContain(renderers, r => r.Enabled);
    }

    [Fact]
    public void Hard_braking_at_speed_marks_the_road_too()
    {
        var (rig, marks) = Start();
        rig.RideUpTo(20f);
        rig.Hold(Key.S, 0.5f);
        Assert.True(marks.LaidCount > 3, $"{marks.LaidCount} marks from an emergency stop.");
    }

    [Fact]
    public void A_long_slide_reuses_the_ring_of_marks_without_making_more()
    {
        var (rig, marks) = Start(capacity: 12);
        // Counted after the rig and its marks exist, so an equal count at the end shows that the
        // slides added no lasting objects.
        var before = rig.Host.Runtime.AllObjects.Count;
        for (var i = 0; i < 3; i++)
        {
            rig.RideUpTo(18f);
            rig.Host.HoldKey(Key.Space);
            // The slides go right, left, right; both steering keys are released afterwards,
            // whichever one was held.
            rig.Host.HoldKey(i % 2 == 0 ? Key.D : Key.A);
            rig.Host.RunFor(1.2f);
            rig.Host.ReleaseKey(Key.Space);
            rig.Host.ReleaseKey(Key.D);
            rig.Host.ReleaseKey(Key.A);
        }

        // With 12 places, a total above 12 proves that places were used again, which the two
        // checks below depend on.
        Assert.True(marks.LaidCount > 12, $"Only {marks.LaidCount} laid; the ring never wrapped.");
        Assert.InRange(marks.VisibleCount, 1, 12);
        Assert.Equal(before, rig.Host.Runtime.AllObjects.Count);
    }
}
