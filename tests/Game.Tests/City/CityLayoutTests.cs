/*
 * Checks the road geometry that CityLayout offers to callers: patrol loops round blocks, spawn
 * points, lane poses and road tests. Results are compared with the lane graph rather than with
 * stored coordinates, using PathFinder for loops and nearest-edge or nearest-node lookups for
 * points. The tests use the default city, which has 6 by 6 blocks and junctions numbered 0 to 6 on
 * both axes, with North towards negative Z and East towards positive X.
 */
using System.Numerics;
using CityPatrol.Engine.Navigation;
using CityPatrol.Game.City;

namespace CityPatrol.Game.Tests.City;

public class CityLayoutTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case loads its own city.
    /// </summary>
    private readonly CityLayout Layout = CityRig.Load().Layout;

    /// <summary>
    /// Block X and Z, width and depth in blocks, and the side the blocks lie on. The cases include
    /// single blocks at opposite corners and a loop round the whole city.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Loops => new()
    {
        { 0, 0, 1, 1, true },
        { 2, 3, 1, 1, true },
        { 5, 5, 1, 1, false },
        { 1, 1, 3, 2, true },
        { 0, 2, 2, 4, false },
        { 0, 0, 6, 6, true },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_round_blocks_drives_each_side_once_on_the_lawful_lane(int blockX, int blockZ, int wide, int deep, bool blockOnRight)
    {
        var loop = Layout.LoopAround(blockX, blockZ, wide, deep, blockOnRight);
        Assert.Equal(4, loop.Count);
        var finder = new PathFinder(Layout.Graph);
        var corners = new List<Vector3>();
        var minX = blockX * Layout.BlockSize;
        var maxX = (blockX + wide) * Layout.BlockSize;
        var minZ = blockZ * Layout.BlockSize;
        var maxZ = (blockZ + deep) * Layout.BlockSize;
        var half = Layout.RoadWidth * 0.5f;
        var turns = 0f;
        for (var k = 0; k < loop.Count; k++)
        {
            var from = loop[k];
            // The modulo closes the loop, so the fourth leg runs from the last waypoint back to
            // the first.
            var to = loop[(k + 1) % loop.Count];
            Assert.True(Layout.IsOnRoad(from), $"waypoint {k} at {from} is off the road");
            Assert.True(finder.FindPath(from, to, corners), $"no path from waypoint {k} to the next");

            // The shortest legal path is the side itself: a wrong-way lane would send it round another block.
            var length = 0f;
            for (var c = 1; c < corners.Count; c++)
            {
                length += Vector3.Distance(corners[c - 1], corners[c]);
            }

            var manhattan = MathF.Abs(to.X - from.X) + MathF.Abs(to.Z - from.Z);
            // Each leg goes round one corner, and cutting across the junction makes it shorter
            // than the right-angled distance, hence the 0.8. Up to 2 m extra is allowed; a detour
            // round a block is far longer.
            Assert.InRange(length, manhattan * 0.8f, manhattan + 2f);

            // Every corner of the path lies on one of the rectangle's own four roads.
            foreach (var p in corners)
            {
                // The first part accepts the full length of the four road lines, even beyond the
                // rectangle; the second cuts them off at its outer kerbs.
                var onSide = (MathF.Abs(p.X - minX) <= half || MathF.Abs(p.X - maxX) <= half || MathF.Abs(p.Z - minZ) <= half || MathF.Abs(p.Z - maxZ) <= half)
                    && p.X >= minX - half && p.X <= maxX + half && p.Z >= minZ - half && p.Z <= maxZ + half;
                Assert.True(onSide, $"the path from waypoint {k} leaves the loop at {p}");
            }

            // Turning direction: with the blocks on the right every corner is a right turn.
            var legIn = Vector3.Normalize(corners[1] - corners[0]);
            var legOut = Vector3.Normalize(corners[^1] - corners[^2]);
            // For unit vectors at right angles this adds 1 or -1. East (1, 0, 0) then South (0, 0,
            // 1) gives -1, so four right turns add up to -4.
            turns += Vector3.Cross(legIn, legOut).Y;
        }

        // A right turn (heading East, then South) has cross(in, out).Y < 0 in these axes.
        Assert.Equal(blockOnRight ? -4f : 4f, turns, 1);
    }

    /// <summary>
    /// In order: a negative block, columns 5 and 6 where 5 is the last, a row past the last, and a
    /// width of zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(5, 0, 2, 1)]
    [InlineData(0, 6, 1, 1)]
    [InlineData(0, 0, 0, 1)]
    public void A_loop_outside_the_city_is_refused(int blockX, int blockZ, int wide, int deep) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Layout.LoopAround(blockX, blockZ, wide, deep));

    [Fact]
    public void Spawn_points_sit_on_lanes_facing_along_them_and_away_from_junctions()
    {
        var graph = Layout.Graph;
        // Seven roads along each axis, each six blocks long with a lane both ways: 2 * (42 + 42) =
        // 168 spawn points.
        Assert.Equal(2 * ((6 * 7) + (7 * 6)), Layout.SpawnPoints.Count);
        foreach (var spawn in Layout.SpawnPoints)
        {
            var edge = graph.NearestEdge(spawn.Position, out _, out var nearest);
            Assert.True(Vector3.Distance(nearest, spawn.Position) < 0.01f, $"{spawn.Position} is off the lanes");
            var lane = Vector3.Normalize(graph.GetPosition(graph.EdgeTarget(edge)) - graph.GetPosition(graph.EdgeSource(edge)));
            Assert.True(Vector3.Dot(lane, spawn.Forward) > 0.999f, $"{spawn.Position} faces {spawn.Forward}, the lane runs {lane}");
            // Local forward is negative Z, so turning that axis by the spawn's rotation must give
            // the same direction as Forward.
            Assert.True(Vector3.Dot(Vector3.Transform(-Vector3.UnitZ, spawn.Rotation), spawn.Forward) > 0.999f, "rotation and forward disagree");
            var nearestJunction = Layout.Junctions.Min(j => Vector3.Distance(j, spawn.Position));
            Assert.True(nearestJunction > Layout.JunctionHalfSize + 15f, $"{spawn.Position} is {nearestJunction} m from a junction");
        }

        var centre = Layout.Centre;
        // Distances are compared instead of points, because several spawn points can be equally
        // near the centre.
        Assert.Equal(Layout.SpawnPoints.Min(s => Vector3.Distance(s.Position, centre)), Vector3.Distance(Layout.PlayerSpawn.Position, centre), 3);
    }

    [Theory]
    [InlineData(0, 0, RoadHeading.East)]
    [InlineData(3, 2, RoadHeading.North)]
    [InlineData(6, 6, RoadHeading.West)]
    [InlineData(4, 1, RoadHeading.South)]
    public void Lane_points_follow_the_lane_graph(int i, int j, RoadHeading heading)
    {
        Assert.True(Layout.HasRoad(i, j, heading));
        // Samples stay 8 m clear of both ends, where turning or crossing lanes could be nearer.
        // With 60 m blocks they fall at 8, 21, 34 and 47 m.
        for (var d = 8f; d < Layout.BlockSize - 8f; d += 13f)
        {
            var pose = Layout.LanePose(i, j, heading, d);
            var near = Layout.NearestLanePose(pose.Position);
            Assert.True(Vector3.Distance(near.Position, pose.Position) < 0.01f);
            // The position alone could match with the wrong direction of travel; the heading shows
            // that the right lane was found.
            Assert.Equal(heading, near.Heading);
        }

        var start = Layout.LanePoint(i, j, heading, Layout.JunctionHalfSize);
        var node = Layout.Graph.NearestNode(start);
        Assert.True(Vector3.Distance(Layout.Graph.GetPosition(node), start) < 0.01f, "lanes do not start at the junction square");
    }

    [Fact]
    public void Roads_stop_at_the_city_edge()
    {
        // Junction (0, 0) is the north-west corner and (6, 6) the south-east one, so these roads
        // would lead out of the grid.
        Assert.False(Layout.HasRoad(0, 0, RoadHeading.West));
        Assert.False(Layout.HasRoad(0, 0, RoadHeading.North));
        Assert.False(Layout.HasRoad(6, 6, RoadHeading.East));
        Assert.True(Layout.IsOnRoad(Layout.JunctionPosition(0, 0)));
        // The corner junction is road, but 8 m west of its centre is already past the outer road's
        // edge. The last point lies inside block (0, 0).
        Assert.False(Layout.IsOnRoad(Layout.JunctionPosition(0, 0) + new Vector3(-8f, 0, 0)));
        Assert.False(Layout.IsOnRoad(new Vector3(30f, 0, 30f)));
    }
}
