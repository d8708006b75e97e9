using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// The unit shapes every bike is assembled from, made once per running game and shared, so eight bikes
/// upload a handful of meshes instead of hundreds. Parts scale these in their transforms.
/// </summary>
internal sealed class BikeMeshes
{
    private readonly Dictionary<(float, float, float, float), Mesh> _tapered = [];

    private BikeMeshes()
    {
        Cube = MeshFactory.Box(1f, 1f, 1f, "BikeCube");
        Cylinder = MeshFactory.Cylinder(0.5f, 1f, 14, "BikeCylinder");
        Tyre = MeshFactory.Cylinder(0.5f, 1f, 24, "BikeTyre");
        Sphere = MeshFactory.Sphere(0.5f, 10, 16, "BikeSphere");
        Arrow = BuildArrow();
        Quad = MeshFactory.Plane(1f, 1f, 1f, "SkidQuad");
    }

    /// <summary>A 1 m cube centred on the origin.</summary>
    public Mesh Cube { get; }

    /// <summary>A cylinder along Y, 1 m across and 1 m long.</summary>
    public Mesh Cylinder { get; }

    /// <summary>A smoother cylinder for tyres.</summary>
    public Mesh Tyre { get; }

    /// <summary>A sphere 1 m across.</summary>
    public Mesh Sphere { get; }

    /// <summary>The guide arrow: a flat plate 1.4 m long, pointing along -Z.</summary>
    public Mesh Arrow { get; }

    /// <summary>A 1 m ground quad facing up.</summary>
    public Mesh Quad { get; }

    public static BikeMeshes For(GameRuntime runtime)
    {
        var meshes = runtime.TryGetService<BikeMeshes>();
        if (meshes is null)
        {
            meshes = new BikeMeshes();
            runtime.SetService(meshes);
        }

        return meshes;
    }

    /// <summary>
    /// A unit block whose top face is narrowed to <paramref name="topWidth"/> × <paramref name="topDepth"/> of
    /// the bottom and slid by <paramref name="topShift"/> along Z (tanks, fairing noses, tail humps).
    /// <paramref name="frontDrop"/> lowers the top's front (-Z) edge, for sloping noses.
    /// </summary>
    public Mesh Tapered(float topWidth, float topDepth, float topShift, float frontDrop = 0f)
    {
        var key = (topWidth, topDepth, topShift, frontDrop);
        if (!_tapered.TryGetValue(key, out var mesh))
        {
            var hw = topWidth * 0.5f;
            var hd = topDepth * 0.5f;
            Vector3[] corners =
            [
                new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f),
                new(-hw, 0.5f - frontDrop, topShift - hd), new(hw, 0.5f - frontDrop, topShift - hd),
                new(hw, 0.5f, topShift + hd), new(-hw, 0.5f, topShift + hd),
            ];
            mesh = Hexahedron(corners, $"BikeTapered{_tapered.Count}");
            _tapered[key] = mesh;
        }

        return mesh;
    }

    /// <summary>
    /// Six flat faces over eight corners: 0-3 the bottom ring (-x-z, +x-z, +x+z, -x+z), 4-7 the top ring
    /// above them. Each face gets its own vertices and a normal pointing away from the centre.
    /// </summary>
    private static Mesh Hexahedron(Vector3[] c, string name)
    {
        int[][] faces =
        [
            [0, 1, 2, 3], // bottom
            [4, 5, 6, 7], // top
            [0, 1, 5, 4], // front (-Z)
            [3, 2, 6, 7], // back (+Z)
            [0, 3, 7, 4], // left
            [1, 2, 6, 5], // right
        ];
        var centre = Vector3.Zero;
        foreach (var p in c)
        {
            centre += p / c.Length;
        }

        var builder = new TriangleList();
        foreach (var f in faces)
        {
            var faceCentre = (c[f[0]] + c[f[1]] + c[f[2]] + c[f[3]]) * 0.25f;
            var normal = Vector3.Cross(c[f[1]] - c[f[0]], c[f[2]] - c[f[0]]);
            if (normal.LengthSquared() < 1e-12f)
            {
                normal = Vector3.Cross(c[f[2]] - c[f[0]], c[f[3]] - c[f[0]]);
            }

            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, faceCentre - centre) < 0f)
            {
                normal = -normal;
            }

            builder.Quad(c[f[0]], c[f[1]], c[f[2]], c[f[3]], normal);
        }

        return builder.ToMesh(name);
    }

    private static Mesh BuildArrow()
    {
        // One flat plate: the arrow lies on the road and the chase camera always looks down on it.
        var builder = new TriangleList();
        AddArrowPlate(builder, p => new Vector3(p.X, 0f, p.Y), Vector3.UnitY, 0.04f);
        return builder.ToMesh("GuideArrow");
    }

    /// <summary>One arrow outline, 1.4 m long with its tip at -Z, extruded ±<paramref name="half"/> along <paramref name="across"/>.</summary>
    private static void AddArrowPlate(TriangleList builder, Func<Vector2, Vector3> place, Vector3 across, float half)
    {
        Vector2[] outline =
        [
            new(-0.17f, 0.7f), new(0.17f, 0.7f), new(0.17f, 0f), new(0.45f, 0f), new(0f, -0.7f), new(-0.45f, 0f), new(-0.17f, 0f),
        ];
        Vector3 Top(Vector2 p) => place(p) + (across * half);
        Vector3 Bottom(Vector2 p) => place(p) - (across * half);

        // Shaft and head on both faces.
        foreach (var (face, n) in new[] { (true, across), (false, -across) })
        {
            Func<Vector2, Vector3> at = face ? Top : Bottom;
            builder.Triangle(at(outline[0]), at(outline[1]), at(outline[2]), n);
            builder.Triangle(at(outline[0]), at(outline[2]), at(outline[6]), n);
            builder.Triangle(at(outline[3]), at(outline[4]), at(outline[5]), n);
        }

        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;

            // The outline runs clockwise in its own plane, so this side faces out of the plate.
            var outward = Vector3.Normalize(place(new Vector2(-edge.Y, edge.X)) - place(Vector2.Zero));
            builder.Quad(Bottom(a), Bottom(b), Top(b), Top(a), outward);
        }
    }

    /// <summary>Collects flat-shaded triangles, winding each counter-clockwise seen from its normal's side.</summary>
    private sealed class TriangleList
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f)
            {
                (b, c) = (c, b);
            }

            var start = _positions.Count;
            _positions.AddRange([a, b, c]);
            _normals.AddRange([normal, normal, normal]);
            _uvs.AddRange([new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f)]);
            _indices.AddRange([start, start + 1, start + 2]);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        public Mesh ToMesh(string name) => new(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices]);
    }
}
