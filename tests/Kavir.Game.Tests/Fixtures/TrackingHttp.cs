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
}
