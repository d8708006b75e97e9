/*
 * Checks that CityMeshBuilder joins many shapes into one mesh with correct vertex counts, indices,
 * normals and colours, and that it can be cleared and used again. The first test adds 300 rounds
 * of mixed shapes, works out the expected count separately and passes the result to
 * AssertWellFormed, which checks each triangle.
 */
using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.City;

namespace CityPatrol.Game.Tests.City;

public class CityMeshBuilderTests
{
    // Every triangle must index the mesh's own vertices and face the way its corners' normals say.
    private static void AssertWellFormed(Mesh mesh)
    {
        Assert.Equal(0, mesh.Indices.Length % 3);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
            Assert.All(new[] { a, b, c }, index => Assert.InRange(index, 0, mesh.VertexCount - 1));
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // The cross product follows the corner order, so a reversed triangle gives a negative
            // value. A triangle without area gives zero and fails as well.
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0f, $"triangle {i / 3} faces away from its normal");
        }
    }

    [Fact]
    public void Shapes_of_every_kind_come_out_whole_and_facing_outwards_past_many_growths()
    {
        var builder = new CityMeshBuilder();
        var cube = MeshFactory.Box(1f, 1f, 1f);
        // Negative scale on X turns the cube inside out, so AddMesh has to reverse the corner
        // order for these copies to pass the facing check.
        var mirror = Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        for (var n = 0; n < 300; n++)
        {
            var at = new Vector3(n * 3f, 0f, n % 5);
            builder.AddBox(at, new Vector3(1f, 2f, 1f), Color.White, yaw: n * 0.1f, bottom: n % 2 == 0);
            // The remainder varies the prism from 3 to 8 sides.
            builder.AddPrism(at + new Vector3(0f, 3f, 0f), 0.5f, 1f, 3 + (n % 6), Color.Red);
            builder.AddQuad(at, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, -0.5f), Color.Blue);
            builder.AddMesh(cube, n % 3 == 0 ? mirror : Matrix4x4.CreateTranslation(at), new Color(1f, 0.5f, 0.5f));
        }

        var mesh = builder.Build("test");

        // Per round: a box (5 or 6 faces of 4), a prism (sides of 4 plus a cap of sides), a quad and a cube.
        var expected = 0;
        for (var n = 0; n < 300; n++)
        {
            var sides = 3 + (n % 6);
            // Each prism side costs 4 vertices plus 1 in the cap, hence 5. Round 0 adds 24 for the
            // box, 15 for the prism, 4 for the quad and then the cube.
            expected += ((n % 2 == 0 ? 6 : 5) * 4) + (sides * 5) + 4 + cube.VertexCount;
        }

        Assert.Equal(expected, mesh.VertexCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
        AssertWellFormed(mesh);
        // In round 0 the box fills 0 to 23 and the prism 24 to 38, so vertex 39 is the first of
        // the blue quad. This depends on shapes being stored in the order they were added.
        Assert.Equal(Color.Blue, mesh.Colors[(6 * 4) + (3 * 5)]);
    }

    [Fact]
    public void Clear_starts_an_empty_mesh_without_keeping_the_old_one()
    {
        var builder = new CityMeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, Color.White);
        builder.Clear();

        Assert.True(builder.IsEmpty);
        builder.AddQuad(Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ, Color.Red);
        var mesh = builder.Build("quad");

        Assert.Equal(4, mesh.VertexCount);
        // Indices start from 0 again, so Clear must also reset the vertex offset; one left over
        // from the box would shift them all.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Indices);
        // X crossed with negative Z points up, so the order of the two edge vectors decides which
        // way a quad faces.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
