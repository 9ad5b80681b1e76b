/*
 * Ties components to a place in the transform tree and to a scene, and decides when they count as
 * active. Changes to the active flag and added components go to the GameRuntime, which runs the
 * lifecycle callbacks; the silent internal methods change state without it. Searches go down or up
 * the tree through Transform and pass over destroyed components.
 */
namespace Kavir.Engine;

/// <summary>A node of a scene: a name, an active flag, a tag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public GameRuntime Runtime => Scene.Runtime;
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// One inactive ancestor is enough to make this false. It is also false until the scene is
    /// marked loaded, which is why objects under construction do not wake early.
    /// </summary>
    public bool ActiveInHierarchy =>
        activeSelf && !IsDestroyed && Scene.IsLoaded && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>"Root/Child/Grandchild".</summary>
    public string Path => Transform.Parent is null ? Name : $"{Transform.Parent.GameObject.Path}/{Name}";

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Read before the flag changes, so only a real change is reported: under an inactive
        // parent both values are false and no callbacks run.
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.GameObject = this;
        components.Add(component);
        // On an active object Awake and OnEnable run before this method returns, so they cannot
        // see fields the caller sets afterwards. Otherwise the component wakes when the object is
        // activated.
        if (ActiveInHierarchy) Runtime.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins, and a disabled component still counts.
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public IEnumerable<T> GetComponents<T>() where T : class =>
        components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first component of a type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        // Copied because the caller runs between yields and may move or destroy children.
        foreach (var child in Transform.Children.ToArray())
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this object itself and ignores active flags.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Walks this object and every object below it.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        // A snapshot, so the tree may change while the caller walks it.
        var list = new List<GameObject>();
        CollectInto(list);
        return list;
    }

    internal void CollectInto(List<GameObject> list)
    {
        // Parents come before their children; the runtime wakes objects in this order and disables
        // them in reverse.
        list.Add(this);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.CollectInto(list);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);
    /// <summary>
    /// Neither sets the component's GameObject nor wakes it; both are left to the caller.
    /// </summary>
    internal void AttachSilently(Component c) => components.Add(c);
    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void MoveToScene(Scene scene)
    {
        // Runtime is reached through Scene, so the whole subtree must move together. Root lists
        // are not touched; the caller updates them.
        foreach (var g in SelfAndDescendants()) g.Scene = scene;
    }

    internal void SetSceneForRoot(Scene scene) => MoveToScene(scene);

    /// <summary>
    /// The caller must pass the state from before its change, as the current one is computed here.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (wasActive == now) return;
        Runtime.OnActiveChanged(this, now);
    }

    public override string ToString() => Path;
}
