using Kavir.Engine.Audio;
using Kavir.Engine.Input;
using Kavir.Engine.Physics;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir.Engine;

/// <summary>
/// The game loop without a window. Each <see cref="Tick"/> runs one frame: continuations of finished requests,
/// the physics steps the frame owes, pointer events, Update of every enabled component, due timers and sequences,
/// LateUpdate, then scene changes asked for during the frame.
/// </summary>
public sealed class GameRuntime
{
    private readonly IClock clock;
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<Component> live = new();
    private readonly List<Component> pendingStart = new();
    private bool liveDirty;
    private double lastNow = double.NaN;
    private double fixedAccumulator;
    private string? pendingScene;
    private bool loadingScene;
    private Scene? building;
    private readonly List<GameObject> keptWhileBuilding = new();
    private bool inFrame;
    private Action<Exception>? reportLoopFailure;

    public GameRuntime(IClock clock, EngineServices services)
    {
        this.clock = clock;
        Services = services;
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld();
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
        Persistent = new Scene(this, "KeptAcrossScenes") { IsLoaded = true };
        ActiveScene = new Scene(this, "Empty") { IsLoaded = true };
    }

    public EngineServices Services { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Scheduler Scheduler { get; }
    public MainThreadQueue MainThread { get; } = new();
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public UISystem UI { get; }
    public RenderSettings Render { get; } = new();
    public Scene ActiveScene { get; private set; }
    /// <summary>Objects kept across scene changes.</summary>
    public Scene Persistent { get; }
    public IClock Clock => clock;

    /// <summary>The window's size in pixels; the window keeps it current.</summary>
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>Raised when a component throws; the frame goes on.</summary>
    public event Action<Component?, Exception>? ComponentFailed;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<Scene> LoadedScenes { get { yield return ActiveScene; yield return Persistent; } }

    // ---- scenes ------------------------------------------------------------------------------------------

    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;
    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);
    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    /// <summary>Unloads the active scene and builds the named one. Asked for inside a frame, or while a scene is
    /// being loaded (from an Awake), it happens at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (inFrame || loadingScene) { pendingScene = name; return; }
        DoLoadScene(name);
    }

    private void DoLoadScene(string name)
    {
        loadingScene = true;
        try
        {
            var old = ActiveScene;
            foreach (var root in old.Roots.ToArray()) DestroyNow(root);
            old.ClearRoots();
            old.IsLoaded = false;

            var scene = new Scene(this, name);
            ActiveScene = scene;
            building = scene;
            try { sceneBuilders[name](scene); }
            finally { building = null; }

            // Objects the scene's code asked to keep move now, and wake with the rest.
            var kept = keptWhileBuilding.ToArray();
            keptWhileBuilding.Clear();
            foreach (var go in kept)
            {
                if (go.IsDestroyed || go.Scene != scene || go.Transform.Parent != null) continue;
                scene.RemoveRoot(go);
                go.SetSceneForRoot(Persistent);
                Persistent.AddRoot(go);
            }

            scene.IsLoaded = true;
            // Every object is built before any wakes, so Awake sees the fields set by the scene's code.
            foreach (var root in scene.Roots.ToArray())
                if (root.ActiveInHierarchy) ActivateObject(root);
            foreach (var go in kept)
                if (go.Scene == Persistent && go.ActiveInHierarchy) ActivateObject(go);
            SceneLoaded?.Invoke(scene);
        }
        finally { loadingScene = false; }
    }

    /// <summary>Moves a root object into the scene kept across loads. Called while a scene is being built, the
    /// move happens once the build is done, so the object wakes with the rest of the scene.</summary>
    public void KeepAcrossScenes(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        if (go.Scene == Persistent) return;
        if (building != null && go.Scene == building)
        {
            if (!keptWhileBuilding.Contains(go)) keptWhileBuilding.Add(go);
            return;
        }
        var wasActive = go.ActiveInHierarchy;
        go.Scene.RemoveRoot(go);
        go.SetSceneForRoot(Persistent);
        Persistent.AddRoot(go);
        go.OnHierarchyActiveMaybeChanged(wasActive);
    }

    // ---- finding -----------------------------------------------------------------------------------------

    public GameObject? Find(string nameOrPath) => ActiveScene.Find(nameOrPath) ?? Persistent.Find(nameOrPath);

    /// <summary>The first enabled component of a type on an active object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FirstOfType<T>(ActiveScene, includeInactive) ?? FirstOfType<T>(Persistent, includeInactive);

    /// <summary>Every enabled component of a type on active objects, in scene order (a snapshot).</summary>
    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectOfType(ActiveScene, includeInactive, found);
        CollectOfType(Persistent, includeInactive, found);
        return found;
    }

    private static T? FirstOfType<T>(Scene scene, bool includeInactive) where T : class
    {
        if (!includeInactive && !scene.IsLoaded) return null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (FirstOfType<T>(roots[i], includeInactive) is { } t) return t;
        return null;
    }

    private static T? FirstOfType<T>(GameObject go, bool includeInactive) where T : class
    {
        // An inactive object hides everything below it.
        if (!includeInactive && (!go.ActiveSelf || go.IsDestroyed)) return null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed && (includeInactive || components[i].Enabled)) return t;
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++)
            if (FirstOfType<T>(tr.GetChild(i).GameObject, includeInactive) is { } found) return found;
        return null;
    }

    private static void CollectOfType<T>(Scene scene, bool includeInactive, List<T> found) where T : class
    {
        if (!includeInactive && !scene.IsLoaded) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) CollectOfType(roots[i], includeInactive, found);
    }

    private static void CollectOfType<T>(GameObject go, bool includeInactive, List<T> found) where T : class
    {
        if (!includeInactive && (!go.ActiveSelf || go.IsDestroyed)) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed && (includeInactive || components[i].Enabled)) found.Add(t);
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++) CollectOfType(tr.GetChild(i).GameObject, includeInactive, found);
    }

    // ---- creation from templates and destruction ---------------------------------------------------------

    /// <summary>A deep copy of an object and everything below it, with references inside the copy re-pointed.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = TemplateCopier.Copy(template, parent?.GameObject.Scene ?? ActiveScene);
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
            if (worldPositionStays)
            {
                // Where the template stands in the world, whatever the new parent's pose.
                copy.Transform.Position = template.Transform.Position;
                copy.Transform.Rotation = template.Transform.Rotation;
            }
        }
        else copy.Scene.AddRoot(copy);
        if (copy.ActiveInHierarchy) ActivateObject(copy);
        return copy;
    }

    /// <summary>Destroys an object and its children: OnDisable and OnDestroy run now and its work stops.</summary>
    public void Destroy(GameObject go) => DestroyNow(go);

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        TearDown(c);
        c.GameObject.RemoveComponent(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go.Components.ToArray())
            if (!c.IsDestroyed) TearDown(c);
        go.IsDestroyed = true;
        if (go.Transform.Parent != null) go.Transform.SetParent(null, false);
        go.Scene.RemoveRoot(go);
    }

    /// <summary>A component's end: disabled (OnDisable), marked destroyed, its timers and coroutines stopped, then
    /// OnDestroy if it ever woke, and forgotten by the runtime.</summary>
    private void TearDown(Component c)
    {
        if (c.IsLive) Disable(c);
        c.IsDestroyed = true;
        Scheduler.CancelOwnedBy(c);
        if (c.Awoken) Safe(c, c.OnDestroy);
        OnComponentGone(c);
    }

    // ---- lifecycle ---------------------------------------------------------------------------------------

    internal void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            OnComponentArrived(c);
            c.InAwake = true;
            try { c.Awake(); }
            catch (Exception e) { ReportException(c, e); }
            finally { c.InAwake = false; }
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) { Scheduler.CancelOwnedBy(c); return; }
        }
        if (c.Enabled && !c.IsLive) Enable(c);
    }

    internal void Enable(Component c)
    {
        if (liveDirty) { live.RemoveAll(x => !x.IsLive); liveDirty = false; liveVersion++; }
        c.IsLive = true;
        live.Add(c);
        OnComponentEnabled(c);
        Safe(c, c.OnEnable);
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; pendingStart.Add(c); }
    }

    internal void Disable(Component c)
    {
        if (!c.IsLive)
        {
            // Work asked for in Awake by a component that was turned off before it went live.
            if (c.Awoken) Scheduler.CancelOwnedBy(c);
            return;
        }
        c.IsLive = false;
        liveDirty = true;
        Scheduler.CancelOwnedBy(c);
        OnComponentDisabled(c);
        Safe(c, c.OnDisable);
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        if (nowActive) ActivateObject(go);
        else
            foreach (var g in go.SelfAndDescendants().Reverse())
                foreach (var c in g.Components.ToArray())
                    Disable(c);
    }

    private void ActivateObject(GameObject go)
    {
        foreach (var g in go.SelfAndDescendants())
        {
            if (!g.ActiveInHierarchy) continue;
            foreach (var c in g.Components.ToArray()) Activate(c);
        }
    }

    private void OnComponentArrived(Component c)
    {
        if (c is Collider col) Physics.Register(col);
    }

    private void OnComponentGone(Component c)
    {
        if (c is Collider col) Physics.Unregister(col);
    }

    private void OnComponentEnabled(Component c)
    {
        if (c is AudioSource a) Audio.Register(a);
        else if (c is Rigidbody rb) Physics.Register(rb);
        else if (c is Canvas canvas) UI.Register(canvas);
    }

    private void OnComponentDisabled(Component c)
    {
        if (c is AudioSource a) Audio.Unregister(a);
        else if (c is Rigidbody rb) Physics.Unregister(rb);
        else if (c is Canvas canvas) UI.Unregister(canvas);
    }

    // ---- the frame ---------------------------------------------------------------------------------------

    /// <summary>Advances a manual clock and runs one frame.</summary>
    public void Step(double seconds)
    {
        if (clock is not ManualClock manual) throw new InvalidOperationException("Step needs a manual clock.");
        if (double.IsNaN(lastNow)) lastNow = manual.Now;
        manual.Step(seconds);
        Tick();
    }

    /// <summary>Steps a manual clock for a span of game-clock seconds in frames of the given length.</summary>
    public void Run(double seconds, double frame = 1.0 / 60)
    {
        var n = (int)Math.Ceiling(seconds / frame - 1e-9);
        for (var i = 0; i < n; i++) Step(frame);
    }

    /// <summary>Runs one frame on the clock's time.</summary>
    public void Tick()
    {
        var now = clock.Now;
        var real = double.IsNaN(lastNow) ? 0 : Math.Max(0, now - lastNow);
        lastNow = now;
        var t = Time;
        t.UnscaledDeltaTime = (float)real;
        t.UnscaledTime += real;
        var dt = Math.Min(real, t.MaximumDeltaTime) * t.TimeScale;
        t.DeltaTime = (float)dt;
        t.Time += dt;
        t.FrameCount++;
        inFrame = true;
        try
        {
            MainThread.Drain(reportLoopFailure ??= e => ReportException(null, e));
            RunStarts();

            fixedAccumulator += dt;
            var step = t.FixedDeltaTime;
            while (fixedAccumulator >= step - 1e-9)
            {
                fixedAccumulator -= step;
                t.InFixedStep = true;
                t.DeltaTime = step;
                t.FixedTime += step;
                foreach (var c in Snapshot())
                {
                    if (!c.IsLive || !c.Enabled) continue;
                    try { c.FixedUpdate(); }
                    catch (Exception e) { ReportException(c, e); }
                }
                Physics.Step(step);
                t.InFixedStep = false;
                RunStarts();
            }
            t.DeltaTime = (float)dt;

            UI.ProcessPointer();
            foreach (var c in Snapshot())
            {
                if (!c.IsLive || !c.Started) continue;
                try { c.Update(); }
                catch (Exception e) { ReportException(c, e); }
            }
            Scheduler.Run();
            foreach (var c in Snapshot())
            {
                if (!c.IsLive || !c.Started) continue;
                try { c.LateUpdate(); }
                catch (Exception e) { ReportException(c, e); }
            }
            UI.LateLayout();
            Audio.Advance((float)real);
        }
        finally
        {
            inFrame = false;
            Input.EndFrame();
        }
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            DoLoadScene(name);
        }
    }

    private void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.Started || !c.IsLive) continue;
                c.Started = true;
                Safe(c, c.Start);
            }
        }
    }

    private Component[] snapshot = Array.Empty<Component>();
    private int snapshotVersion = -1, liveVersion;

    private Component[] Snapshot()
    {
        if (liveDirty) { live.RemoveAll(c => !c.IsLive); liveDirty = false; liveVersion++; }
        if (snapshot.Length != live.Count || snapshotVersion != liveVersion) { snapshot = live.ToArray(); snapshotVersion = liveVersion; }
        return snapshot;
    }

    internal void Safe(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal void ReportException(Component? c, Exception e)
    {
        Services.Log.Error($"{(c is null ? "main loop" : c.ToString())}: {e}");
        ComponentFailed?.Invoke(c, e);
    }
}
