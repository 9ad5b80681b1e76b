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

    private readonly ManualClock clock = new();
    private TestDatabase db = null!;
    private SqlGameStore store = null!;

    public async Task InitializeAsync()
    {
        db = await TestDatabase.CreateAsync();
        // Players start short of a full tank, so the fuel refill runs for those polled.
        var rules = new GameRules { PlaceholderDays = 30, FuelRefillSeconds = 3600, StartingFuel = 2 };
        store = db.IsPostgres
            ? new PostgresGameStore(db.Postgres!, rules, clock, background: false)
            : new SqliteGameStore(db.DataDir, rules, clock, background: false);
    }

    public async Task DisposeAsync()
    {
        await store.DisposeAsync();
        await db.DisposeAsync();
    }

    [Fact]
    public async Task OnlyUntouchedPlayersAndUnpaidViewsGoWhenOld()
    {
        long advert = await store.AddAdvertAsync([1, 2, 3], "https://example.org", 1);
        // Made 31 days ago: one only polled, and one of each kind of player that acted.
        foreach (var id in new[] { "polled", "refilled", "registered", "booked", "raced", "posted", "viewer", "seen" })
            await store.GetOrCreatePlayerAsync(id);
        await store.RegisterAsync("registered", "Registered", 0);
        await store.BookMoneyAsync("booked", -100, "Buy Car");
        await store.BookFuelAsync("raced", -1, "Start Game");
        await store.PostMessageAsync("posted", "سلام", "", new HashSet<string>());
        long paid = (await store.OpenAdvertViewAsync("viewer", advert))!.Value;
        long unpaid = (await store.OpenAdvertViewAsync("nobody", advert))!.Value;
        clock.Now += TimeSpan.FromSeconds(2);
        await store.CompleteAdvertViewAsync("viewer", paid);
        await store.SetSettingAsync(SettingKeys.Reward, "500");
        Assert.Equal(Outcome.Booked, (await store.BookMoneyAsync("viewer", 500, "Free Cash")).Outcome);

        clock.Now += TimeSpan.FromDays(29);
        store.ReportDevice("seen", "phone", 10, "store"); // seen two days before the prune
        await store.GetOrCreatePlayerAsync("refilled");  // polled: the server's own fuel refill is no act of the player
        await store.FlushReportsAsync();
        clock.Now += TimeSpan.FromDays(2);
        long recent = (await store.OpenAdvertViewAsync("nobody", advert))!.Value; // an hour before the prune
        clock.Now += TimeSpan.FromHours(1);

        Assert.Contains(await store.LedgerAsync("refilled", 10), e => e.Operation == SqlGameStore.FuelRefillOperation);
        Assert.Equal((1, 2), await store.PruneAsync());
        Assert.Null(await store.FindPlayerAsync("polled"));
        Assert.Null(await store.FindPlayerAsync("refilled"));
        Assert.Empty(await store.LedgerAsync("polled", 10));
        foreach (var kept in new[] { "registered", "booked", "raced", "posted", "viewer", "seen" })
            Assert.NotNull(await store.FindPlayerAsync(kept));
        // The old unpaid view went, the recent one can still be completed.
        Assert.Equal(ViewOutcome.Unknown, await store.CompleteAdvertViewAsync("nobody", unpaid));
        Assert.Equal(ViewOutcome.Completed, await store.CompleteAdvertViewAsync("nobody", recent));
        // A pruned ID that comes back starts afresh.
        Assert.Equal(25000, (await store.GetOrCreatePlayerAsync("polled")).Money);
        Assert.Equal((0, 0), await store.PruneAsync());
    }
}
