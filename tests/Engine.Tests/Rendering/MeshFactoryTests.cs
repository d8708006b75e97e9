/*
 * Checks that the mesh factory's shapes have their triangles wound to face outward, and that a box
 * has the expected extent and counts.
 */
using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// A name added here needs its own arm in Make, whose default arm would otherwise build a
    /// sphere and test that twice.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "plane", "quad", "cylinder", "sphere" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(2, 4, 6),
        "plane" => MeshFactory.Plane(10, 20),
        "quad" => MeshFactory.Quad(3, 2),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f),
        _ => MeshFactory.Sphere(1.5f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_counter_clockwise_seen_from_outside(string shape)
    {
        // The window culls back faces, so a triangle wound the wrong way would vanish.
        var mesh = Make(shape);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // With counter-clockwise winding, the cross product of two edges points toward the
            // viewer, so it should lie on the same side as the vertex normals.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f)
            {
                continue; // degenerate triangles at a sphere's poles
            }

            // The sum is not scaled to unit length because only the sign of the dot product
            // matters.
            var normal = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{shape}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void A_box_spans_its_size_around_the_origin()
    {
        var box = MeshFactory.Box(2, 4, 6);
        Assert.Equal(new Vector3(-1, -2, -3), box.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Max);
        // Six faces with four corners each give 24 vertices, because a corner needs a different
        // normal on each face it belongs to. Two triangles per face give 12.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
    }
}
