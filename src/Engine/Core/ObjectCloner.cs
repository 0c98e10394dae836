/*
 * Duplicates a GameObject hierarchy in separate passes that share one map from each original to
 * its copy. CopyObjects builds the inactive hierarchy and fills the map, then RemapFields rewrites
 * component fields through it, then the OnCloned hooks run, and only after that can the copy be
 * activated. The order matters: a field may point to an object copied later, so the map has to be
 * complete before the first field is rewritten.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a live object tree. Component fields are copied member by member; references to objects,
/// transforms and components inside the copied tree are redirected to their copies; arrays and lists are
/// copied (so copies never share a mutable collection); delegates are not copied, because a handler bound
/// to the original would fire for the copy. Everything else (meshes, materials, plain data) is shared,
/// like assets. Components reset anything else in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Keyed by the component's runtime type, so the reflection walk in FieldsOf is not repeated
    /// for each clone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// The prepare callback gets a fully wired but still inactive copy. With comeAlive false the
    /// root stays inactive even if the original was active.
    /// </summary>
    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, Action<GameObject>? prepare = null, bool comeAlive = true)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed '{original.Name}'.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

        // The copy is built inactive so no lifecycle runs while fields are still being wired.
        var root = CopyObjects(original, parent, map, isRoot: true);
        // CopyObjects kept the local pose, which means a new place under another parent: an
        // unparented original at x = 1 copied under an unrotated, unscaled parent at x = 5 would
        // land at 6. This moves it back to 1; scale stays local.
        if (worldPositionStays)
        {
            root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }

        foreach (var pair in map)
        {
            if (pair.Key is Component src && pair.Value is Component dst) RemapFields(src, dst, map);
        }
        // A separate loop, so each hook sees the fields of the whole copied tree already
        // redirected.
        foreach (var pair in map)
        {
            if (pair.Key is Component src && pair.Value is Component dst) dst.InvokeOnCloned(src);
        }

        // Now let the copy come alive with the original's active flag.
        bool active = original.ActiveSelf;
        root.SetActiveSelfRaw(false);
        root.SetActiveInHierarchyRaw(false);
        MarkSubtreeInactive(root);
        prepare?.Invoke(root);
        if (active && comeAlive) root.SetActive(true);
        return root;
    }

    private static GameObject CopyObjects(GameObject src, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var dst = new GameObject(src.Name, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // Children keep their own flag, so one switched off in the original stays off once the
        // root is activated.
        dst.SetActiveSelfRaw(isRoot ? false : src.ActiveSelf);
        dst.SetActiveInHierarchyRaw(false);
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;

        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Skipped components get no map entry, so a field that refers to one keeps pointing at
            // the original.
            if (c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            copy.ResetForClone();
            dst.AttachComponent(copy, runLifecycle: false);
            map[c] = copy;
        }
        var children = src.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsDestroyed) continue;
            CopyObjects(child, dst.Transform, map, isRoot: false);
        }
        return dst;
    }

    private static void MarkSubtreeInactive(GameObject go)
    {
        go.SetActiveInHierarchyRaw(false);
        for (int i = 0; i < go.Transform.ChildCount; i++) MarkSubtreeInactive(go.Transform.GetChild(i).GameObject);
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Private fields of base classes are only returned by the type declaring them, hence the
        // walk upwards. It stops at the engine base classes, whose own fields are not remapped.
        for (var cur = type; cur != null && cur != typeof(Behaviour) && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly reference fields stay in, or a readonly list would be shared with the
                // copy.
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void RemapFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            if (value == null) continue;
            var mapped = MapValue(value, map, f.FieldType);
            // Unchanged values are not written, which relies on the shallow copy already holding
            // them.
            if (!ReferenceEquals(mapped, value)) f.SetValue(dst, mapped);
        }
    }

    /// <summary>
    /// Copied collections are not entered in the map, so two fields sharing one list end up with a
    /// list each.
    /// </summary>
    private static object? MapValue(object value, Dictionary<object, object> map, Type declared)
    {
        if (value is Delegate) return null;
        if (value is GameObject or Transform or Component)
            return map.TryGetValue(value, out var m) ? m : value;
        if (value is Array arr)
        {
            var copy = (Array)arr.Clone();
            var et = arr.GetType().GetElementType()!;
            if (!et.IsValueType && et != typeof(string))
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(MapValue(e, map, et), i);
                }
            return copy;
        }
        // Matches List itself only; a dictionary or a class derived from List falls through and is
        // shared.
        var vt = value.GetType();
        if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(vt, ((ICollection)value).Count)!;
            var et = vt.GetGenericArguments()[0];
            bool refs = !et.IsValueType && et != typeof(string);
            // Nulls are kept so indexes still match: a list of a copied object, null and a
            // delegate becomes its copy, null, null.
            foreach (var e in (IList)value) list.Add(refs && e != null ? MapValue(e, map, et) : e);
            return list;
        }
        _ = declared;
        return value;
    }
}
