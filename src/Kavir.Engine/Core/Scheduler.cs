/*
 * Holds each component's timers and iterator sequences and advances them once per Run, timers
 * first. Timers wait for an absolute due time on the game clock, while a sequence keeps a stack of
 * iterators plus a description of what it waits for. Ready tests that wait and Advance steps the
 * stack until it has to wait again. Cancelling only sets a flag, and Run sweeps flagged entries
 * from the lists after firing, so callbacks can cancel work while those lists are being walked.
 */
using System.Collections;

namespace Kavir.Engine;

/// <summary>A timer handed out by <see cref="Component.After"/> or <see cref="Component.Every"/>.</summary>
public sealed class ScheduledWork
{
    internal ScheduledWork(Component owner, double due, double interval, Action action)
    {
        Owner = owner; Due = due; Interval = interval; Action = action;
    }

    public Component Owner { get; }
    internal double Due { get; set; }
    /// <summary>
    /// Zero or less means the timer fires once.
    /// </summary>
    internal double Interval { get; }
    internal Action Action { get; }
    /// <summary>
    /// Breaks ties in DueOrder, because List.Sort is not stable.
    /// </summary>
    internal long Order { get; init; }
    public bool IsCancelled { get; private set; }
    public void Cancel() => IsCancelled = true;
}

/// <summary>What a sequence waits for, besides <c>yield return null</c> (the next frame).</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait Unscaled(float seconds) => new WaitUnscaled(seconds);
    public static Wait For(Task task) => new WaitTask(task);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
}

public sealed class WaitSeconds(float seconds) : Wait { public float Duration { get; } = seconds; }
public sealed class WaitUnscaled(float seconds) : Wait { public float Duration { get; } = seconds; }
public sealed class WaitTask(Task task) : Wait { public Task Task { get; } = task; }
public sealed class WaitUntil(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }

/// <summary>A running sequence started by <see cref="Component.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Nested iterators, innermost on top; only the top one is stepped, and the sequence is done
    /// when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Coroutine(Component owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }
    public Component Owner { get; }
    public bool IsDone { get; internal set; }
    public bool IsCancelled { get; private set; }
    /// <summary>
    /// Null means waiting for a later frame, judged by ResumeFrame. ResumeAt matters only for the
    /// two timed waits, and is read on the clock that belongs to the wait.
    /// </summary>
    internal object? Waiting;
    internal double ResumeAt;
    internal long ResumeFrame;
    public void Cancel() => IsCancelled = true;
}

/// <summary>Timers and sequences of every component, run on game time after the frame's updates.</summary>
public sealed class Scheduler
{
    /// <summary>Slack for float delays on a double clock: work due within it of now is due now.</summary>
    private const double Epsilon = 1e-6;

    private readonly GameRuntime runtime;
    private readonly List<ScheduledWork> timers = new();
    private readonly List<Coroutine> coroutines = new();
    /// <summary>
    /// Scratch list reused between runs to save an allocation per frame; it is empty outside Run.
    /// </summary>
    private readonly List<ScheduledWork> due = new();
    private long nextOrder;

