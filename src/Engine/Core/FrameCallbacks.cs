using System.Collections.Concurrent;
using System.Reflection;

namespace CityPatrol.Engine.Core;

/// <summary>The per-frame callbacks a component type overrides; decided once per type.</summary>
[Flags]
internal enum FrameCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,

    /// <summary>Not looked up yet.</summary>
    Unknown = -1,
}

internal static class FrameCallbackTable
{
    // Tests run several runtimes on parallel threads, so the shared cache is a concurrent one; it is read only
    // when a component is enabled, never per frame.
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> Cache = new();

    public static FrameCallbacks Of(Type type) => Cache.GetOrAdd(type, static t => Inspect(t));

    private static FrameCallbacks Inspect(Type type)
    {
        var found = FrameCallbacks.None;
        if (Overrides(type, "FixedUpdate"))
        {
            found |= FrameCallbacks.FixedUpdate;
        }

        if (Overrides(type, "Update"))
        {
            found |= FrameCallbacks.Update;
        }

        if (Overrides(type, "LateUpdate"))
        {
            found |= FrameCallbacks.LateUpdate;
        }

        return found;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
