/*
 * Copies an object tree in two passes. CloneTree first creates the objects and their components,
 * recording each original and its copy in a shared map. Copy then runs CopyFields over the
 * component pairs, and MapValue looks up or builds the value for each field. The passes can't be
 * merged, because a field may refer to a component later in the tree, which has no copy until the
 * whole tree is built.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityPatrol.Engine.Core;

/// <summary>
/// Deep copy of an object tree for <see cref="GameRuntime.Instantiate(GameObject, Transform?)"/>.
/// Field values are copied by these rules: references to objects and components inside the copied tree
/// point into the copy; references outside it stay as they are; arrays, lists and [Serializable] plain
/// records are copied element by element under the same rules; other reference types (meshes, clips,
/// fonts) are shared. Fields marked [NonSerialized] and delegate fields (listeners) are not copied.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Field lists are reused between copies; the weak keys don't keep a type loaded.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = [];

    public static GameObject Copy(GameRuntime runtime, GameObject original, Transform? parent)
    {
        // Keys compare by identity, so two separate records that count as equal still get a copy
        // each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneTree(runtime, original, parent, map, pairs, original.Name + "(Clone)");
        foreach (var (source, copy) in pairs)
        {
            CopyFields(source, copy, source.GetType(), map);
        }

        return root;
    }

    private static GameObject CloneTree(
        GameRuntime runtime,
        GameObject source,
        Transform? parent,
        Dictionary<object, object> map,
        List<(Component, Component)> pairs,
        string name)
    {
        var go = runtime.CreateObject(name);
        go.Tag = source.Tag;
        go.Layer = source.Layer;
        go.IsStatic = source.IsStatic;
        go.SetActive(source.ActiveSelf);
        go.Transform.CopyLocalFrom(source.Transform);
        // The local placement was copied just above and must stay as it is: a child at local (1,
        // 0, 0) is also at (1, 0, 0) under its new parent.
        if (parent is not null)
        {
            go.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        map[source] = go;
        map[source.Transform] = go.Transform;
        foreach (var component in source.Components)
        {
            // The new object already has its own transform, mapped above. A destroyed component
            // gets no map entry, so a field that refers to it goes on pointing at the original.
            if (component is Transform || component.Destroyed)
            {
                continue;
            }

            // Needs a parameterless constructor, which may be non-public; the values it sets
            // remain in fields that CopyFields skips.
            var copy = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            // Set by hand because FieldsOf stops before Component's own fields.
            copy.Enabled = component.Enabled;
            go.AddComponent(copy);
            map[component] = copy;
            pairs.Add((component, copy));
        }

        foreach (var child in source.Transform.Children)
        {
            CloneTree(runtime, child.GameObject, go.Transform, map, pairs, child.GameObject.Name);
        }

        return go;
    }

    private static void CopyFields(object source, object target, Type type, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(type))
        {
            field.SetValue(target, MapValue(field.GetValue(source), map));
        }
    }

    private static object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
        }

        // Comes before the type checks, so that references into the tree are redirected and a
        // record or list met again yields the same copy.
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        var type = value.GetType();
        if (value is GameObject or Component || type.IsPrimitive || type.IsEnum || value is Delegate)
        {
            return value;
        }

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            // These elements hold no references to redirect, so a shallow clone is enough.
            if (elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string))
            {
                return array.Clone();
            }

            var copy = Array.CreateInstance(elementType, array.Length);
            // Recorded before it is filled, so an element that leads back to this array finds the
            // copy instead of recursing without end. Lists and records below do the same.
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(MapValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            foreach (var item in (IList)value)
            {
                list.Add(MapValue(item, map));
            }

            return list;
        }

        if (type.IsValueType)
        {
            // A boxed copy, with any references inside it mapped too.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            // Writes into the box itself. It isn't put in the map, since reading a struct field
            // makes a new box each time.
            CopyFields(value, boxed, type, map);
            return boxed;
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            // No constructor runs, so skipped fields start as zero or null.
            var record = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = record;
            CopyFields(value, record, type, map);
            return record;
        }

        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetValue(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Goes level by level because reflection on a derived type leaves out its bases' private
        // fields. For B : A : Component this gives B's fields, then A's.
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                fields.Add(f);
            }
        }

        return fields.ToArray();
    });
}
