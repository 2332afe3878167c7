using System.Collections;
using System.Reflection;

namespace Ironmaul.Platform;

/// <summary>Scene data that a spawned clone gets its own copy of (materials, records, settings blocks).</summary>
public interface ISceneData
{
    /// <summary>A copy for a clone; the spawner then fixes up the object references inside it.</summary>
    object CloneForSpawn();
}

/// <summary>
/// Clones a subtree with its components and field values. References that pointed inside the template
/// point inside the clone; lists and arrays get their own copies; <see cref="ISceneData"/> is copied.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly object gate = new();

    public static SceneObject Clone(Scene scene, SceneObject template, Transform? parent)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var comps = new Dictionary<Component, Component>();
        var root = CloneTree(scene, template, parent, objects, comps);
        var seen = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var c in comps.Values) Remap(c, objects, comps, seen);
        return root;
    }

    static SceneObject CloneTree(Scene scene, SceneObject src, Transform? parent, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        var o = scene.CreateObject(src.Name, parent);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.SetActiveSilently(src.ActiveSelf);
        o.Transform.CopyLocal(src.Transform);
        objects[src] = o;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = c.CloneShallow();
            comps[c] = copy;
            o.Attach(copy);
        }
        foreach (var child in src.Transform.Children.ToArray())
            CloneTree(scene, child.Owner, o.Transform, objects, comps);
        return o;
    }

    static void Remap(object target, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps, Dictionary<object, object> seen)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = Map(v, objects, comps, seen);
            if (!ReferenceEquals(v, nv)) f.SetValue(target, nv);
        }
    }

    static object? Map(object v, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps, Dictionary<object, object> seen)
    {
        switch (v)
        {
            case SceneObject so: return objects.TryGetValue(so, out var mo) ? mo : so;
            case Transform t: return objects.TryGetValue(t.Owner, out var mt) ? mt.Transform : t;
            case Component c: return comps.TryGetValue(c, out var mc) ? mc : c;
            case string: return v;
            case Delegate: return v;
        }
        if (seen.TryGetValue(v, out var done)) return done;
        if (v is ISceneData data)
        {
            var copy = data.CloneForSpawn();
            seen[v] = copy;
            Remap(copy, objects, comps, seen);
            return copy;
        }
        var type = v.GetType();
        if (v is Array arr && !type.GetElementType()!.IsPrimitive)
        {
            var copy = (Array)arr.Clone();
            seen[v] = copy;
            for (int i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null) copy.SetValue(Map(e, objects, comps, seen), i);
            }
            return copy;
        }
        if (v is Array prim)
        {
            var copy = prim.Clone();
            seen[v] = copy;
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)v;
            // With the room the original has: a behaviour that sizes its scratch list for a fight keeps
            // that in every clone.
            int room = Math.Max(list.Count, (int)type.GetProperty(nameof(List<object>.Capacity))!.GetValue(v)!);
            var copy = (IList)Activator.CreateInstance(type, room)!;
            seen[v] = copy;
            foreach (var e in list) copy.Add(e == null ? null : Map(e, objects, comps, seen));
            return copy;
        }
        return v;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (gate)
        {
            if (fieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsValueType) continue;
                    if (f.GetCustomAttribute<NotClonedAttribute>() != null) continue;
                    list.Add(f);
                }
            return fieldCache[type] = list.ToArray();
        }
    }
}

/// <summary>A field a spawned clone shares with its template as it is (no copy, no fix-up).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
