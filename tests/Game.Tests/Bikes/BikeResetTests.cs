using System.Numerics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Bikes;

public class BikeResetTests
{
    /// <summary>The test ground with a wall 8 m ahead and one lane along +X at z = 20.</summary>
    private static BikeRig StuckAgainstAWall() => StuckAgainstAWall(chased: false).Rig;

    /// <summary>The same, optionally with a chase camera following the bike.</summary>
    private static (BikeRig Rig, ChaseCamera? Chase) StuckAgainstAWall(bool chased)
    {
        // Filled inside the setup callback and returned below; it stays null when no camera was
        // asked for.
        ChaseCamera? chase = null;
        var rig = BikeRig.Start(0, (ctx, bike) =>
        {
            // The wall is 2 m deep around z = -9, so its near face is at z = -8. The bike rides
            // towards -Z and comes to rest between -8 and -6.
            BikeRig.AddBlock(ctx, "Wall", new Vector3(0f, 2f, -9f), new Vector3(40f, 4f, 2f));
            var graph = new NavGraph();
            var a = graph.AddNode(new Vector3(-40f, 0f, 20f));
            var b = graph.AddNode(new Vector3(40f, 0f, 20f));
            // The edge runs from a to b, which makes this a lane heading along +X. The tests rely
            // on that direction for the bike's facing after a reset.
            graph.AddEdge(a, b);
            graph.Freeze();
            ctx.Runtime.TryGetService<NavigationSystem>()!.Graph = graph;
            if (chased)
            {
                var camera = ctx.Create("Main Camera");
                camera.AddComponent<Camera>();
                chase = camera.AddComponent<ChaseCamera>();
                chase.FollowEquipped([bike], 0);
            }
        });
        // Throttle held: the rider keeps trying to ride into the wall.
        rig.Host.HoldKey(Key.W);
        // These two seconds include the ride up to the wall, so the stuck time on return is
        // shorter than that. W is still held, and a test that wants the bike at rest has to
        // release it.
        rig.Host.RunFor(2f);
        return (rig, chase);
    }

    [Fact]
    public void After_two_seconds_stuck_the_reset_key_fades_and_puts_the_bike_on_the_nearest_lane_facing_along_it()
    {
        var rig = StuckAgainstAWall();
        var reset = rig.Bike.GetComponent<BikeReset>()!;

        // Not yet stuck long enough: the key does nothing.
        rig.Host.RunFor(0.5f);
        rig.Host.TapKey(Key.R);
        rig.Host.RunFor(0.6f);
        Assert.Equal(0, reset.Resets);
        Assert.True(rig.Position.Z > -8f && rig.Position.Z < -6f, $"At {rig.Position}.");

        // Waits for the state itself and not for a fixed time, since the moment the bike reaches
        // the wall depends on its handling.
        rig.Host.RunUntil(() => reset.CanReset, 3f, "the bike counting as stuck");
        rig.Host.TapKey(Key.R);
        Assert.True(reset.IsResetting);
        // With the throttle released the bike stays where the reset puts it, so its position and
        // zero speed can be checked.
        rig.Host.ReleaseKey(Key.W);

        // The world darkens first, then the bike is on the lane and the view clears again.
        rig.Host.RunFor(BikeReset.FadeSeconds * 0.7f);
        // Read at 0.7 of the fade, while the view is still darkening. The next run brings the
        // total to 2.7 fades, by when the bike has been moved and the curtain is clear again.
        var curtain = rig.Host.FindRequired(BikeReset.FadeCanvasName + "/Curtain").GetComponent<Image>()!;
        Assert.True(curtain.Color.A > 0.4f, $"Curtain at {curtain.Color.A} during the fade.");
        rig.Host.RunFor(BikeReset.FadeSeconds * 2f);
        Assert.False(reset.IsResetting);
        Assert.Equal(0f, curtain.Color.A, 0.001f);
        Assert.Equal(1, reset.Resets);
        Assert.Equal(20f, rig.Position.Z, 0.05f);
        // The bike was stuck near x = 0, and the nearest point of a lane along X keeps that x.
        Assert.Equal(0f, rig.Position.X, 0.5f);
        Assert.Equal(1f, rig.Bike.Transform.Forward.X, 0.01f);
        Assert.Equal(0f, rig.Controller.Speed, 0.01f);

        // It rides off along the lane.
        rig.Hold(Key.W, 1f);
        Assert.True(rig.Position.X > 2f && MathF.Abs(rig.Position.Z - 20f) < 0.2f, $"At {rig.Position}.");
    }

