/*
 * Builds small scenes and checks how StaticBatchBuilder turns their renderers into a plan: which
 * renderers are merged, how they fall into groups and chunks, and what the baked vertices hold.
 * Each test hands a scene callback to Build, which loads it in a headless host and returns the
 * scene's renderers, and then passes that list to the builder. Box makes the usual input, a static
 * unit cube with a material of its own, which a test can then scale, turn or alter without
 * touching the other boxes.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Desktop.Rendering;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Desktop.Tests.Rendering;

public class StaticBatchBuilderTests
{
    private static readonly Mesh Cube = MeshFactory.Box(1, 1, 1);

    [Fact]
    public void A_city_of_thousands_of_boxes_becomes_a_few_dozen_chunks()
    {
        var renderers = Build(ctx =>
        {
            // Sixty columns by fifty rows, 12 apart: box 61 has i % 60 = 1 and i / 60 = 1, so its
            // centre is (12, 5, 12). Scaled to 8 x 10 x 8 it reaches from 8 to 16 in X and Z and
            // from 0 to 10 in Y.
            for (var i = 0; i < 3000; i++)
            {
                var r = Box(ctx.Create($"B{i}"), new Vector3((i % 60) * 12f, 5f, (i / 60) * 12f), new Color(0.5f, 0.5f, 0.5f));
                r.Transform.LocalScale = new Vector3(8, 10, 8);
            }
        });

        var plan = StaticBatchBuilder.Build(renderers);

        Assert.Equal(3000, plan.Batched.Count);
        Assert.InRange(plan.ChunkCount, 2, 60);
        // The totals over all chunks must match the input exactly, so a box lost or merged twice
        // at a chunk border shows up here.
        Assert.Equal(3000 * Cube.VertexCount, plan.Groups.Sum(g => g.Chunks.Sum(c => c.VertexCount)));
        Assert.Equal(3000 * Cube.TriangleCount, plan.Groups.Sum(g => g.Chunks.Sum(c => c.TriangleCount)));
        foreach (var chunk in plan.Groups.SelectMany(g => g.Chunks))
        {
            // Grouped by cell: a chunk covers one cell (plus the half box reaching over its edge).
            Assert.True(chunk.Max.X - chunk.Min.X <= StaticBatchBuilder.DefaultCellSize + 8f, $"chunk spans {chunk.Min} .. {chunk.Max}");
            Assert.True(chunk.Max.Z - chunk.Min.Z <= StaticBatchBuilder.DefaultCellSize + 8f, $"chunk spans {chunk.Min} .. {chunk.Max}");
        }
    }

    [Fact]
    public void Only_opaque_untextured_static_renderers_that_are_drawn_are_merged()
    {
        // Each renderer after the first breaks one condition for merging, so a missing check
        // appears as an extra entry in Batched. The callback fills these variables, and it has run
        // by the time Build returns.
        MeshRenderer merged = null!, moving = null!, textured = null!, glass = null!, hidden = null!, disabled = null!, empty = null!;
        var renderers = Build(ctx =>
        {
            merged = Box(ctx.Create("Merged"), Vector3.Zero, Color.Gray);
            moving = Box(ctx.Create("Moving"), Vector3.Zero, Color.Gray);
            moving.IsStatic = false;
            textured = Box(ctx.Create("Textured"), Vector3.Zero, Color.Gray);
            textured.Material!.Texture = Texture.FromPixels("t", 1, 1, [255, 255, 255, 255]);
            glass = Box(ctx.Create("Glass"), Vector3.Zero, Color.Gray);
            glass.Material!.Transparent = true;
            hidden = Box(ctx.Create("Hidden"), Vector3.Zero, Color.Gray);
            hidden.GameObject.SetActive(false);
            disabled = Box(ctx.Create("Disabled"), Vector3.Zero, Color.Gray);
            disabled.Enabled = false;
            empty = ctx.Create("Empty").AddComponent<MeshRenderer>();
            empty.IsStatic = true;
        });

        var plan = StaticBatchBuilder.Build(renderers);

        Assert.Equal([merged], plan.Batched);
    }

    [Fact]
    public void Material_and_vertex_colours_are_baked_and_glow_and_unlit_get_their_own_groups()
    {
        var tinted = new Mesh("tinted", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2], [Color.White, new Color(0.5f, 0.5f, 0.5f), Color.Red]);
        var renderers = Build(ctx =>
        {
            var r = ctx.Create("Tinted").AddComponent<MeshRenderer>();
            r.Mesh = tinted;
            r.Material = new Material(new Color(1f, 0.5f, 1f));
            r.IsStatic = true;
            Box(ctx.Create("Plain"), new Vector3(2, 0, 0), Color.Blue);
            Box(ctx.Create("Lamp"), new Vector3(4, 0, 0), Color.White).Material!.Emission = new Color(1, 1, 0);
            Box(ctx.Create("Marker"), new Vector3(6, 0, 0), Color.Green).Material!.Unlit = true;
        });

        var plan = StaticBatchBuilder.Build(renderers);

        Assert.Equal(3, plan.Groups.Count);
        // Tinted and Plain share this group although their materials differ in colour, because the
        // colour goes into the vertices and does not split groups.
        var plain = plan.Groups.Single(g => !g.Unlit && g.Emission == Color.Black);
        var chunk = Assert.Single(plain.Chunks);
        var tintedColors = chunk.Colors.Take(12).ToArray();
        // Each vertex colour is multiplied by the material's (1, 0.5, 1), then scaled to bytes
        // with rounding: the grey vertex gives (0.5, 0.25, 0.5), so 127.5 becomes 128 and 63.75
        // becomes 64. Three vertices of four bytes take the first 12 places.
        Assert.Equal(new byte[] { 255, 128, 255, 255, 128, 64, 128, 255, 255, 0, 0, 255 }, tintedColors);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, chunk.Colors.Skip(12).Take(4).ToArray());
        Assert.Contains(plan.Groups, g => g.Emission == new Color(1, 1, 0));
        Assert.Contains(plan.Groups, g => g.Unlit);
    }

    [Fact]
    public void Chunks_are_in_world_space()
    {
        var renderers = Build(ctx =>
        {
            var r = Box(ctx.Create("Tower"), new Vector3(100, 10, -50), Color.Gray);
            r.Transform.LocalScale = new Vector3(4, 20, 6);
            r.Transform.Rotate(Vector3.UnitY, 90);
        });

        var chunk = StaticBatchBuilder.Build(renderers).Groups.Single().Chunks.Single();

        // The quarter turn about Y swaps the footprint: the depth of 6 now lies along X, 100 - 3
        // to 100 + 3, and the width of 4 along Z, -50 - 2 to -50 + 2.
        AssertNear(new Vector3(97, 0, -52), chunk.Min);
        AssertNear(new Vector3(103, 20, -48), chunk.Max);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static MeshRenderer Box(GameObject go, Vector3 position, Color color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.Material = new Material(color);
        r.IsStatic = true;
        go.Transform.LocalPosition = position;
        return r;
    }

    private static List<MeshRenderer> Build(Action<CityPatrol.Engine.Scenes.SceneContext> build)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("S", build);
        host.LoadScene("S");
        var renderers = new List<MeshRenderer>();
        // Inactive objects are included so that the hidden renderer reaches the builder; otherwise
        // the search, not the builder, would have left it out.
        host.Runtime.FindObjectsOfType(renderers, includeInactive: true);
        return renderers;
    }
}
