using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.City;

/// <summary>Solid, never-moving box colliders for the city: an object each, marked static, tagged for queries.</summary>
internal static class StaticColliders
{
    /// <summary>
    /// The centre is local to the parent, and yaw is in radians about the vertical axis.
    /// </summary>
    public static BoxCollider Add(SceneContext ctx, GameObject parent, string name, string tag, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = ctx.Create(name, parent);
        go.IsStatic = true;
        go.Tag = tag;
        go.Transform.LocalPosition = centre;
        if (yaw != 0f)
        {
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }

        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A round post standing on <paramref name="foot"/>: a bike that meets it off-centre slides round it.</summary>
    public static CapsuleCollider AddPost(SceneContext ctx, GameObject parent, string name, string tag, Vector3 foot, float radius, float height)
    {
        var go = ctx.Create(name, parent);
        go.IsStatic = true;
        go.Tag = tag;
        go.Transform.LocalPosition = foot + new Vector3(0f, height * 0.5f, 0f);
        var post = go.AddComponent<CapsuleCollider>();
        post.Radius = radius;
        post.Height = height;
        return post;
    }

    /// <summary>
    /// Each component of min must not exceed max, or the size turns negative. Corners (0, 0, 0) and
    /// (4, 0.2, 10) give centre (2, 0.1, 5).
    /// </summary>
    public static BoxCollider AddBetween(SceneContext ctx, GameObject parent, string name, string tag, Vector3 min, Vector3 max) =>
        Add(ctx, parent, name, tag, (min + max) * 0.5f, max - min);
}
