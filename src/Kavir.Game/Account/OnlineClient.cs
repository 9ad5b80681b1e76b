using System.Runtime.CompilerServices;
using Kavir.Engine;
using Kavir.Engine.Services;

namespace Kavir.Game.Account;

/// <summary>
/// The game's one online client: every request of the server contract (built by <see cref="GameRequests"/>) goes
/// out through it, to the address its component was given with the scene. It knows the device's id (the player's
/// account key), the profile service's rule of one reasoned money booking at a time, and the connection-error signal:
/// the profile service's requests report whether they reached the server, and its connection-error panel follows.
/// One per game (per runtime), kept across scenes.
/// </summary>
public sealed class OnlineClient
{
    private static readonly ConditionalWeakTable<GameRuntime, OnlineClient> Clients = new();

    private readonly GameRuntime runtime;

    private OnlineClient(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The client of a game, made on first use.</summary>
    public static OnlineClient Of(GameRuntime runtime) => Clients.GetValue(runtime, r => new OnlineClient(r));

    /// <summary>The client of the game <paramref name="caller"/> runs in.</summary>
    public static OnlineClient Of(Component caller) => Of(caller.Runtime);

    /// <summary>The device's unique id: the player's account key, sent as user_id.</summary>
    public string DeviceId => runtime.Services.Device.UniqueId;

    /// <summary>A reasoned money booking is in flight: another one is dropped until its reply has been handled.</summary>
    public bool BookingInFlight { get; set; }

    /// <summary>Whether the last request that reported it reached the server; null before the first.</summary>
    public bool? Reached { get; private set; }

    /// <summary>Raised (on the main thread, as the reporting reply is handled) with whether a request reached the
    /// server: false shows the connection-error panel, true hides it.</summary>
    public event Action<bool>? ConnectionChanged;

    /// <summary>Sends a request; the outcome follows the engine's rule (a connection or an HTTP error status fails).</summary>
    public Task<HttpOutcome> SendAsync(GameRequest request, TimeSpan? timeout = null) => request.SendAsync(runtime.Services.Http, timeout);

    /// <summary>The connection-error signal: a request reached the server, or did not.</summary>
    public void ReportConnection(bool reached)
    {
        Reached = reached;
        ConnectionChanged?.Invoke(reached);
    }
}

/// <summary>How the game sends a request of the contract over its HTTP service.</summary>
public static class GameRequestSending
{
    /// <summary>Sends the request; the outcome follows the engine's rule (a connection or an HTTP error status fails).</summary>
    public static Task<HttpOutcome> SendAsync(this GameRequest request, IHttp http, TimeSpan? timeout = null) => request.Kind switch
    {
        RequestKind.Form => http.PostFormAsync(request.Url, request.Fields, timeout),
        RequestKind.GetBytes => http.GetBytesAsync(request.Url, timeout),
        _ => http.GetTextAsync(request.Url, timeout),
    };
}
