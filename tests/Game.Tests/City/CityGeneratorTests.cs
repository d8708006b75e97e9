/*
 * Builds whole cities through CityRig.Load and checks the layout, scene objects and lane graph
 * that come out, with no rendering compared. Each test loads its own city, so none depends on
 * another having run first. Two helpers carry the wider claims: Fingerprint boils a city down to
 * values that can be compared between seeds, and Reached floods the lane graph from one node to
 * show that it is connected. The remaining tests measure geometry directly against the sizes the
 * layout reports, or expect bad options to be refused before anything is built.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.City;

namespace CityPatrol.Game.Tests.City;

public class CityGeneratorTests
{
    /// <summary>
    /// The object count covers the whole runtime, while the vertices are summed only under the
    /// city's root. Buildings are copied into an array so that two cities compare element by
    /// element, in the order they were built.
    /// </summary>
    private static (int Objects, int Vertices, BuildingInfo[] Buildings) Fingerprint(CityRig rig)
    {
        var vertices = 0;
        var renderers = new List<MeshRenderer>();
        rig.Layout.Root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            vertices += r.Mesh!.VertexCount;
        }

        return (rig.Host.Runtime.AllObjects.Count, vertices, [.. rig.Layout.Buildings]);
    }

    [Fact]
    public void The_same_seed_builds_the_same_city_and_another_seed_a_different_one()
    {
        var first = Fingerprint(CityRig.Load(new CityOptions { Seed = 11 }));
        var again = Fingerprint(CityRig.Load(new CityOptions { Seed = 11 }));
        var other = Fingerprint(CityRig.Load(new CityOptions { Seed = 12 }));

        Assert.Equal(first.Objects, again.Objects);
        Assert.Equal(first.Vertices, again.Vertices);
        Assert.Equal(first.Buildings, again.Buildings);

        // One differing position or height anywhere in the sequence is enough to pass.
        Assert.NotEqual(first.Buildings.Select(b => (b.Position, b.Height)), other.Buildings.Select(b => (b.Position, b.Height)));
        Assert.NotEqual(first.Vertices, other.Vertices);
    }

    [Fact]
    public void Buildings_stand_in_their_blocks_off_the_sidewalk_and_rise_towards_the_centre()
    {
        var rig = CityRig.Load();
        var layout = rig.Layout;
        Assert.True(layout.Buildings.Count >= layout.BlocksX * layout.BlocksZ * 2, $"only {layout.Buildings.Count} buildings");
        // Block boundaries run along road centre lines, so a building must keep back half a road
        // plus the sidewalk, less 1 cm for rounding. With a 12 m road, a 3 m sidewalk and 60 m
        // blocks the inset is 8.99, and block 1 allows 68.99 to 111.01.
        var inset = (layout.RoadWidth * 0.5f) + layout.SidewalkWidth - 0.01f;
        foreach (var b in layout.Buildings)
        {
            var minX = (b.BlockX * layout.BlockSize) + inset;
            var minZ = (b.BlockZ * layout.BlockSize) + inset;
            var maxX = ((b.BlockX + 1) * layout.BlockSize) - inset;
            var maxZ = ((b.BlockZ + 1) * layout.BlockSize) - inset;
            // Both edges are tested on each axis, so a building wider than its plot fails too.
            // Footprint is a 2D size: its Y is the extent along the world's Z.
            Assert.InRange(b.Position.X - (b.Footprint.X * 0.5f), minX, maxX);
            Assert.InRange(b.Position.X + (b.Footprint.X * 0.5f), minX, maxX);
            Assert.InRange(b.Position.Z - (b.Footprint.Y * 0.5f), minZ, maxZ);
            Assert.InRange(b.Position.Z + (b.Footprint.Y * 0.5f), minZ, maxZ);
            Assert.InRange(b.Height, layout.Options.MinBuildingHeight - 0.01f, layout.Options.MaxBuildingHeight + 0.01f);
        }

        var centre = layout.Centre;
        // Distance is measured on the ground, since Y is zeroed. Average throws on an empty
        // sequence, so the city needs buildings both within 100 m of the centre and beyond 200 m;
        // those between count in neither band.
        float MeanHeight(Func<float, bool> band) =>
            layout.Buildings.Where(b => band(Vector3.Distance(b.Position with { Y = 0 }, centre))).Average(b => b.Height);
        Assert.True(MeanHeight(d => d < 100f) > 1.5f * MeanHeight(d => d > 200f), "downtown is not taller than the edges");
        Assert.Contains(layout.Buildings, b => b.Style == BuildingStyle.Tower);
        Assert.True(layout.Buildings.Select(b => b.Height).Distinct().Count() > 10, "building heights hardly vary");
    }

    [Fact]
    public void The_city_is_static_with_few_shared_meshes_each_within_the_backend_vertex_limit()
    {
        var rig = CityRig.Load();
        var renderers = new List<MeshRenderer>();
        var colliders = new List<Collider>();
        rig.Layout.Root.GetComponentsInChildren(renderers);
        rig.Layout.Root.GetComponentsInChildren(colliders);

        // Bins, benches and hydrants move when knocked: renderers of their own, on three shared meshes.
        var loose = renderers.Where(r => r.GetComponent<PropTumble>() is not null).ToList();
        Assert.NotEmpty(loose);
        Assert.Equal(3, loose.Select(r => r.Mesh).Distinct().Count());
        Assert.All(renderers.Except(loose), r => Assert.True(r.IsStatic && r.GameObject.IsStatic, r.GameObject.Name));
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.VertexCount, 3, 65535));
        // This includes the loose props: a collider on one of them would fail here unless its
        // object were static.
        Assert.All(colliders, c => Assert.True(c.GameObject.IsStatic, c.GameObject.Name));
        Assert.InRange(renderers.Select(r => r.Mesh).Distinct().Count(), 1, 400);
        Assert.InRange(renderers.Select(r => r.Material).Distinct().Count(), 1, 8);
        Assert.InRange(rig.Host.Runtime.AllObjects.Count, 100, 3000);

        // Every building, lamp, tree and wall is solid.
        Assert.Equal(rig.Layout.Buildings.Count, rig.Layout.Buildings.Count(b =>
            rig.SolidCityTagsNear(b.Position + new Vector3(0, 2f, 0), 0.2f).Any(t => t.StartsWith(CityTags.Building, StringComparison.Ordinal))));
        Assert.Contains(colliders, c => c.CompareTag(CityTags.Prop) && c.Name == "Lamp");
        Assert.Contains(colliders, c => c.CompareTag(CityTags.Prop) && c.Name == "Tree");
        Assert.Equal(4, colliders.Count(c => c.CompareTag(CityTags.Boundary)));
    }

    [Fact]
    public void Lane_graph_goes_to_the_navigation_system_and_every_lane_runs_on_the_asphalt()
    {
        var rig = CityRig.Load();
        var graph = rig.Layout.Graph;
        Assert.Same(graph, rig.Host.Runtime.GetService<NavigationSystem>().Graph);

        // Along every edge, straight or turning: on the asphalt, below the kerb and clear of anything solid a car would hit.
        for (var e = 0; e < graph.EdgeCount; e++)
        {
            var a = graph.GetPosition(graph.EdgeSource(e));
            var b = graph.GetPosition(graph.EdgeTarget(e));
            // Rounding down gives gaps of 1.5 m to just under 3 m on longer edges: 10 m makes 6
            // steps of about 1.67 m. The minimum of 1 avoids dividing by zero and still samples
            // both ends of a short edge.
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 1.5f));
            for (var s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, (float)s / steps);
                Assert.True(rig.Layout.IsOnRoad(p), $"edge {e} leaves the road at {p}");
                // Heights are relative to the lane: this probe covers about 0.05 to 0.15 m and
                // accepts no collider at all, the next about 0.1 to 2.3 m.
                Assert.Empty(rig.CollidersNear(p + new Vector3(0, 0.1f, 0), 0.05f));
                Assert.Empty(rig.SolidCityTagsNear(p + new Vector3(0, 1.2f, 0), 1.1f));
            }
        }
    }

    [Fact]
    public void Every_lane_keeps_right_of_its_road_centre_line()
    {
        var layout = CityRig.Load(new CityOptions { BlocksX = 3, BlocksZ = 2 }).Layout;
        var graph = layout.Graph;
        var lanes = 0;
        for (var e = 0; e < graph.EdgeCount; e++)
        {
            var a = graph.GetPosition(graph.EdgeSource(e));
            var b = graph.GetPosition(graph.EdgeTarget(e));
            // Length alone tells lanes from turns, so a straight lane must span at least half a
            // block to be counted.
            if (Vector3.Distance(a, b) < layout.BlockSize * 0.5f)
            {
                continue; // junction turns
            }

            lanes++;
            var direction = Vector3.Normalize(b - a);
            // Stepping left by the lane offset lands on the centre line only if the lane is on the
            // right; a lane on the left would end up two offsets away.
            var centreLine = a - (RoadGridBuilder.RightOf(direction) * layout.LaneOffset);
            var across = MathF.Abs(direction.X) > 0.5f ? centreLine.Z : centreLine.X;
            // Centre lines lie at multiples of the block size. IEEERemainder measures to the
            // nearest multiple, so 119.9999 with 60 m blocks gives about -0.0001, where % would
            // give 59.9999.
            Assert.Equal(0f, MathF.IEEERemainder(across, layout.BlockSize), 3);
        }

        // Two lanes per road: 3 x 3 roads along X and 4 x 2 along Z.
        Assert.Equal(2 * ((3 * 3) + (4 * 2)), lanes);
    }

    [Theory]
    [InlineData(6, 6)]
    [InlineData(1, 2)]
    [InlineData(4, 2)]
    [InlineData(2, 5)]
    public void Every_lane_reaches_every_other(int blocksX, int blocksZ)
    {
        var layout = CityRig.Load(new CityOptions { BlocksX = blocksX, BlocksZ = blocksZ, TrafficCars = 0 }).Layout;
        var graph = layout.Graph;
        // Node 0 reaching every node, and every node reaching node 0, together prove that any lane
        // can reach any other by way of node 0.
        Assert.Equal(graph.NodeCount, Reached(graph, forward: true));
        Assert.Equal(graph.NodeCount, Reached(graph, forward: false));
    }

    [Theory]
    [InlineData(1, 1, 60f, "two blocks")]
    [InlineData(3, 3, 24f, "12 m")]
    [InlineData(0, 4, 60f, "BlocksX")]
    public void Options_that_cannot_make_a_working_city_are_refused(int blocksX, int blocksZ, float blockSize, string reason)
    {
        var options = new CityOptions { BlocksX = blocksX, BlocksZ = blocksZ, BlockSize = blockSize };
        var error = Assert.ThrowsAny<ArgumentException>(options.Validate);
        // Matching the text shows that the row was refused for its own reason and not by another
        // rule.
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts the nodes visited from node 0, itself included, following edges or, when forward is
    /// false, running against them. The graph must have at least one node.
    /// </summary>
    private static int Reached(NavGraph graph, bool forward)
    {
        var incoming = new List<int>[graph.NodeCount];
        for (var n = 0; n < graph.NodeCount; n++)
        {
            incoming[n] = [];
        }

        for (var e = 0; e < graph.EdgeCount; e++)
        {
            incoming[graph.EdgeTarget(e)].Add(graph.EdgeSource(e));
        }

        var seen = new bool[graph.NodeCount];
        var stack = new Stack<int>([0]);
        seen[0] = true;
        var count = 1;
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            var next = new List<int>();
            if (forward)
            {
                // A node's outgoing edges are consecutive, ending where the next node's begin.
                for (var e = graph.FirstEdge(n); e < graph.FirstEdge(n + 1); e++)
                {
                    next.Add(graph.EdgeTarget(e));
                }
            }
            else
            {
                next.AddRange(incoming[n]);
            }

            foreach (var m in next)
            {
                if (!seen[m])
                {
                    // Marking on push, not on pop, keeps a node from being counted twice when
                    // several edges lead to it, and ends the loop on cycles.
                    seen[m] = true;
                    count++;
                    stack.Push(m);
                }
            }
        }

        return count;
    }
}
