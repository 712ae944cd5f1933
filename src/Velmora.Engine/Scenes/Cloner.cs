/*
 * Copies a scene-object tree in two passes that share one map from each original to its copy.
 * CopyTree builds the objects, transforms and components and fills the map; then FixFields goes
 * over each copied component by reflection and swaps references through RemapValue. The passes
 * can't be merged, since a field may point to an object later in the tree that has no copy yet.
 * The runtime supplies the map, and attaches and activates the returned root afterwards.
 */
using System.Collections;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>A field value that knows how to copy itself when its component is instantiated.</summary>
public interface ICloneRemap
{
    /// <summary>Returns a copy in which every reference is passed through <paramref name="remap"/>.</summary>
    object CloneWith(Func<object?, object?> remap);
}

/// <summary>
/// Deep copy of a scene-object tree: new objects and transforms, fresh components copied field by
/// field, and every reference into the copied tree (objects, transforms, components, delegate
/// targets, lists, arrays and dictionaries of them) pointed at its copy.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject src, Dictionary<object, object> map)
    {
        var root = CopyTree(src, null, map);
        // Iterates over a snapshot of the map, which also holds objects and transforms; only
        // component copies have fields to fix.
        foreach (var kv in map.ToArray())
            if (kv.Value is Component c) FixFields(c, map);
        return root;
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(src.Name, parent, src.Transform is UI.RectTransform)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyFrom(src.Transform);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry, so a reference to it keeps pointing at the
            // original.
            if (c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            cc.SceneObject = null!;
            copy.AddComponentRaw(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.children) CopyTree(child.SceneObject, copy.Transform, map);
        return copy;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection doesn't return a base class's private fields, so each level is read
            // separately. The walk stops before Component, whose own fields are not remapped here.
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsPrimitive && !fi.FieldType.IsEnum && fi.FieldType != typeof(string))
                        list.Add(fi);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    static void FixFields(Component c, Dictionary<object, object> map)
    {
        object? Remap(object? v) => RemapValue(v, map);
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            // Other structs are left as they are, so a struct that holds scene references must
            // implement ICloneRemap to have them remapped.
            if (f.FieldType.IsValueType && v is not ICloneRemap) continue;
            var nv = Remap(v);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    internal static object? RemapValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case SceneObject or Transform or Component:
                // A reference that leads outside the copied tree isn't in the map and stays shared
                // with the original.
                return map.TryGetValue(v, out var m) ? m : v;
            case Delegate d: return RemapDelegate(d, map);
            case ICloneRemap r: return r.CloneWith(x => RemapValue(x, map));
            case Array a when !a.GetType().GetElementType()!.IsPrimitive:
            {
                // The array is cloned before its elements are replaced, so the source component's
                // array is unchanged.
                var na = (Array)a.Clone();
                for (int i = 0; i < na.Length; i++) na.SetValue(RemapValue(na.GetValue(i), map), i);
                return na;
            }
            case Array a: return a.Clone();
            case IDictionary dict when v.GetType().IsGenericType:
            {
                var nd = (IDictionary)Activator.CreateInstance(v.GetType())!;
                foreach (DictionaryEntry e in dict) nd[RemapValue(e.Key, map)!] = RemapValue(e.Value, map);
                return nd;
            }
            // Matches List<> exactly; a class derived from it falls to the default case and is
            // shared.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var nl = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) nl.Add(RemapValue(e, map));
                return nl;
            }
            default: return v;
        }
    }

    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate np = part;
            // Rebinds each handler separately: with one handler on a copied component and one on
            // an outside object, only the first moves to the copy. Static handlers have a null
            // target and are kept.
            if (target != null && map.TryGetValue(target, out var nt))
                np = Delegate.CreateDelegate(part.GetType(), nt, part.Method);
            result = Delegate.Combine(result, np);
        }
        return result;
    }
}
