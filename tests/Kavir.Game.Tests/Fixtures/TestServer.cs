using Kavir.Engine.Services;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Server;

namespace Kavir.Game.Tests;

/// <summary>
/// The one way the game's tests start a real game server: on a free loopback port with its own database in a
/// temporary folder, settings given as "Kavir:Name" pairs. It can be stopped and started again on the same address
/// with the same database, and it is removed with its folder when disposed.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavir-game-tests-" + Guid.NewGuid().ToString("N"));
    private readonly IDictionary<string, string?>? settings;

    private TestServer(IDictionary<string, string?>? settings) => this.settings = settings;

    public GameServer Server { get; private set; } = null!;
    public string BaseAddress => Server.BaseAddress;
    public string DataDir => dir;
    public ServerAddresses Addresses => new(BaseAddress);

    public static async Task<TestServer> StartAsync(IDictionary<string, string?>? settings = null)
    {
        // The game's tests drive whole races on a fast clock: the server's shortest-race check is off for them.
        settings = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>()) { ["Kavir:RaceTimeScale"] = "0" };
        var s = new TestServer(settings);
        s.Server = await GameServer.StartAsync(s.dir, settings: settings);
        return s;
    }

    public Task StopAsync() => Server.StopAsync();

    /// <summary>Starts the server again on the address it had, with the same database.</summary>
    public async Task RestartAsync(string address) => Server = await GameServer.StartAsync(dir, address, settings);

    /// <summary>A player's money as the server's record says, read over HTTP like the game reads it.</summary>
    public async Task<long> MoneyAsync(string userId)
    {
        using var http = new HttpService();
        var reply = await GameRequests.PlayerRecord(Addresses.Game, userId).SendAsync(http);
        Assert.True(reply.IsSuccess, reply.Error + reply.Text);
        return long.Parse(reply.Text.Split(';')[1]);
    }

    /// <summary>Spends the fuel of one race, as the garage's start button does; the server pays one prize per race started.</summary>
    public async Task StartRaceAsync(string userId)
    {
        using var http = new HttpService();
        var reply = await GameRequests.FuelChange(Addresses.Game, userId, "-1", "Start Game").SendAsync(http);
        Assert.True(reply.IsSuccess, reply.Error + reply.Text);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
