/*
 * Copies a template in three passes whose order matters. CopyTree first builds all objects and
 * component clones and records each original with its copy in a map. Remap then rewrites the
 * clones' fields through that map, which must be complete because a field may point at an object
 * later in the tree. OnCloned runs last, so each component sees its whole tree with references
 * already re-pointed.
 */
using System.Collections;
using System.Reflection;

namespace Kavir.Engine;

/// <summary>
/// Deep-copies an object tree. Component fields that point at objects, transforms or components inside the
/// template are re-pointed at their copies; lists and arrays of such references get lists of their own.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Reflection results per concrete component type, shared by all copies and guarded by the lock
    /// in Fields.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Copy(GameObject template, Scene scene)
    {
        // Keys are matched by identity, so a type that overrides Equals cannot make two originals
        // share one copy.
        var objects = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Original, Component Copy)>();
        var root = CopyTree(template, scene, null, objects, copies);
        foreach (var (_, copy) in copies) Remap(copy, objects);
        foreach (var (_, copy) in copies) copy.OnCloned();
        return root;
    }

    private static GameObject CopyTree(GameObject src, Scene scene, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> copies)
    {
        var go = new GameObject(src.Name, scene) { Tag = src.Tag };
        if (!src.ActiveSelf) go.SetActiveSilently(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        // The root has no parent here, and this class does not add it to the scene's roots; that
        // is left to the caller.
        if (parent != null) go.Transform.AttachSilently(parent);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so fields that point at it keep pointing at
            // the original.
            if (c.IsDestroyed) continue;
            // Reference fields of the clone may still lead into the template until Remap has run.
            var copy = c.CloneShallow();
            copy.ResetForClone();
            copy.GameObject = go;
            go.AttachSilently(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        // A parent's components enter the list before its children's, so OnCloned also runs from
        // the root down.
        foreach (var child in src.Transform.Children)
            CopyTree(child.GameObject, scene, go.Transform, map, copies);
        return go;
    }

    /// <summary>
    /// Handles references held directly in a field and those one level inside an array, list, set
    /// or map. Other objects are not searched, so a plain class instance stays as the shallow clone
    /// left it.
    /// </summary>
    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            if (value is GameObject or Transform or Component)
            {
                // A miss means the target lies outside the template, and the copy goes on sharing
                // it.
                if (map.TryGetValue(value, out var mapped)) f.SetValue(copy, mapped);
            }
            else if (value is Array arr)
            {
                // Every array gets its own copy, so changing a copy's table leaves the template's alone.
                var n = (Array)arr.Clone();
                // Arrays of other element types, such as float[], need only the clone; object[] is
                // scanned because it may hold anything.
                if (IsRefType(arr.GetType().GetElementType()!))
                    for (var i = 0; i < n.Length; i++)
                        if (n.GetValue(i) is { } v && map.TryGetValue(v, out var m)) n.SetValue(m, i);
                f.SetValue(copy, n);
            }
            else if (value.GetType() is { IsGenericType: true } type)
            {
                var kind = type.GetGenericTypeDefinition();
                if (kind == typeof(List<>))
                {
                    var n = (IList)Activator.CreateInstance(type)!;
                    // Boxed values never match the identity map and are added unchanged.
                    foreach (var v in (IList)value) n.Add(v != null && map.TryGetValue(v, out var m) ? m : v);
                    f.SetValue(copy, n);
                }
                else if (kind == typeof(Dictionary<,>) || kind == typeof(HashSet<>))
                {
                    // Working state kept in sets and maps must not be shared between copies.
                    f.SetValue(copy, CopyCollection(value, type, map));
                }
            }
        }
    }

    /// <summary>A new set or map with the same comparer; members inside the template are re-pointed.</summary>
    private static object CopyCollection(object value, Type type, Dictionary<object, object> map)
    {
        object Map(object? v) => v != null && map.TryGetValue(v, out var m) ? m : v!;
        if (value is IDictionary d)
        {
            // Without the comparer, a case-insensitive map would turn case-sensitive in the copy.
            // Keys are re-pointed as well as values.
            var n = (IDictionary)Activator.CreateInstance(type, GetComparer(value))!;
            foreach (DictionaryEntry e in d) n[Map(e.Key)] = e.Value is null ? null : Map(e.Value);
            return n;
        }
        var set = Activator.CreateInstance(type, GetComparer(value))!;
        // HashSet<T> has no non-generic Add, so it is called through reflection.
        var add = type.GetMethod("Add")!;
        foreach (var v in (IEnumerable)value) add.Invoke(set, new[] { Map(v) });
        return set;
    }

    private static object? GetComparer(object collection) =>
        collection.GetType().GetProperty("Comparer")?.GetValue(collection);

    private static bool IsRefType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Walks up the base types because GetFields does not return a base class's private
            // fields. Stopping at Component leaves its own fields alone, including the owner that
            // CopyTree has just set.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            fs = list.ToArray();
            FieldCache[type] = fs;
            return fs;
        }
    }
}
