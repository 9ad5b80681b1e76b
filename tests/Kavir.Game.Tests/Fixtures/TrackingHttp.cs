using Kavir.Engine;
using Kavir.Engine.Services;

namespace Kavir.Game.Tests;

/// <summary>HTTP that counts requests still in flight, so a manual clock can wait for real replies before each
/// frame; it also keeps every form it posted.</summary>
public sealed class TrackingHttp(IHttp inner) : IHttp
{
    private int inFlight;
    public int InFlight => Volatile.Read(ref inFlight);
    public List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Fields)> Posts { get; } = new();

    private async Task<HttpOutcome> Track(Task<HttpOutcome> task)
    {
        Interlocked.Increment(ref inFlight);
        try { return await task.ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref inFlight); }
    }

    public Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan? timeout = null)
    {
        lock (Posts) Posts.Add((url, fields.ToArray()));
        return Track(inner.PostFormAsync(url, fields, timeout));
    }

    public Task<HttpOutcome> GetTextAsync(string url, TimeSpan? timeout = null) => Track(inner.GetTextAsync(url, timeout));
    public Task<HttpOutcome> GetBytesAsync(string url, TimeSpan? timeout = null) => Track(inner.GetBytesAsync(url, timeout));

    /// <summary>One frame after every request started so far has been answered (or ten seconds).</summary>
    public void Step(GameRuntime rt)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(1);
        rt.Step(1.0 / 60);
    }

    /// <summary>Frames for a span of game time, each after the replies in flight have landed.</summary>
    public void Run(GameRuntime rt, double seconds)
    {
        var end = rt.Time.Time + seconds - 1e-9;
        while (rt.Time.Time < end) Step(rt);
    }

    /// <summary>Frames until a condition holds; fails after the given game time.</summary>
    public void Until(GameRuntime rt, Func<bool> condition, double maxSeconds, Action? eachFrame = null)
    {
        var end = rt.Time.Time + maxSeconds;
        while (!condition())
        {
            Assert.True(rt.Time.Time < end, $"not reached within {maxSeconds} s of game time");
            eachFrame?.Invoke();
            Step(rt);
        }
    }
}
