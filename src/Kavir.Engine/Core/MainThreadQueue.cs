using System.Collections.Concurrent;

namespace Kavir.Engine;

/// <summary>
/// Continuations of asynchronous work, run on the main loop between frames in the order the work finished.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int inFlight;

    /// <summary>Requests whose continuation has not run yet.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    public void Post(Action action) => queue.Enqueue(action);

    public void When<T>(Task<T> task, Action<T> continuation)
    {
        Interlocked.Increment(ref inFlight);
        task.ContinueWith(t => queue.Enqueue(() =>
        {
            Interlocked.Decrement(ref inFlight);
            continuation(t.GetAwaiter().GetResult());
        }), TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Runs everything queued so far; work queued while running waits for the next drain.</summary>
    internal void Drain(Action<Exception> onError)
    {
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { onError(e); }
        }
    }

    /// <summary>Waits (really) until at least one continuation is queued or the time runs out. For tests.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (queue.IsEmpty)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }
}
