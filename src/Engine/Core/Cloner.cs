/*
 * Clones in two passes. CopyEntity first builds the whole tree with unfilled components, recording
 * each original and its copy in a map; Clone then fills the components through CopyValue, which
 * redirects references by that map. Filling must wait for the full tree, because a component may
 * refer to an entity or component that is copied later.
 */
using System.Collections;
using System.Reflection;

namespace Knotwick.Engine;

/// <summary>Copies an entity subtree; references to entities and components inside it point to the copy.</summary>
internal static class Cloner
{
    public static Entity Clone(Scene scene, Entity original, Entity parent)
    {
        // Keyed by identity, so a type's own Equals cannot merge two originals.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = CopyEntity(scene, original, parent, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var m in AuthoredMembers.Of(from.GetType()))
                AuthoredMembers.Set(m, to, CopyValue(AuthoredMembers.Get(m, from), map));
            // Sets only the flag; the Enabled setter would also notify the scene's lifecycle.
            // OnCloned then runs with this component's authored members filled, though later pairs
            // are still empty.
            to.SetEnabledSilently(from.Enabled);
            if (to is ICloneAware aware) aware.OnCloned(from);
            scene.RegisterBatchComponent(to);
        }
        return copy;
    }

    private static Entity CopyEntity(Scene scene, Entity src, Entity parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var e = scene.CreateEntity(src.Name, parent);
        e.Tag = src.Tag;
        e.Layer = src.Layer;
        e.SurvivesScreenChanges = src.SurvivesScreenChanges;
        e.SetActiveSelfSilently(src.ActiveSelf);
        e.LocalPosition = src.LocalPosition;
        e.LocalRotation = src.LocalRotation;
        e.LocalScale = src.LocalScale;
        map[src] = e;
        foreach (var c in src.Components)
        {
            // Removed components and children get no map entry, so a reference to one keeps
            // pointing at the original.
            if (c.IsRemoved) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            e.AddComponentUnwoken(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var ch in src.Children)
            if (!ch.IsRemoved) CopyEntity(scene, ch, e, map, pairs);
        return e;
    }

    internal static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // A reference inside the subtree becomes its copy; one to something outside, say a
            // shared target, stays as it is.
            case Entity or Component: return map.TryGetValue(v, out var m) ? m : v;
            case Array arr:
            {
                var na = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map), i);
                return na;
            }
            // Arrays and generic lists are rebuilt even when their items stay the same, so editing
            // the clone's list leaves the original's alone.
            case IList list when v.GetType().IsGenericType:
            {
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) nl.Add(CopyValue(item, map));
                return nl;
            }
        }
        var t = v.GetType();
        // Value types and classes not marked Serializable are returned as they are, so both
        // components share such an object.
        if (t.IsValueType || t.GetCustomAttribute<SerializableAttribute>() is null) return v;
        // a plain authored record: copy it field by field
        var copy = Activator.CreateInstance(t)!;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            f.SetValue(copy, CopyValue(f.GetValue(v), map));
        return copy;
    }
}
