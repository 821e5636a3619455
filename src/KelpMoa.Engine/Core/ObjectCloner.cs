/*
 * Copies an object tree in passes that depend on their order. CopyTree builds the copy outside any
 * world and records each source and its copy in a map; Remap then uses the finished map to
 * redirect fields. Only after that does Clone bring the tree into the world and start each
 * component's lifecycle. The map is returned so the caller can look up the copy of the object it
 * asked for.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace KelpMoa.Engine;

/// <summary>
/// Deep copy of a game object tree. Components are copied field by field; fields that point at objects or
/// components inside the copied tree are redirected to their copies, other references are shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _referenceFields = new();

    private static readonly MethodInfo _memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Dictionary<EngineObject, EngineObject> Clone(GameObject source, World world, Transform? parent,
        bool worldPositionStays)
    {
        var map = new Dictionary<EngineObject, EngineObject>();
        var clones = new List<Component>();
        var root = CopyTree(source, map, clones);
        // Must follow the whole copy: a field may point at an object further down the tree that
        // was not yet in the map.
        Remap(clones, map);

        // The copy was built outside any world; bring the whole tree in, then run its lifecycle in tree order.
        Adopt(root, world);
        // The copy was created without a world, so its constructor did not add it to the scene's
        // roots.
        world.Scene.AddRoot(root);
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
        foreach (var component in clones)
        {
            // OnCloned comes first because Register runs Awake at once, and Awake should see
            // renewed state.
            component.OnCloned();
            world.Scheduler.Register(component);
        }
        return map;
    }

    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map, List<Component> clones)
    {
        var copy = GameObject.CreateTemplate(source.Name, source.Transform is RectTransform);
        copy.SetActive(source.ActiveSelf);
        source.Transform.CopyPlacementTo(copy.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            // Runs no constructor and copies references as they are, so lists and other plain
            // objects stay shared with the source until OnCloned replaces them.
            var clone = (Component)_memberwiseClone.Invoke(component, null)!;
            // The flags came over with the copy; a clone left marked as started would be skipped
            // by RunStarts.
            clone.Awoken = false;
            clone.Started = false;
            copy.AttachClone(clone);
            map[component] = clone;
            clones.Add(clone);
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(child.GameObject, map, clones);
            copy.Transform.AttachChildForClone(childCopy.Transform);
        }
        return copy;
    }

    private static void Remap(List<Component> clones, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var clone in clones)
        {
            foreach (var field in _referenceFields.GetOrAdd(clone.GetType(), FindReferenceFields))
            {
                // Targets outside the tree are not in the map, so those fields keep pointing at
                // the shared object.
                if (field.GetValue(clone) is EngineObject target && map.TryGetValue(target, out var copy))
                    field.SetValue(clone, copy);
            }
        }
    }

    private static void Adopt(GameObject go, World world)
    {
        go.World = world;
        foreach (var child in go.Transform.Children) Adopt(child.GameObject, world);
    }

    private static FieldInfo[] FindReferenceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Climbs level by level because GetFields on a derived type omits its bases' private
        // fields. It stops at Component, whose GameObject is set by AttachClone.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(EngineObject).IsAssignableFrom(f.FieldType)) fields.Add(f);
        }
        return fields.ToArray();
    }
}
