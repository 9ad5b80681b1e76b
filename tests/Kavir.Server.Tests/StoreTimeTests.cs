/*
 * Runs a SqliteGameStore, without a server, on a clock that stands still until a test adds to it,
 * so minutes and hours pass without waiting. xUnit makes a new instance for each test, and
 * InitializeAsync gives it its own folder and store. Each test acts, moves the clock to one side
 * of a time limit, and checks the outcome and the balances.
 */
using Kavir.Server.Store;

namespace Kavir.Server.Tests;

/// <summary>Rules that depend on the passing of time, run against the store with a clock the test moves.</summary>
public sealed class StoreTimeTests : IAsyncLifetime
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 3, 21, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavir-store-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock clock = new();
    private SqliteGameStore store = null!;

    public Task InitializeAsync()
    {
        store = new SqliteGameStore(dir, new GameRules(), clock, background: false);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await store.DisposeAsync();
        // The store must be closed first to release its file. A folder that still cannot be
        // deleted is left behind and does not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_credit_must_follow_its_donation_within_the_window_else_the_sender_gets_it_back()
    {
        await store.GetOrCreatePlayerAsync("bob");
        await store.RegisterAsync("ann", "Ann Donor", 0);
        Assert.Equal(Outcome.Booked, (await store.BookMoneyAsync("ann", -1000, "Donate For bob")).Outcome);
        Assert.Equal(Outcome.Booked, (await store.BookMoneyAsync("ann", -2000, "Donate For bob")).Outcome);

        clock.Now += TimeSpan.FromMinutes(9);
        Assert.Equal(CreditOutcome.Credited, await store.CreditAsync("bob", 1000));
        // The 2000 transfer is still open at nine minutes, so nothing is refunded yet.
        Assert.Equal(0, await store.RefundExpiredDonationsAsync());

        clock.Now += TimeSpan.FromMinutes(2); // the 2000 transfer is now 11 minutes old
        // The credit is refused before any refund has run, so the age of the transfer decides, not
        // the refund.
        Assert.Equal(CreditOutcome.NoTransfer, await store.CreditAsync("bob", 2000));
        Assert.Equal(26000, (await store.FindPlayerAsync("bob"))!.Money);
        Assert.Equal(1, await store.RefundExpiredDonationsAsync());
        Assert.Equal(0, await store.RefundExpiredDonationsAsync());
        // Players start with 25000. Bob got 1000; Ann paid 3000 and got 2000 back, once, as the
        // second refund call found nothing.
        Assert.Equal(24000, (await store.FindPlayerAsync("ann"))!.Money);
    }

    /// <summary>Views of a one-second advert, opened now and completed a second later on the store's clock.</summary>
    private async Task WatchAdverts(string userId, int count)
    {
        var advert = await store.AddAdvertAsync([0x89], "https://example.org", 1);
        var views = new List<long>();
        for (int i = 0; i < count; i++) views.Add((await store.OpenAdvertViewAsync(userId, advert))!.Value);
        clock.Now += TimeSpan.FromSeconds(1);
        foreach (var v in views) Assert.Equal(ViewOutcome.Completed, await store.CompleteAdvertViewAsync(userId, v));
    }

    [Fact]
    public async Task Free_Cash_is_available_again_an_hour_later()
    {
        // Seven views for six paid bookings: the refusal below comes from the hourly limit, since
        // two completed views are still unspent.
        await WatchAdverts("cyd", 7);
        for (int i = 0; i < 5; i++)
            Assert.Equal(Outcome.Booked, (await store.BookMoneyAsync("cyd", 500, "Free Cash")).Outcome);
        Assert.Equal(Outcome.Limited, (await store.BookMoneyAsync("cyd", 500, "Free Cash")).Outcome);
        clock.Now += TimeSpan.FromMinutes(61);
        Assert.Equal(Outcome.Booked, (await store.BookMoneyAsync("cyd", 500, "Free Cash")).Outcome);
        // 25000 plus six bookings of 500; the limited one paid nothing.
        Assert.Equal(28000, (await store.FindPlayerAsync("cyd"))!.Money);
    }

    [Fact]
    public async Task Posts_from_one_player_are_spaced_by_the_interval()
    {
        var none = new HashSet<string>();
        await store.GetOrCreatePlayerAsync("dan");
        Assert.Equal(PostOutcome.Posted, await store.PostMessageAsync("dan", "one", "User", none));
        clock.Now += TimeSpan.FromSeconds(4);
        Assert.Equal(PostOutcome.TooFast, await store.PostMessageAsync("dan", "two", "User", none));
        clock.Now += TimeSpan.FromSeconds(2);
        // This is six seconds after the first post but two after the refused one. Four seconds was
        // too soon, so a refused post does not restart the interval.
        Assert.Equal(PostOutcome.Posted, await store.PostMessageAsync("dan", "three", "User", none));
        Assert.Equal(["one", "three"], (await store.RecentMessagesAsync(10)).Select(m => m.Text));
    }
}