    [Fact]
    public void The_chase_camera_is_behind_the_bike_in_the_frame_the_reset_puts_it_on_the_lane()
    {
        var (rig, chase) = StuckAgainstAWall(chased: true);
        var reset = rig.Bike.GetComponent<BikeReset>()!;
        rig.Host.RunUntil(() => reset.CanReset, 3f, "the bike counting as stuck");
        rig.Host.TapKey(Key.R);
        rig.Host.ReleaseKey(Key.W);
        // Stops in the frame in which the count becomes 1. Running on would give an easing camera
        // time to catch up and hide the error this test looks for.
        rig.Host.RunUntil(() => reset.Resets == 1, BikeReset.FadeSeconds * 3f, "the bike put back on the lane");

        // The bike now faces +X on the lane at z = 20, 29 m from the wall: a camera easing over from there
        // would still be near the wall.
        var camera = chase!.Transform.Position;
        // The bike faces +X, so behind it means a smaller X: the camera must be 2 to 10 m back and
        // within 1 m of the lane.
        Assert.True(MathF.Abs(camera.Z - 20f) < 1f && camera.X < rig.Position.X - 2f && camera.X > rig.Position.X - 10f,
            $"Camera at {camera}, bike at {rig.Position}.");
    }

    [Fact]
    public void A_bike_that_keeps_moving_is_never_reset()
    {
        var rig = BikeRig.Start();
        var reset = rig.Bike.GetComponent<BikeReset>()!;
        rig.Host.HoldKey(Key.W);
        // Steering while on the throttle makes the bike circle, so it keeps moving for the whole
        // four seconds.
        rig.Host.HoldKey(Key.D);
        for (var i = 0; i < 8; i++)
        {
            rig.Host.RunFor(0.5f);
            rig.Host.TapKey(Key.R);
        }

        Assert.Equal(0, reset.Resets);
        Assert.False(reset.CanReset);
    }

    [Fact]
    public void A_frozen_game_does_not_count_as_stuck_time()
    {
        var rig = StuckAgainstAWall();
        var reset = rig.Bike.GetComponent<BikeReset>()!;
        rig.Host.RunFor(1f);
        var before = reset.StuckFor;
        GameFreeze.Of(rig.Host.Runtime).Hold(FreezeReasons.Pause);
        rig.Host.RunFor(3f);
        Assert.Equal(before, reset.StuckFor);
        Assert.False(reset.CanReset);
    }

    public static TheoryData<string, bool, Key?, bool> StuckCounting => new()
    {
        { "throttle into the wall", true, Key.W, true },
        { "resting against the wall, no key", true, null, true },
        { "steering only, against the wall", true, Key.A, true },
        { "throttle while the ride is not on", false, Key.W, false },
    };

    /// <summary>Stuck is where the bike is, not what the rider holds: letting go of the throttle first still leaves R working.</summary>
    [Theory]
    [MemberData(nameof(StuckCounting))]
    public void Stuck_time_counts_while_armed_whatever_keys_are_held(string what, bool armed, Key? key, bool stuck)
    {
        var rig = StuckAgainstAWall();
        rig.Host.ReleaseKey(Key.W);
        var reset = rig.Bike.GetComponent<BikeReset>()!;
        rig.Host.RunFor(0.5f);
        reset.Armed = armed;
        if (key is { } held)
        {
            rig.Host.HoldKey(held);
        }

        rig.Host.RunFor(3f);
        Assert.True(reset.CanReset == stuck, $"{what}: stuck for {reset.StuckFor} s.");
        rig.Host.TapKey(Key.R);
        rig.Host.RunFor(BikeReset.FadeSeconds * 3f);
        Assert.True(reset.Resets == (stuck ? 1 : 0), $"{what}: {reset.Resets} resets after R.");
    }

    public static TheoryData<float, bool> Creeping => new()
    {
        // Metres per second rolled along the wall: under a metre in two seconds is stuck, more is not.
        { 0.3f, true },
        { 0.8f, false },
    };

