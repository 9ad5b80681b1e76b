using Kavir.Server.Store;

namespace Kavir.Server.Tests;

/// <summary>Old advert views never paid, and players who never did anything, are deleted; everything else stays.</summary>
public sealed class PruneTests : IAsyncLifetime
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 7, 1, 10, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly ManualClock _clock = new();
    private TestDatabase _db = null!;
    private SqlGameStore _store = null!;

    public async Task InitializeAsync()
    {
        _db = await TestDatabase.CreateAsync();
        // Players start short of a full tank, so the fuel refill runs for those polled.
        var rules = new GameRules { PlaceholderDays = 30, FuelRefillSeconds = 3600, StartingFuel = 2 };
        _store = _db.IsPostgres
            ? new PostgresGameStore(_db.Postgres!, rules, _clock, background: false)
            : new SqliteGameStore(_db.DataDir, rules, _clock, background: false);
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        await _db.DisposeAsync();
    }

    [Fact]
    public async Task OnlyUntouchedPlayersAndUnpaidViewsGoWhenOld()
    {
        long advert = await _store.AddAdvertAsync([1, 2, 3], "https://example.org", 1);
        // Made 31 days ago: one only polled, and one of each kind of player that acted.
        foreach (var id in new[] { "polled", "refilled", "registered", "booked", "raced", "posted", "viewer", "seen" })
            await _store.GetOrCreatePlayerAsync(id);
        await _store.RegisterAsync("registered", "Registered", 0);
        await _store.BookMoneyAsync("booked", -100, "Buy Car");
        await _store.BookFuelAsync("raced", -1, "Start Game");
        await _store.PostMessageAsync("posted", "سلام", "", new HashSet<string>());
        long paid = (await _store.OpenAdvertViewAsync("viewer", advert))!.Value;
        long unpaid = (await _store.OpenAdvertViewAsync("nobody", advert))!.Value;
        _clock.Now += TimeSpan.FromSeconds(2);
        await _store.CompleteAdvertViewAsync("viewer", paid);
        await _store.SetSettingAsync(SettingKeys.Reward, "500");
        Assert.Equal(Outcome.Booked, (await _store.BookMoneyAsync("viewer", 500, "Free Cash")).Outcome);

        _clock.Now += TimeSpan.FromDays(29);
        _store.ReportDevice("seen", "phone", 10, "store"); // seen two days before the prune
        await _store.GetOrCreatePlayerAsync("refilled");  // polled: the server's own fuel refill is no act of the player
        await _store.FlushReportsAsync();
        _clock.Now += TimeSpan.FromDays(2);
        long recent = (await _store.OpenAdvertViewAsync("nobody", advert))!.Value; // an hour before the prune
        _clock.Now += TimeSpan.FromHours(1);

        Assert.Contains(await _store.LedgerAsync("refilled", 10), e => e.Operation == SqlGameStore.FuelRefillOperation);
        Assert.Equal((1, 2), await _store.PruneAsync());
        Assert.Null(await _store.FindPlayerAsync("polled"));
        Assert.Null(await _store.FindPlayerAsync("refilled"));
        Assert.Empty(await _store.LedgerAsync("polled", 10));
        foreach (var kept in new[] { "registered", "booked", "raced", "posted", "viewer", "seen" })
            Assert.NotNull(await _store.FindPlayerAsync(kept));
        // The old unpaid view went, the recent one can still be completed.
        Assert.Equal(ViewOutcome.Unknown, await _store.CompleteAdvertViewAsync("nobody", unpaid));
        Assert.Equal(ViewOutcome.Completed, await _store.CompleteAdvertViewAsync("nobody", recent));
        // A pruned ID that comes back starts afresh.
        Assert.Equal(25000, (await _store.GetOrCreatePlayerAsync("polled")).Money);
        Assert.Equal((0, 0), await _store.PruneAsync());
    }
}
