using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// Collects vertex-coloured boxes and quads into one mesh. The city bakes its static geometry this way so
/// that thousands of parts share a handful of materials and meshes.
/// </summary>
internal sealed class CityMeshBuilder
{
    /// <summary>The window backend takes at most 65535 vertices per source mesh; stay clear of it.</summary>
    public const int VertexBudget = 60000;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;

    public bool IsEmpty => _positions.Count == 0;

    /// <summary>
    /// A rectangle centred on <paramref name="centre"/> spanning ±<paramref name="halfU"/> and ±<paramref name="halfV"/>;
    /// it faces along cross(U, V), the side from which its corners run counter-clockwise.
    /// </summary>
    public void AddQuad(Vector3 centre, Vector3 halfU, Vector3 halfV, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(halfU, halfV));
        var start = _positions.Count;
        _positions.Add(centre - halfU - halfV);
        _positions.Add(centre + halfU - halfV);
        _positions.Add(centre + halfU + halfV);
        _positions.Add(centre - halfU + halfV);
        for (var i = 0; i < 4; i++)
        {
            _normals.Add(normal);
            _colors.Add(color);
        }

        _uvs.Add(new Vector2(0, 1));
        _uvs.Add(new Vector2(1, 1));
        _uvs.Add(new Vector2(1, 0));
        _uvs.Add(new Vector2(0, 0));
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
        _indices.Add(start);
        _indices.Add(start + 2);
        _indices.Add(start + 3);
    }

    /// <summary>A flat rectangle on the ground at height <paramref name="y"/>, facing up.</summary>
    public void AddGroundQuad(float minX, float minZ, float maxX, float maxZ, float y, Color color) =>
        AddQuad(
            new Vector3((minX + maxX) * 0.5f, y, (minZ + maxZ) * 0.5f),
            new Vector3((maxX - minX) * 0.5f, 0, 0),
            new Vector3(0, 0, -(maxZ - minZ) * 0.5f),
            color);

    /// <summary>An axis-aligned box turned by <paramref name="yaw"/> radians about Y; the bottom face is left out unless asked for.</summary>
    public void AddBox(Vector3 centre, Vector3 size, Color color, float yaw = 0f, bool bottom = false) =>
        AddBox(centre, size, color, color, yaw, bottom);

    /// <summary>As <see cref="AddBox(Vector3, Vector3, Color, float, bool)"/> with its own colour for the top face (roofs).</summary>
    public void AddBox(Vector3 centre, Vector3 size, Color sides, Color top, float yaw = 0f, bool bottom = false)
    {
        var h = size * 0.5f;
        var rotation = yaw == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        foreach (var face in BoxFaces.All)
        {
            if (face.Normal.Y < 0f && !bottom)
            {
                continue;
            }

            var (c, du, dv) = face.On(h);
            AddQuad(
                centre + Vector3.Transform(c, rotation),
                Vector3.Transform(du, rotation),
                Vector3.Transform(dv, rotation),
                face.Normal.Y > 0f ? top : sides);
        }
    }

    /// <summary>A box given by its corners (axis-aligned).</summary>
    public void AddBoxBetween(Vector3 min, Vector3 max, Color color, bool bottom = false) =>
        AddBox((min + max) * 0.5f, max - min, color, 0f, bottom);

    /// <summary>An upright prism (a cheap cylinder) standing on <paramref name="foot"/>, capped on top only.</summary>
    public void AddPrism(Vector3 foot, float radius, float height, int sides, Color color)
    {
        var top = new Vector3(0, height, 0);
        for (var k = 0; k < sides; k++)
        {
            var a0 = MathF.Tau * k / sides;
            var a1 = MathF.Tau * (k + 1) / sides;
            var p0 = foot + new Vector3(MathF.Cos(a0) * radius, 0, -MathF.Sin(a0) * radius);
            var p1 = foot + new Vector3(MathF.Cos(a1) * radius, 0, -MathF.Sin(a1) * radius);
            var mid = (a0 + a1) * 0.5f;
            var normal = new Vector3(MathF.Cos(mid), 0, -MathF.Sin(mid));
            var start = _positions.Count;
            _positions.Add(p0);
            _positions.Add(p1);
            _positions.Add(p1 + top);
            _positions.Add(p0 + top);
            for (var i = 0; i < 4; i++)
            {
                _normals.Add(normal);
                _uvs.Add(Vector2.Zero);
                _colors.Add(color);
            }

            _indices.Add(start);
            _indices.Add(start + 1);
            _indices.Add(start + 2);
            _indices.Add(start);
            _indices.Add(start + 2);
            _indices.Add(start + 3);
        }

        var capStart = _positions.Count;
        for (var k = 0; k < sides; k++)
        {
            var a = MathF.Tau * k / sides;
            _positions.Add(foot + top + new Vector3(MathF.Cos(a) * radius, 0, -MathF.Sin(a) * radius));
            _normals.Add(Vector3.UnitY);
            _uvs.Add(Vector2.Zero);
            _colors.Add(color);
        }

        for (var k = 1; k < sides - 1; k++)
        {
            _indices.Add(capStart);
            _indices.Add(capStart + k);
            _indices.Add(capStart + k + 1);
        }
    }

    /// <summary>Bakes a mesh in with a transform, painted in one colour (vertex colours multiply when it has them).</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 world, Color color)
    {
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var start = _positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], world));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(mesh.Uvs[i]);
            _colors.Add(mesh.Colors is { } colors ? colors[i] * color : color);
        }

        var mirrored = world.GetDeterminant() < 0f;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            _indices.Add(start + indices[i]);
            _indices.Add(start + (mirrored ? indices[i + 2] : indices[i + 1]));
            _indices.Add(start + (mirrored ? indices[i + 1] : indices[i + 2]));
        }
    }

    public Mesh Build(string name) => new(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices], [.. _colors]);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
    }
}
