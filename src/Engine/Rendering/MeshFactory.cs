/*
 * Builds vertex and index arrays for simple shapes and hands them to the Mesh constructor, which
 * checks their lengths and computes the bounds. Triangles are wound counter-clockwise seen from
 * outside, and the stored normals point the same way, so a change to corner order must keep the
 * two in step. Vertices are duplicated wherever a normal or texture coordinate has to differ at
 * one position. Nothing is cached: each call returns a new Mesh.
 */
using System.Numerics;

namespace CityPatrol.Engine.Rendering;

/// <summary>Builds the primitive meshes: boxes, planes, quads, cylinders and spheres, centred on the origin.</summary>
public static class MeshFactory
{
    /// <summary>A box of the given size, with flat faces.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        // Half extents, because each face is placed by its distance from the origin.
        var h = size * 0.5f;
        // Six faces with four corners and two triangles each give 24 vertices and 36 indices;
        // corners aren't shared, since each face needs its own normal.
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var indices = new List<int>(36);
        foreach (var face in BoxFaces.All)
        {
            // Corners c - u - v ... counter-clockwise seen from outside.
            var (c, du, dv) = face.On(h);
            // Taken before the corners are added, so it is the index of this face's first one.
            var start = positions.Count;
            // For size (2, 4, 6) the +X face has c = (1, 0, 0), du = (0, 0, -3) and dv = (0, 2,
            // 0), which puts this corner at (1, -2, 3).
            positions.Add(c - du - dv);
            positions.Add(c + du - dv);
            positions.Add(c + du + dv);
            positions.Add(c - du + dv);
            for (var i = 0; i < 4; i++)
            {
                normals.Add(face.Normal);
            }

            // v runs downwards: the -V edge gets 1 and the +V edge 0, so side faces show the
            // texture's first row at the top.
            uvs.Add(new Vector2(0, 1));
            uvs.Add(new Vector2(1, 1));
            uvs.Add(new Vector2(1, 0));
            uvs.Add(new Vector2(0, 0));
            // Both triangles share the diagonal from the first to the third corner; the second
            // face, with start 4, adds 4, 5, 6, 4, 6, 7.
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
    }

    public static Mesh Box(float x, float y, float z, string name = "Box") => Box(new Vector3(x, y, z), name);

    /// <summary>A flat rectangle on the ground (XZ), facing up, with texture coordinates repeated <paramref name="uvRepeat"/> times.</summary>
    public static Mesh Plane(float width, float depth, float uvRepeat = 1f, string name = "Plane")
    {
        var hx = width * 0.5f;
        var hz = depth * 0.5f;
        // Starting at +Z and turning through +X to -Z makes the winding face up; a uvRepeat of 3
        // runs both coordinates from 0 to 3, whatever the sides measure.
        return new Mesh(
            name,
            [new(-hx, 0, hz), new(hx, 0, hz), new(hx, 0, -hz), new(-hx, 0, -hz)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [new(0, uvRepeat), new(uvRepeat, uvRepeat), new(uvRepeat, 0), new(0, 0)],
            [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>An upright rectangle in XY facing +Z.</summary>
    public static Mesh Quad(float width, float height, string name = "Quad")
    {
        var hx = width * 0.5f;
        var hy = height * 0.5f;
        return new Mesh(
            name,
            [new(-hx, -hy, 0), new(hx, -hy, 0), new(hx, hy, 0), new(-hx, hy, 0)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A cylinder along Y with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, string name = "Cylinder")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var hy = height * 0.5f;
        // Runs one step past the last segment: the closing pair repeats the first position but has
        // u = 1 instead of 0, so the texture doesn't run backwards across the last strip.
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            // The minus on Z makes rising angles turn counter-clockwise seen from above, which the
            // index order below relies on.
            var n = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            positions.Add((n * radius) + new Vector3(0, -hy, 0));
            positions.Add((n * radius) + new Vector3(0, hy, 0));
            normals.Add(n);
            normals.Add(n);
            uvs.Add(new Vector2((float)i / segments, 1));
            uvs.Add(new Vector2((float)i / segments, 0));
        }

        for (var i = 0; i < segments; i++)
        {
            // Each step added a bottom vertex and then a top one, so b is the bottom, b + 1 the
            // top, and b + 2 and b + 3 the next pair.
            var b = i * 2;
            indices.AddRange([b, b + 2, b + 3, b, b + 3, b + 1]);
        }

        // Caps get their own rim vertices because their normals point along Y, not outwards like
        // the side's.
        foreach (var (y, ny) in new[] { (hy, 1f), (-hy, -1f) })
        {
            var centre = positions.Count;
            positions.Add(new Vector3(0, y, 0));
            normals.Add(new Vector3(0, ny, 0));
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                positions.Add(new Vector3(MathF.Cos(a) * radius, y, -MathF.Sin(a) * radius));
                normals.Add(new Vector3(0, ny, 0));
                uvs.Add(new Vector2(0.5f + (MathF.Cos(a) * 0.5f), 0.5f + (MathF.Sin(a) * 0.5f)));
            }

            for (var i = 0; i < segments; i++)
            {
                // The rim order is the same for both caps, so the bottom one swaps its last two
                // indices to face down.
                if (ny > 0)
                {
                    indices.AddRange([centre, centre + 1 + i, centre + 2 + i]);
                }
                else
                {
                    indices.AddRange([centre, centre + 2 + i, centre + 1 + i]);
                }
            }
        }

        return new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, int rings = 10, int segments = 16, string name = "Sphere")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            // phi goes from 0 at the top pole to pi at the bottom one, so v = r / rings grows
            // downwards.
            var phi = MathF.PI * r / rings;
            // The extra column closes the seam with u = 1, as on the cylinder.
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }

        // Vertices per ring, seam included: the default 16 segments give 17, and 11 rows of them
        // make 187 vertices.
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * stride) + s;
                var b = a + stride;
                // Here b lies directly below a; at the poles one triangle of each pair collapses
                // to no area, because a whole row shares one point there.
                indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        return new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
    }
}
