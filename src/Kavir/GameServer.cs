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
    /// Starts the in-process server on a free loopback port with its database in the data folder; null (after a
    /// logged error) when it cannot start, and the game then runs with its connection-error screens.
    /// </summary>
    public static Func<string, ILog, Task<IGameServer?>> StartEmbedded { get; set; } = async (dataDir, log) =>
    {
        try
        {
            var server = await Server.GameServer.StartAsync(dataDir);
            return new EmbeddedServer(server);
        }
        catch (Exception e)
        {
            log.Error($"The embedded game server could not start: {e.Message}");
            return null;
        }
    };

    /// <summary>Where requests go when there is no server at all (they fail as network errors).</summary>
    public const string Unreachable = "http://127.0.0.1:9";

    public static async Task<IGameServer?> ConnectAsync(LaunchOptions options, ILog log)
    {
        if (options.Server is { } url) return new RemoteServer(url);
        return await StartEmbedded(options.DataDir, log);
    }
}

/// <summary>The game server hosted in this process for the run's lifetime.</summary>
public sealed class EmbeddedServer(Server.GameServer server) : IGameServer
{
    public string Url => server.BaseAddress;
    public bool Embedded => true;
    public ValueTask DisposeAsync() => server.DisposeAsync();
}
