using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.Scenes;

/// <summary>Where a world point lands on the window, for interface markers that follow things in the world.</summary>
public static class ScreenProjection
{
    /// <summary>
    /// Projects <paramref name="world"/> through a perspective camera onto a screen of <paramref name="screen"/>
    /// pixels: the pixel (top-left origin) and whether the point is in front of the camera. A point behind the
    /// camera comes back far outside the screen on its own side, below it, so an edge marker held on
    /// the screen's edge still points the right way.
    /// </summary>
    public static bool TryProject(Camera camera, Vector3 world, Vector2 screen, out Vector2 pixel)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        var forward = t.Forward;
        var view = Matrix4x4.CreateLookAt(t.Position, t.Position + forward, t.Up);
        var aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathUtil.ToRadians(Math.Clamp(camera.FieldOfView, 1f, 179f)), aspect, 0.1f, 1000f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        var inFront = clip.W > 1e-4f;
        var w = MathF.Abs(clip.W) > 1e-4f ? MathF.Abs(clip.W) : 1e-4f;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        if (!inFront)
        {
            // Dividing by |w| keeps the side the point lies on; behind is shown low, and pushed far out so it
            // lands on an edge.
            ndc = new Vector2(ndc.X, -MathF.Abs(ndc.Y) - 0.5f) * 1e3f;
        }

        pixel = new Vector2((ndc.X + 1f) * 0.5f * screen.X, (1f - ndc.Y) * 0.5f * screen.Y);
        return inFront;
    }

    /// <summary>
    /// Keeps a point inside a rectangle: a point outside moves towards the rectangle's centre along the line to
    /// it until it meets the edge. Returns whether it had to move.
    /// </summary>
    public static bool ClampToRect(ref Vector2 point, Vector2 min, Vector2 max)
    {
        if (point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y)
        {
            return false;
        }

        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var d = point - centre;
        var sx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var sy = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        point = centre + (d * MathF.Min(MathF.Min(sx, sy), 1f));
        return true;
    }
}