    /// <summary>Earliest first; timers due at the same moment fire in the order they were asked for.</summary>
    private static readonly Comparison<ScheduledWork> DueOrder = (a, b) =>
        a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    internal Scheduler(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// Includes cancelled entries until Run sweeps them out.
    /// </summary>
    public int PendingCount => timers.Count + coroutines.Count;

    internal ScheduledWork Add(Component owner, float delay, double interval, Action action)
    {
        var work = new ScheduledWork(owner, runtime.Time.Time + Math.Max(0, delay), interval, action) { Order = nextOrder++ };
        // An owner that cannot schedule still gets a handle, already cancelled, so callers need no
        // null check.
        if (!owner.CanSchedule) work.Cancel();
        else timers.Add(work);
        return work;
    }

    internal Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.CanSchedule) { co.Cancel(); return co; }
        coroutines.Add(co);
        // The first step runs here, before the caller gets the handle, so a sequence that never
        // has to wait comes back already done.
        Advance(co);
        return co;
    }

    internal void CancelOwnedBy(Component owner)
    {
        foreach (var t in timers) if (t.Owner == owner) t.Cancel();
        foreach (var c in coroutines) if (c.Owner == owner) c.Cancel();
    }

    /// <summary>Fires due timers (in order of their due time) and resumes sequences whose wait is over.</summary>
    internal void Run()
    {
        var now = runtime.Time.Time;
        if (timers.Count > 0)
        {
            // Timers added while firing wait for the next frame.
            var count = timers.Count;
            var anyCancelled = false;
            due.Clear();
            for (var i = 0; i < count; i++)
            {
                var t = timers[i];
                // Epsilon matters because 0.1f widened to double is about 0.1000000015; a clock
                // reading 0.1 would miss it and fire a frame late.
                if (t.IsCancelled) anyCancelled = true;
                else if (t.Due <= now + Epsilon) due.Add(t);
            }
            if (due.Count > 0)
            {
                // Firing turns one-shot timers into cancelled ones, so the sweep below is needed
                // even if nothing was cancelled beforehand.
                anyCancelled = true;
                if (due.Count > 1) due.Sort(DueOrder);
                foreach (var t in due)
                {
                    // An earlier callback in this same pass may have cancelled this timer.
                    if (t.IsCancelled) continue;
                    if (!t.Owner.IsLive) { t.Cancel(); continue; }
                    // Done before the action, so a throwing one-shot is still retired and a
                    // repeating timer can cancel itself. Stepping from Due rather than now avoids
                    // drift: due 1.0, interval 0.5, clock 2.2 fires now and moves to 1.5, then
                    // catches up one firing per Run.
                    if (t.Interval > 0) t.Due += t.Interval; else t.Cancel();
                    try { t.Action(); }
                    catch (Exception e) { runtime.ReportException(t.Owner, e); }
                }
                due.Clear();
            }
            if (anyCancelled) timers.RemoveAll(t => t.IsCancelled);
        }

        if (coroutines.Count > 0)
        {
            // Sequences started during this loop are appended past count; they have already had
            // their first step.
            var count = coroutines.Count;
            for (var i = 0; i < count; i++)
            {
                var co = coroutines[i];
                if (co.IsCancelled || co.IsDone) continue;
                if (Ready(co)) Advance(co);
            }
            coroutines.RemoveAll(c => c.IsCancelled || c.IsDone);
        }
    }

    internal void Clear() { timers.Clear(); coroutines.Clear(); }

    private bool Ready(Coroutine co) => co.Waiting switch
    {
        null => runtime.Time.FrameCount > co.ResumeFrame,
        WaitSeconds => runtime.Time.Time + Epsilon >= co.ResumeAt,
        WaitUnscaled => runtime.Time.UnscaledTime + Epsilon >= co.ResumeAt,
        WaitTask w => w.Task.IsCompleted,
        WaitUntil u => u.Condition(),
        _ => true,
    };

    /// <summary>
    /// Keeps stepping within one call until the sequence waits, ends or is cancelled.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (true)
        {
            // Checked on every turn, since the step just taken may have cancelled the sequence or
            // disabled its owner.
            if (co.IsCancelled || !co.Owner.CanSchedule) { co.Cancel(); return; }
            if (co.Stack.Count == 0) { co.IsDone = true; return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { runtime.ReportException(co.Owner, e); co.IsDone = true; return; }
            // The outer iterator continues in the same call, so finishing a nested one costs no
            // extra frame.
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitSeconds s:
                    co.Waiting = s; co.ResumeAt = runtime.Time.Time + s.Duration; return;
                case WaitUnscaled u:
                    co.Waiting = u; co.ResumeAt = runtime.Time.UnscaledTime + u.Duration; return;
                case Task task:
                    // Even a finished task waits for the next Run here, unlike one wrapped by
                    // Wait.For, which continues at once below. Failed and cancelled tasks count as
                    // completed too.
                    co.Waiting = new WaitTask(task); return;
                case Coroutine other when other != co:
                    // Waits for another sequence to finish or be stopped.
                    if (other.IsDone || other.IsCancelled) continue;
                    co.Waiting = new WaitUntil(() => other.IsDone || other.IsCancelled); return;
                case Wait w:
                    co.Waiting = w;
                    if (w is WaitTask wt && wt.Task.IsCompleted) continue;
                    return;
                default:
                    // Null and unrecognised values land here, as does a sequence that yields
                    // itself. Recording the frame keeps a sequence started by a timer from being
                    // stepped twice in one Run.
                    co.Waiting = null; co.ResumeFrame = runtime.Time.FrameCount; return;
            }
        }
    }
}
