/*
 * Runs two servers against one PostgreSQL database and sends them competing requests, directly and
 * through HAProxy, to show that money moves once however often or wherever a request arrives. The
 * single test goes through its stages in order on the same servers: race prize, gift code,
 * credited transfers, expired transfers, and last the loss of an instance. Later stages build on
 * earlier ones, since the refund stage reuses donors who have already sent 1000. The attribute
 * skips the test where its tools are missing, and the helpers post forms, read balances and run
 * the balancer script.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Npgsql;

namespace Kavir.Server.Tests;

/// <summary>A test that needs PostgreSQL (KAVIR_TEST_POSTGRES) and HAProxy; skipped, saying which is missing, without them.</summary>
public sealed class TwoInstancesFactAttribute : FactAttribute
{
    /// <summary>
    /// While Skip stays null the test runs. PostgreSQL is looked for first, so with both missing
    /// only that reason is shown. PATH is split at colons, the Unix separator.
    /// </summary>
    public TwoInstancesFactAttribute()
    {
        if (TestDatabase.PostgresServer is null)
            Skip = $"needs PostgreSQL: set {TestDatabase.PostgresVariable} (.ci/run starts a throwaway cluster)";
        else if (!Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, "haproxy"))))
            Skip = "needs HAProxy (apt-get install haproxy; .ci/run installs it)";
    }
}

/// <summary>
/// Two server instances on one PostgreSQL database, with clients split between them and HAProxy in
/// front (the example configuration in deploy/, started by scripts/balancer.sh).
/// </summary>
public class TwoInstanceTests
{
    /// <summary>
    /// The document is not disposed here, because the returned element reads from it and would fail
    /// afterwards.
    /// </summary>
    private static JsonElement Json(string body) => JsonDocument.Parse(body).RootElement;

    /// <summary>
    /// The path is relative, so the client's base address must end in a slash. The body is read
    /// before the reply is disposed.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> Post(HttpClient http, string path, params (string, string)[] fields)
    {
        using var reply = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The balance is the second field of the semicolon-separated reply; a reply of another shape
    /// throws and so fails the test.
    /// </summary>
    private static async Task<long> Money(HttpClient http, string id) =>
        long.Parse((await Post(http, "game", ("user_id", id), ("action", "get_user_info"))).Body.Split(';')[1]);

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The listener is stopped before returning
        // so that HAProxy can bind the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static async Task Balancer(string command, string dir, params int[] ports)
    {
        string script = Path.Combine(AppContext.BaseDirectory, "scripts", "balancer.sh");
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Arguments are added one by one, so a folder with spaces in its path needs no quoting.
        foreach (var a in new[] { script, command, dir }.Concat(ports.Select(p => p.ToString()))) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading to the end finishes only when no process holds the script's error stream any
        // more, so a balancer left running in the background must not keep it open.
        string err = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, "balancer.sh " + command + ": " + err);
    }

    /// <summary>Polls the balancer's /ping until it answers OK (its listener and first health checks may lag on a busy machine).</summary>
    private static async Task UntilBalancerAnswers(HttpClient lb)
    {
        var deadline = Stopwatch.StartNew();
        string last = "";
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            // A refused connection or a status other than 200 is remembered for the failure
            // message and tried again after 100 ms. Other exceptions end the test at once.
            try
            {
                using var reply = await lb.GetAsync("ping");
                if (reply.StatusCode == HttpStatusCode.OK) return;
                last = "status " + (int)reply.StatusCode;
            }
            catch (HttpRequestException e) { last = e.Message; }
            await Task.Delay(100);
        }
        Assert.Fail("the balancer never answered /ping: " + last);
    }

    [TwoInstancesFact]
    public async Task TwoInstancesOnOneDatabasePayEveryPrizeGiftAndCreditOnce()
    {
        // Declared before the servers so that it is disposed after them: the database is dropped
        // and the folder deleted only once both have been disposed.
        await using var db = await TestDatabase.CreateAsync(postgres: true);
        var settings = new Dictionary<string, string?> { ["Kavir:TrustedProxies"] = "127.0.0.1", ["Kavir:RateLimitScale"] = "100", ["Kavir:RaceTimeScale"] = "0" };
        // Both instances get the same data folder, whose settings file names the one database they
        // share.
        await using var a = await GameServer.StartAsync(db.DataDir, settings: settings);
        await using var b = await GameServer.StartAsync(db.DataDir, settings: settings);
        string lbDir = Path.Combine(db.DataDir, "balancer");
        int lbPort = FreePort();
        await Balancer("start", lbDir, lbPort, new Uri(a.BaseAddress).Port, new Uri(b.BaseAddress).Port);
        try
        {
            using var ha = new HttpClient { BaseAddress = new Uri(a.BaseAddress + "/") };
            using var hb = new HttpClient { BaseAddress = new Uri(b.BaseAddress + "/") };
            using var lb = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{lbPort}/") };
            var clients = new[] { ha, hb, lb };
            await UntilBalancerAnswers(lb);

            // A race started on one instance, its prize retried on the other and through the balancer: paid once.
            var racer = ServerFixture.NewId();
            // The start is sent to the first instance only, so the second must learn of the race
            // from the database.
            Assert.Equal("Fuel is Decreased", Json((await Post(ha, "game", ("user_id", racer), ("fuel_change", "-1"),
                ("operation", "Start Game"), ("action", "update_fuel"))).Body).GetProperty("ME").GetString());
            // Twelve claims run at once, four per client, for 450 to 453. Which one wins is open,
            // but one payment lies in that range while two would come to at least 900.
            await Task.WhenAll(clients.SelectMany(c => Enumerable.Range(0, 4).Select(k =>
                Post(c, "game", ("user_id", racer), ("money_change", (450 + k).ToString()), ("operation", "Loser"), ("action", "update_money")))));
            long prize = await Money(lb, racer) - 25000;
            Assert.InRange(prize, 450, 453);

            // A gift code with 10 uses redeemed at the same moment by 30 players spread over the instances.
            Assert.Equal(0, await AdminCommands.RunAsync(["--data-dir", db.DataDir, "gift", "add", "TWIN", "300", "--uses", "10"], TextWriter.Null, TextWriter.Null));
            // The code is added once through the admin command, which finds the same database
            // through the data folder.
            var players = Enumerable.Range(0, 30).Select(_ => ServerFixture.NewId()).ToArray();
            // The remainder by three gives each client ten of the thirty players.
            var gifts = await Task.WhenAll(players.Select((p, i) => Post(clients[i % 3], "gift", ("user_id", p), ("gift_code", "TWIN"))));
            var winners = players.Where((p, i) => Json(gifts[i].Body).GetProperty("STS").GetString() == "Vireo").ToArray();
            // Ten uses must yield exactly ten winners: more would mean that the instances counted
            // separately, fewer that a use was lost.
            Assert.Equal(10, winners.Length);
            // Each winner's payment sent to both instances at once is paid once.
            await Task.WhenAll(winners.SelectMany(p => new[] { ha, hb }.Select(c =>
                Post(c, "game", ("user_id", p), ("money_change", "300"), ("operation", "GiftCode"), ("action", "update_money")))));
            // 25000 plus one gift of 300; a second payment would show as 25600.
            foreach (var p in winners) Assert.Equal(25300, await Money(lb, p));

            // Transfers debited on one instance, credited on the other, each credit sent twice at once.
            var recipient = ServerFixture.NewId();
            // The balance is not used. The request is made so that the recipient exists before the
            // credits arrive, since a credit to an unknown id returns the money to its sender.
            await Money(hb, recipient);
            var donors = new List<string>();
            for (int i = 0; i < 8; i++)
            {
                var d = ServerFixture.NewId();
                Assert.Equal("OK", (await Post(clients[i % 3], "register", ("user_id", d), ("username", "twin" + Guid.NewGuid().ToString("N")[..8]), ("logo", "1"), ("login", "1"))).Body);
                // The debits all go through the first instance, while the credits below go to the
                // second or through the balancer.
                Assert.Equal(HttpStatusCode.OK, (await Post(ha, "game", ("user_id", d), ("money_change", "-1000"), ("operation", "Donate For " + recipient), ("action", "update_money"))).Status);
                donors.Add(d);
            }
            // Sixteen credits compete for eight debits of 1000, even numbers to the second
            // instance and odd ones through the balancer. Half of them must find nothing left to
            // pay, which gives 33000.
            await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Post(i % 2 == 0 ? hb : lb, "credit", ("user_id", recipient), ("money_to_add", "1000"))));
            Assert.Equal(25000 + 8 * 1000, await Money(ha, recipient));

            // Transfers never credited, found by the refund loops of both instances at once: each given back once.
            var late = new List<string>();
            for (int i = 0; i < 6; i++)
            {
                var d = donors[i];
                // The recipient is a new id and no credit is posted, so the transfer stays open
                // until a refund takes it back.
                await Post(hb, "game", ("user_id", d), ("money_change", "-2000"), ("operation", "Donate For " + ServerFixture.NewId()), ("action", "update_money"));
                late.Add(d);
            }
            await using (var c = new NpgsqlConnection(db.Postgres))
            {
                await c.OpenAsync();
                // Ageing the rows in the database spares the test the wait for the window to pass.
                // Only unconsumed rows are touched, so a count of six also proves that the eight
                // credited transfers were marked as consumed.
                await using var age = new NpgsqlCommand("UPDATE donations SET created_at = created_at - 3600000 WHERE consumed_at IS NULL", c);
                Assert.Equal(6, await age.ExecuteNonQueryAsync());
            }
            // Each call returns how many transfers it gave back. The split between the four is
            // open, but the sum must be six.
            var refunds = await Task.WhenAll(a.Store.RefundExpiredDonationsAsync(), b.Store.RefundExpiredDonationsAsync(),
                a.Store.RefundExpiredDonationsAsync(), b.Store.RefundExpiredDonationsAsync());
            Assert.Equal(6, refunds.Sum());
            // These donors had 24000 after their first transfer, fell to 22000 and get 2000 back;
            // a double refund would give 26000.
            foreach (var d in late) Assert.Equal(24000, await Money(lb, d));

            // With one instance gone, the balancer sends everyone to the other.
            await a.StopAsync();
            // The requests follow the stop with no pause, so those the balancer would have given
            // to the stopped instance must also be answered by the other.
            var after = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Post(lb, "game", ("user_id", racer), ("action", "get_user_info"))));
            Assert.All(after, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        }
        finally
        {
            // Also runs when an assertion fails. The balancer's folder lies inside the data
            // folder, so it must be stopped before the database object deletes that.
            await Balancer("stop", lbDir);
        }
    }
}