    /// <summary>A bike that creeps along still counts as stuck if it got less than a metre in the last two seconds.</summary>
    [Theory]
    [MemberData(nameof(Creeping))]
    public void A_bike_creeping_under_a_metre_in_two_seconds_is_stuck(float metresPerSecond, bool stuck)
    {
        var rig = StuckAgainstAWall();
        rig.Host.ReleaseKey(Key.W);
        var reset = rig.Bike.GetComponent<BikeReset>()!;
        var start = rig.Position;
        var wasStuck = false;
        for (var t = 0f; t < 4f; t += rig.Host.FrameSeconds)
        {
            rig.Bike.Transform.Position = start + new Vector3(metresPerSecond * t, 0f, 0f);
            rig.Host.Step();
            wasStuck |= t > 2.5f && reset.CanReset;
        }

        Assert.True(wasStuck == stuck, $"{metresPerSecond} m/s: stuck for {reset.StuckFor} s at the end.");
    }

    /// <summary>
    /// An offender at x = 60 lies the way the +X lane at z = 18 heads, so the bike goes there
    /// facing +1. At x = -60 that lane leads away, so the lane at z = 22 is chosen, facing -1.
    /// </summary>
    public static TheoryData<string, float, float, float> LaneTowardsTheOffender => new()
    {
        // The road runs along X at z = 20 with its +X lane at z = 18 (nearer the bike) and its -X lane at z = 22.
        { "offender down the nearer lane's way", 60f, 18f, 1f },
        { "offender behind the nearer lane's way", -60f, 22f, -1f },
    };

    [Theory]
    [MemberData(nameof(LaneTowardsTheOffender))]
    public void The_reset_puts_the_bike_on_the_lane_of_the_nearest_road_that_heads_towards_the_offender(string what, float offenderX, float laneZ, float facingX)
    {
        var rig = BikeRig.Start(0, (ctx, _) =>
        {
            BikeRig.AddBlock(ctx, "Wall", new Vector3(0f, 2f, -9f), new Vector3(40f, 4f, 2f));
            var graph = new NavGraph();
            // Each edge runs from its first node to its second, so swapping the X values gives the
            // two lanes of the road opposite directions.
            graph.AddEdge(graph.AddNode(new Vector3(-40f, 0f, 18f)), graph.AddNode(new Vector3(40f, 0f, 18f)));
            graph.AddEdge(graph.AddNode(new Vector3(40f, 0f, 22f)), graph.AddNode(new Vector3(-40f, 0f, 22f)));

            // A parallel road a block away, whose nearer lane heads the other way: never taken for the other lane.
            graph.AddEdge(graph.AddNode(new Vector3(40f, 0f, -58f)), graph.AddNode(new Vector3(-40f, 0f, -58f)));
            graph.Freeze();
            ctx.Runtime.TryGetService<NavigationSystem>()!.Graph = graph;
        });
        var reset = rig.Bike.GetComponent<BikeReset>()!;
        var offender = rig.Host.Runtime.CreateObject("Offender");
        // At z = 20 the offender is midway between the two lanes, so only its X can decide which
        // one is taken.
        offender.Transform.Position = new Vector3(offenderX, 0f, 20f);
        reset.Towards = offender.Transform;

        rig.Host.HoldKey(Key.W);
        // The limit is longer than in the other tests because the ride to the wall has not
        // happened yet.
        rig.Host.RunUntil(() => reset.CanReset, 6f, "the bike counting as stuck");
        rig.Host.TapKey(Key.R);
        rig.Host.ReleaseKey(Key.W);
        rig.Host.RunFor(BikeReset.FadeSeconds * 3f);

        Assert.Equal(1, reset.Resets);
        // From the wall at about z = -7 the lane at 22 is some 29 m away and the one at -58 about
        // 51 m. Both head along -X, so the second row also shows that the bike stays with the
        // nearest road.
        Assert.True(MathF.Abs(rig.Position.Z - laneZ) < 0.05f, $"{what}: at {rig.Position}.");
        Assert.True(MathF.Abs(rig.Bike.Transform.Forward.X - facingX) < 0.01f, $"{what}: facing {rig.Bike.Transform.Forward}.");
    }
}
