/*
 * Extracts the frustum planes from a view-projection matrix once, then tests axis-aligned boxes
 * against them. The test is conservative: a box near a frustum corner can pass although it lies
 * outside.
 */
using System.Numerics;

namespace CityPatrol.RaylibBaseline;

/// <summary>The six planes of a view-projection (System.Numerics, row vectors, depth 0..1), normals pointing inwards.</summary>
internal readonly struct ReplayFrustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public ReplayFrustum(in Matrix4x4 m)
    {
        // With row vectors each clip coordinate is a dot product with a matrix column, so x, y, z
        // and w are the columns.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(w + x);
        _right = Make(w - x);
        _bottom = Make(w + y);
        _top = Make(w - y);
        // Depth starts at 0, so the near plane is z >= 0 alone, not w + z >= 0.
        _near = Make(z);
        _far = Make(w - z);
    }

    /// <summary>False only when the box lies wholly behind one plane.</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max)
        && Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    private static bool Inside(in Plane p, Vector3 min, Vector3 max)
    {
        // Picks the box corner furthest along the normal; if even that is behind the plane, the
        // whole box is. A normal of (1, 0, 0) picks max.X.
        var corner = new Vector3(p.Normal.X >= 0f ? max.X : min.X, p.Normal.Y >= 0f ? max.Y : min.Y, p.Normal.Z >= 0f ? max.Z : min.Z);
        return Vector3.Dot(p.Normal, corner) + p.D >= 0f;
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
