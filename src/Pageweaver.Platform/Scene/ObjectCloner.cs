/*
 * Duplicates a scene object subtree in two passes. The first builds the new objects and components
 * and records each original beside its counterpart; the second copies component fields by
 * reflection, translating references through that record. The order matters because a field may
 * point to something later in the tree, which has no counterpart until the first pass ends. Waking
 * is held throughout, so component callbacks run only once the fields are filled in.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// Deep copies of object trees. Every object and component is copied with its settings; references
/// to objects or components inside the copied tree point to their copies, references outside it
/// (assets, records, other objects) are shared, and lists, arrays and events are copied so copies never share them.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Clone(World world, SceneObject original, SceneObject? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        SceneObject? copy = null;
        world.Lifecycle.Hold();
        try
        {
            copy = CopyTree(original, parent, map, pairs);
            foreach (var (from, to) in pairs)
            {
                CopyFields(from, to, map);
            }

            // The active flags were written raw during the build, so active-in-hierarchy is worked
            // out here. The hold is still on, so this calls no OnEnable; Release does the waking
            // and reads these flags.
            world.Lifecycle.RefreshActive(copy);
        }
        finally
        {
            // Runs on failure too, since an unbalanced hold would stop all later waking. With no
            // copy built there is nothing to wake, hence the empty list.
            world.Lifecycle.Release(copy is null ? [] : [copy]);
        }

        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name, parent, source.Transform is RectTransform)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSelfField(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            // The new object already has its transform, copied and mapped above. A destroyed
            // component gets no map entry, so fields that refer to it keep the original reference.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var added = copy.AddComponent(component.GetType());
            added.Enabled = component.Enabled;
            map[component] = added;
            pairs.Add((component, added));
        }

        foreach (var child in source.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy, map, pairs);
            }
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        var type = from.GetType();
        if (!FieldsByType.TryGetValue(type, out var fields))
        {
            // Threads that race here may each collect the fields, but only one array is stored and
            // used by all.
            fields = FieldsByType.GetOrAdd(type, CollectFields(type));
        }

        foreach (var field in fields)
        {
            field.SetValue(to, Remap(field.GetValue(from), map));
        }
    }

    // A copied list is made as a List<T> of the same T; the list's own type names its constructor.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only List<T> is made here, and a List<T> that exists keeps its constructors.")]
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        // Case order matters: arrays also implement IList, so they must be caught before the list
        // case.
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case ICopiedWithObject copied:
                return copied.CopyForNewObject();
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Clone is shallow, so each element is remapped in turn: [inside, outside, null]
                // becomes [copy of inside, outside, null].
                for (int i = 0; i < arrayCopy.Length; i++)
                {
                    arrayCopy.SetValue(Remap(arrayCopy.GetValue(i), map), i);
                }

                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // The count only sets the capacity; the list starts empty and is filled by Add.
                // Copies are not recorded in the map, so two fields sharing one list end up with
                // separate lists.
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    listCopy.Add(Remap(item, map));
                }

                return listCopy;
            default:
                // Strings, numbers and other types, including dictionaries and classes derived
                // from List, are passed on as they are, with no remapping inside them.
                return value;
        }
    }

    // Each base walked is a component type too, whose fields the trimmer keeps as it keeps the type's own.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base walked is a component type, whose fields Component's annotation keeps.")]
    private static FieldInfo[] CollectFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read separately, with DeclaredOnly preventing repeats. Stopping before
        // Component leaves its own per-instance state alone, which is why CopyTree sets Enabled
        // explicitly.
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NotCopiedAttribute), inherit: false)));
        }

        return fields.ToArray();
    }
}
