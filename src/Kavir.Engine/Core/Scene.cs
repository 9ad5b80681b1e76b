namespace Kavir.Engine;

/// <summary>A tree of scene objects with a name. The runtime holds one active scene and one kept across loads.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public string Name { get; }
    public GameRuntime Runtime { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Creates an empty object at the root of this scene, or under a parent.</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent?.GameObject.Scene ?? this);
        if (parent != null) go.Transform.SetParent(parent, false);
        else go.Scene.AddRoot(go);
        return go;
    }

    /// <summary>An object by "A/B/C" path from a root, or else the first object of that name, depth first.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2);
            foreach (var r in roots)
                if (r.Name == parts[0] && r.Transform.Find(parts[1]) is { } t) return t.GameObject;
        }
        for (var i = 0; i < roots.Count; i++)
            if (FindByName(roots[i], nameOrPath) is { } found) return found;
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (go.Name == name) return go;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindByName(t.GetChild(i).GameObject, name) is { } found) return found;
        return null;
    }

    /// <summary>Every object of the scene, depth first; a snapshot, so the scene may change while it is walked.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var list = new List<GameObject>();
        for (var i = 0; i < roots.Count; i++) roots[i].CollectInto(list);
        return list;
    }

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);
    internal void ClearRoots() => roots.Clear();

    public override string ToString() => Name;
}
