using System.Net;
using System.Net.Sockets;

namespace Kavir.Server.Tests;

public sealed class SmallConnectionLimitFixture : ServerFixture
{
    public const int Limit = 40;
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Kavir:MaxConnections"] = Limit.ToString(),
        ["Kavir:KeepAliveSeconds"] = "2",
    };
}

/// <summary>An idle-connection flood is refused at the connection limit while the connections already open go on working.</summary>
public class ConnectionLimitTests(SmallConnectionLimitFixture f) : IClassFixture<SmallConnectionLimitFixture>
{
    [Fact]
    public async Task MoreIdleConnectionsThanTheLimitLeaveTheOpenPollAnswering()
    {
        var id = ServerFixture.NewId();
        using var game = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1) })
        { BaseAddress = f.Http.BaseAddress };
        async Task<HttpStatusCode> Poll(HttpClient client)
        {
            using var form = new FormUrlEncodedContent([new("user_id", id), new("action", "get_user_info")]);
            using var reply = await client.PostAsync("game", form);
            return reply.StatusCode;
        }
        Assert.Equal(HttpStatusCode.OK, await Poll(game));

        var port = new Uri(f.Server.BaseAddress).Port;
        var idle = new List<TcpClient>();
        try
        {
            for (int i = 0; i < SmallConnectionLimitFixture.Limit * 3; i++)
            {
                var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, port);
                idle.Add(c);
            }
            // The game's open connection still gets its answers, a second after another.
            for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, await Poll(game));

            // A new connection now is refused (closed at once), which shows the limit holds.
            using (var late = new HttpClient { BaseAddress = f.Http.BaseAddress })
                await Assert.ThrowsAnyAsync<HttpRequestException>(() => Poll(late));

            // The idle ones are let go after the keep-alive time, and new connections are served again.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            HttpStatusCode? fresh = null;
            while (fresh is null && DateTime.UtcNow < deadline)
            {
                await Task.Delay(500);
                using var again = new HttpClient { BaseAddress = f.Http.BaseAddress };
                try { fresh = await Poll(again); } catch (HttpRequestException) { }
            }
            Assert.Equal(HttpStatusCode.OK, fresh);
        }
        finally
        {
            foreach (var c in idle) c.Dispose();
        }
    }

    [Theory]
    [InlineData(1024, 512)]
    [InlineData(20000, 17500)]
    [InlineData(1048576, 917504)]
    [InlineData(256, 64)]
    public void TheDefaultLimitLeavesAReserveOfFiles(long files, long connections) =>
        Assert.Equal(connections, FileLimit.ConnectionsFor(files));
}
