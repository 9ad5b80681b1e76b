using System.Net;
using Kavir.Server.Store;

namespace Kavir.Server.Tests;

/// <summary>Players who start with more than a day's transfers, so the totals bite before the money does.</summary>
public sealed class RichPlayersFixture : ServerFixture
{
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?> { ["Kavir:StartingMoney"] = "50000" };
}

/// <summary>Only transfers that reached their recipient count against the daily totals; one that went back does not.</summary>
public class TransferTotalTests(RichPlayersFixture f) : IClassFixture<RichPlayersFixture>
{
    private Task<(HttpStatusCode Status, string Body)> Send(string donor, string recipient, long amount) =>
        f.BookMoney(donor, "-" + amount, "Donate For " + recipient);

    [Fact]
    public async Task ThreeTransfersToMistypedIdsDoNotUseUpTheDay()
    {
        var donor = await f.RegisteredId();
        for (int i = 0; i < 3; i++)
        {
            var mistyped = ServerFixture.NewId(); // no such player: the credit gives the money back
            Assert.Equal(HttpStatusCode.OK, (await Send(donor, mistyped, 10000)).Status);
            Assert.Equal((HttpStatusCode.OK, "بازیکنی با این آیدی پیدا نشد؛ مبلغ به حساب فرستنده برگشت."),
                await f.Post("credit", ("user_id", mistyped), ("money_to_add", "10000")));
        }
        Assert.Equal(50000, await f.Money(donor));

        // The whole day's total is still there, and no more than it.
        var friend = await f.RegisteredId();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await Send(donor, friend, 10000)).Status);
            Assert.Equal(HttpStatusCode.OK, (await f.Post("credit", ("user_id", friend), ("money_to_add", "10000"))).Status);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Send(donor, await f.RegisteredId(), 1000)).Status);
    }
}

/// <summary>The same for a transfer whose credit never came (given back when its window has passed).</summary>
public sealed class ExpiredTransferTotalTests : IAsyncLifetime
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavir-transfer-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock clock = new();
    private SqliteGameStore store = null!;

    public Task InitializeAsync()
    {
        store = new SqliteGameStore(dir, new GameRules { StartingMoney = 50000 }, clock, background: false);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await store.DisposeAsync();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task ATransferGivenBackAfterItsWindowNoLongerCounts()
    {
        await store.RegisterAsync("sender", "Sender", 0);
        await store.RegisterAsync("friend", "Friend", 0);
        Assert.Equal(Outcome.Booked, (await store.BookMoneyAsync("sender", -10000, "Donate For friend")).Outcome);
        Assert.Equal(Outcome.Booked, (await store.BookMoneyAsync("sender", -10000, "Donate For friend")).Outcome);
        clock.Now += TimeSpan.FromMinutes(11);
        Assert.Equal(2, await store.RefundExpiredDonationsAsync());
        Assert.Equal(50000, (await store.FindPlayerAsync("sender"))!.Money);

        for (int i = 0; i < 3; i++)
            Assert.Equal(Outcome.Booked, (await store.BookMoneyAsync("sender", -10000, "Donate For friend")).Outcome);
        Assert.Equal(Outcome.Limited, (await store.BookMoneyAsync("sender", -1000, "Donate For friend")).Outcome);
    }
}
