using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view volume, for skipping meshes that cannot be on screen. Built from a
/// System.Numerics view-projection matrix (row vectors, depth 0..1 as its projection helpers make them);
/// plane normals point into the volume.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Clip coordinates are v * M, so each clip axis is a column of M.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(
            Make(w + x),
            Make(w - x),
            Make(w + y),
            Make(w - y),
            Make(z),
            Make(w - z));
    }

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner may pass though unseen).</summary>
    public bool Intersects(in BoundingBox box)
    {
        var min = box.Min;
        var max = box.Max;
        return Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max)
            && Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);
    }

    private static bool Inside(in Plane p, Vector3 min, Vector3 max)
    {
        // The corner furthest along the normal; if even it is behind the plane, the whole box is.
        var corner = new Vector3(
            p.Normal.X >= 0f ? max.X : min.X,
            p.Normal.Y >= 0f ? max.Y : min.Y,
            p.Normal.Z >= 0f ? max.Z : min.Z);
        return Vector3.Dot(p.Normal, corner) + p.D >= 0f;
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
