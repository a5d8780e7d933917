/*
 * Copies an object tree in passes that share one map from each original to its copy. CopyTree
 * creates the objects and bare components and fills the map, CopyFields then moves field values
 * across while Remap swaps mapped references, and only afterwards are the components attached and
 * the root activated. The field pass needs the finished map, because a field may refer to an
 * object anywhere in the tree. Between the last two passes pendingOwner holds each new component's
 * object until OwnerOf takes it out.
 */
using System.Collections;
using System.Reflection;

namespace Tintly.Engine;

/// <summary>Marks a component field that a copy of a template must not take over (caches, runtime state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Copies a template: its children, components and field values. References to objects and
/// components inside the template point to their copies; everything else is shared.
/// </summary>
static class Cloner
{
    public static SceneObject Clone(SceneObject template, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // build the object tree first, inactive, so no lifecycle runs on half-copied components
        var copy = CopyTree(template, parent, map, isRoot: true);
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc) CopyFields(sc, (Component)dst, map);
        foreach (var (src, dst) in map.ToArray())
            if (src is Component && dst is Component dc) OwnerOf(dc).AddComponent(dc);
        if (template.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map, bool isRoot)
    {
        var dst = new SceneObject(src.Name, null);
        // The inactive root keeps the whole copy inactive in the hierarchy, so children can take
        // their own flag at once.
        if (isRoot) dst.SetActive(false);
        else dst.SetActive(src.ActiveSelf);
        if (parent != null) dst.SetParent(parent, false);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        // Destroyed components and children are skipped below and get no entry, so a reference to
        // one still points at the original.
        map[src] = dst;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.sceneObject = dst; // attached for real after the fields are copied
            map[c] = nc;
        }
        foreach (var ch in src.Children)
        {
            if (ch.IsDestroyed) continue;
            CopyTree(ch, dst, map, false);
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        dst.Enabled = src.Enabled;
        // Reflection does not return a base class's private fields, so each level is asked for its
        // own. Stopping before Component leaves the copy its own order and lifecycle flags.
        for (var t = src.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A readonly value field keeps what the copy's constructor gave it; a readonly
                // reference, such as a list, is still replaced.
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                var v = f.GetValue(src);
                f.SetValue(dst, Remap(v, map));
            }
        }
        // detach the placeholder so AddComponent attaches it properly
        dst.sceneObject = null;
        pendingOwner[dst] = (SceneObject)map[src.sceneObject!];
    }

    static readonly Dictionary<Component, SceneObject> pendingOwner = new(ReferenceEqualityComparer.Instance);

    static object? Remap(object? v, Dictionary<object, object> map)
    {
        // Lists are rebuilt item by item, nested lists included. Other arrays are cloned
        // shallowly, so a List<Component>[] gets a new array holding the template's own lists.
        // Dictionaries and plain class instances fall to the default and stay shared.
        switch (v)
        {
            case null: return null;
            case SceneObject or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case Array a when a.GetType().GetElementType() is { } et && (typeof(SceneObject).IsAssignableFrom(et) || typeof(Component).IsAssignableFrom(et)):
                var na = Array.CreateInstance(et, a.Length);
                for (int i = 0; i < a.Length; i++) na.SetValue(Remap(a.GetValue(i), map), i);
                return na;
            case Array a:
                return a.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) nl.Add(Remap(item, map));
                return nl;
            default:
                return v;
        }
    }

    /// <summary>
    /// Removes the entry as it reads it, so a second call for the same component answers from its
    /// SceneObject.
    /// </summary>
    internal static SceneObject OwnerOf(Component c) => pendingOwner.Remove(c, out var o) ? o : c.SceneObject;
}
