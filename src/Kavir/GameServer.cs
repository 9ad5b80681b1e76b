using Kavir.Engine.Services;

namespace Kavir;

/// <summary>The game server the client talks to: one given with --server, or one hosted in this process.</summary>
public interface IGameServer : IAsyncDisposable
{
    /// <summary>Base address, e.g. "http://127.0.0.1:5080".</summary>
    string Url { get; }
    bool Embedded { get; }
}

/// <summary>A server that runs elsewhere; nothing to start or stop.</summary>
public sealed record RemoteServer(string Url) : IGameServer
{
    public bool Embedded => false;
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

/// <summary>Finds the server for a run: the --server address, else an embedded one.</summary>
public static class GameServers
{
    /// <summary>
    /// Starts the in-process server on a free loopback port with its database in the data folder.
    /// Replace this with the real host once the server project offers one; null means none is available.
    /// </summary>
    public static Func<string, ILog, Task<IGameServer?>> StartEmbedded { get; set; } = (_, log) =>
    {
        log.Warn("No game server: the embedded server is not available in this build; pass --server URL to use one.");
        return Task.FromResult<IGameServer?>(null);
    };

    /// <summary>Where requests go when there is no server at all (they fail as network errors).</summary>
    public const string Unreachable = "http://127.0.0.1:9";

    public static async Task<IGameServer?> ConnectAsync(LaunchOptions options, ILog log)
    {
        if (options.Server is { } url) return new RemoteServer(url);
        return await StartEmbedded(options.DataDir, log);
    }
}
