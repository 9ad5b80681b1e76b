using System.Collections;
using Kavir.Engine.Services;

namespace Kavir.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The runtime calls, in order: <see cref="Awake"/> when the component
/// first becomes part of an active object in a loaded scene, <see cref="OnEnable"/>, <see cref="Start"/> before its
/// first frame, then <see cref="FixedUpdate"/> every physics step and <see cref="Update"/> / <see cref="LateUpdate"/>
/// every frame; <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end. Work it schedules runs on game time
/// and stops for good when it is disabled or destroyed or its scene unloads.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public GameRuntime Runtime => GameObject.Runtime;
    public GameTime Time => Runtime.Time;
    public EngineServices Services => Runtime.Services;
    public Input.InputState Input => Runtime.Input;
    public ILog Log => Runtime.Services.Log;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool IsLive { get; set; }
    /// <summary>True while <see cref="Awake"/> runs, so work asked for there is kept.</summary>
    internal bool InAwake { get; set; }
    /// <summary>Whether timers and sequences may be started now: while live, or while waking up.</summary>
    internal bool CanSchedule => IsLive || (InAwake && enabled && !IsDestroyed);
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject != null && GameObject.ActiveInHierarchy && Awoken && !IsDestroyed)
            {
                if (value) Runtime.Enable(this);
                else Runtime.Disable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && IsLive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made from a template, before it is activated; reset per-copy state here.</summary>
    protected internal virtual void OnCloned() { }

    // ---- scheduling -------------------------------------------------------------------------------------

    /// <summary>Runs an action once, after a number of game seconds.</summary>
    public ScheduledWork After(float seconds, Action action) => Runtime.Scheduler.Add(this, seconds, -1, action);

    /// <summary>Runs an action every interval game seconds, the first time after firstDelay.</summary>
    public ScheduledWork Every(float firstDelay, float interval, Action action)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval));
        return Runtime.Scheduler.Add(this, firstDelay, interval, action);
    }

    /// <summary>Runs a sequence up to its first wait now, then resumes it as its waits end.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Scheduler.StartCoroutine(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Cancel();

    /// <summary>Cancels every timer and sequence this component started.</summary>
    public void StopAllScheduled() => Runtime.Scheduler.CancelOwnedBy(this);

    /// <summary>
    /// Hands an asynchronous result back to the main loop: the continuation runs between frames, in the order the
    /// tasks finished, unless this component has been destroyed by then.
    /// </summary>
    public void Then<T>(Task<T> task, Action<T> continuation) => Runtime.MainThread.When(task, result =>
    {
        if (!IsDestroyed && !GameObject.IsDestroyed) continuation(result);
    });

    // ---- conveniences -----------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();
    public GameObject? Find(string nameOrPath) => Runtime.Find(nameOrPath);
    public void Destroy(GameObject target) => Runtime.Destroy(target);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        GameObject = null!;
        Awoken = Started = StartQueued = IsLive = InAwake = IsDestroyed = false;
    }

    public override string ToString() => $"{GetType().Name} on {GameObject?.Path}";
}
