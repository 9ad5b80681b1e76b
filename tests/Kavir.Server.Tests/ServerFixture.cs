using System.Net;
using System.Text;
using Kavir.Server;

namespace Kavir.Server.Tests;

/// <summary>
/// A real server on a free loopback port with its own temporary database, one per test class: SQLite,
/// or a new PostgreSQL database when KAVIR_TEST_POSTGRES is set (see <see cref="TestDatabase"/>).
/// </summary>
public class ServerFixture : IAsyncLifetime
{
    public const string PostgresVariable = TestDatabase.PostgresVariable;

    private TestDatabase db = null!;

    public GameServer Server { get; private set; } = null!;
    /// <summary>The server's clock: the real one, moved on (or held) by a test that must not wait.</summary>
    public MovableClock Clock { get; } = new();
    public HttpClient Http { get; private set; } = null!;
    public string DataDir => db.DataDir;
    public TestDatabase Database => db;

    protected virtual IDictionary<string, string?> Settings => new Dictionary<string, string?>();

    public async Task InitializeAsync()
    {
        db = await TestDatabase.CreateAsync();
        // Tests send many requests from one address: the request limits are raised unless a fixture sets them.
        // The booking tests count fuel against a tank of 10 that a new player finds half full: the rules are the
        // same for any tank, the game's own values are held to the game's by the agreement tests.
        var settings = new Dictionary<string, string?>
        {
            ["Kavir:RateLimitScale"] = "100", ["Kavir:TankCapacity"] = "10", ["Kavir:StartingFuel"] = "5",
        };
        foreach (var (k, v) in Settings) settings[k] = v;
        Server = await GameServer.StartAsync(db.DataDir, settings: settings, time: Clock);
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseAddress + "/") };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        await db.DisposeAsync();
    }

    public static string NewId() => "dev-" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>A new player who went through the registration (as a player must, to send transfers).</summary>
    public async Task<string> RegisteredId()
    {
        var id = NewId();
        var (_, body) = await Post("register", ("user_id", id), ("username", "p" + Guid.NewGuid().ToString("N")[..10]), ("logo", "0"), ("login", "1"));
        Assert.Equal("OK", body);
        return id;
    }

    /// <summary>An HTML form POST with the fields in the given order.</summary>
    public async Task<(HttpStatusCode Status, string Body)> Post(string path, params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var reply = await Http.PostAsync(path, content);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public async Task<(HttpStatusCode Status, string Body, string? Type)> Get(string path)
    {
        using var reply = await Http.GetAsync(path);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync(), reply.Content.Headers.ContentType?.ToString());
    }

    /// <summary>The player record as the game splits it.</summary>
    public async Task<string[]> Record(string userId)
    {
        var (status, body) = await Post("game", ("user_id", userId), ("action", "get_user_info"));
        Assert.Equal(HttpStatusCode.OK, status);
        return body.Split(';');
    }

    public async Task<long> Money(string userId) => long.Parse((await Record(userId))[1]);
    public async Task<long> Fuel(string userId) => long.Parse((await Record(userId))[6]);

    public Task<(HttpStatusCode Status, string Body)> BookMoney(string userId, string amount, string? operation)
    {
        var fields = new List<(string, string)> { ("user_id", userId), ("money_change", amount) };
        if (operation != null) fields.Add(("operation", operation));
        fields.Add(("action", "update_money"));
        return Post("game", fields.ToArray());
    }

    public Task<(HttpStatusCode Status, string Body)> BookFuel(string userId, string amount, string operation) =>
        Post("game", ("user_id", userId), ("fuel_change", amount), ("operation", operation), ("action", "update_fuel"));

    /// <summary>Watches <paramref name="count"/> one-second house adverts to the end for a player (opened together,
    /// so the wait is one second): each completed view lets one "Free Cash" booking pay.</summary>
    public async Task WatchAdverts(string userId, int count = 1)
    {
        string? OneSecond(string list) => list.Split("<br>", StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('*'))
            .FirstOrDefault(r => r[1] == "1")?[0];
        var advert = OneSecond((await Get("adverts")).Body);
        if (advert is null)
        {
            Assert.Equal(0, (await Admin("advert", "add", "--link", "https://example.org/ad", "--seconds", "1")).Code);
            advert = OneSecond((await Get("adverts")).Body)!;
        }
        var views = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var (status, view) = await Post("adverts/view", ("user_id", userId), ("advert_id", advert));
            Assert.Equal(HttpStatusCode.OK, status);
            views.Add(view);
        }
        Clock.Advance(TimeSpan.FromSeconds(1));
        foreach (var view in views)
            Assert.Equal(HttpStatusCode.OK, (await Post("adverts/complete", ("user_id", userId), ("view_id", view))).Status);
    }

    /// <summary>Runs an admin command against this server's data folder, as the operator would.</summary>
    public async Task<(int Code, string Output)> Admin(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await AdminCommands.RunAsync(["--data-dir", DataDir, .. args], output, error);
        return (code, output.ToString() + error.ToString());
    }

    public static StringContent Form(string raw) => new(raw, Encoding.UTF8, "application/x-www-form-urlencoded");
}

/// <summary>The real clock moved on by whatever a test adds, or held still where a test needs an exact moment.</summary>
public sealed class MovableClock : TimeProvider
{
    private readonly object gate = new();
    private TimeSpan ahead;
    private DateTimeOffset? held;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return held ?? System.GetUtcNow() + ahead;
    }

    public void Advance(TimeSpan by)
    {
        lock (gate)
        {
            if (held is { } h) held = h + by;
            else ahead += by;
        }
    }

    /// <summary>Holds the clock at its present reading until the returned handle is disposed; it then runs on
    /// from where it was held.</summary>
    public IDisposable Hold()
    {
        lock (gate) held = GetUtcNow();
        return new Release(this);
    }

    private sealed class Release(MovableClock clock) : IDisposable
    {
        public void Dispose()
        {
            lock (clock.gate)
            {
                if (clock.held is not { } h) return;
                clock.ahead = h - System.GetUtcNow();
                clock.held = null;
            }
        }
    }
}
