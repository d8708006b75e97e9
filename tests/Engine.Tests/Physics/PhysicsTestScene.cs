using System.Numerics;
using CityPatrol.Engine.Physics;

namespace CityPatrol.Engine.Tests.Physics;

/// <summary>Small helpers shared by the physics tests: a space, a ground slab, readable trigger events.</summary>
internal static class PhysicsTestScene
{
    public const float Dt = 1f / 60f;

    /// <summary>A static 40 x 1 x 40 slab whose top face is at y = 0.</summary>
    public static BodyHandle AddGround(PhysicsSpace space, object owner) =>
        space.AddBody(
            BodyKind.Static,
            new Vector3(0f, -0.5f, 0f),
            Quaternion.Identity,
            ShapeDesc.Box(new Vector3(20f, 0.5f, 20f)),
            owner);

    public static void Run(PhysicsSpace space, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            space.Step(Dt);
        }
    }

    /// <summary>The pending events as "Enter:trigger/other", then clears them.</summary>
    public static string[] TakeEvents(PhysicsSpace space)
    {
        var events = space.TriggerEvents;
        var result = new string[events.Count];
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            result[i] = $"{e.Kind}:{e.Trigger}/{e.Other}";
        }

        space.ClearTriggerEvents();
        return result;
    }

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot);
    }
}
