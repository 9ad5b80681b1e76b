/*
 * Sends many bookings at once for one player and checks that money and fuel come out as if they
 * had run one by one. The proof is taken from the replies, the final balance and the ledger rows,
 * which must agree with each other. The fixture loosens the transfer limits, and both tests share
 * its server but use their own players.
 */
using System.Net;
using System.Text.Json;

namespace Kavir.Server.Tests;

/// <summary>Transfers as small and as many as the test needs.</summary>
public sealed class OpenTransfersFixture : ServerFixture
{
    /// <summary>
    /// The first test sends 100 transfers of 100, 10,000 in all, which these limits leave room for
    /// in both directions.
    /// </summary>
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Kavir:TransferMin"] = "1",
        ["Kavir:TransferDailySend"] = "1000000",
        ["Kavir:TransferDailyReceive"] = "1000000",
    };
}

public class ConcurrencyTests(OpenTransfersFixture f) : IClassFixture<OpenTransfersFixture>
{
    [Fact]
    public async Task Parallel_debits_and_credits_on_one_player_lose_nothing_and_never_go_negative()
    {
        var player = ServerFixture.NewId();
        var donor = await f.RegisteredId();
        await f.Record(player);
        // 100 transfers of 100 to the player, waiting for their credits.
        for (int i = 0; i < 100; i++)
            Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(donor, "-100", "Donate For " + player)).Status);

        // 300 debits of 200 ask for 60,000, while the player can have at most 25,000 + 10,000, so
        // at least 125 must be refused.
        var debits = Enumerable.Range(0, 300).Select(_ => f.BookMoney(player, "-200", "Buy Car"));
        var credits = Enumerable.Range(0, 100).Select(_ => f.Post("credit", ("user_id", player), ("money_to_add", "100")));
        // Select is lazy, so the requests start when WhenAll enumerates them, and none waits for
        // another's reply.
        var results = await Task.WhenAll(debits.Concat(credits).OrderBy(_ => Random.Shared.Next()));

        // A refused debit answers 409; any other status would mean that the contention itself
        // broke a request.
        Assert.All(results, r => Assert.True(r.Status is HttpStatusCode.OK or HttpStatusCode.Conflict, r.Status + " " + r.Body));
        var ledger = await f.Server.Store.LedgerAsync(player, 100_000);
        var money = ledger.Where(e => e.Kind == "money").ToList();
        long balance = await f.Money(player);
        Assert.True(balance >= 0);
        Assert.Equal(balance, money.Sum(e => e.Amount));
        Assert.All(money, e => Assert.True(e.BalanceAfter >= 0));
        // Every credit arrived and each booked debit took exactly 200.
        Assert.Equal(100, money.Count(e => e.Operation == "Donate From " + donor));
        int debited = money.Count(e => e.Operation == "Buy Car");
        Assert.Equal(25000 + 100 * 100 - 200 * debited, balance);
        // The 100 credits answered OK as well, so they are subtracted to leave the accepted
        // debits.
        Assert.Equal(debited, results.Count(r => r.Status == HttpStatusCode.OK) - 100);
        // The balance after each row follows from the one before it.
        var ordered = money.OrderBy(e => e.Id).ToList();
        // A lost update would show here as a row that does not continue from its predecessor. The
        // loop starts at 1 because the first row has none.
        for (int i = 1; i < ordered.Count; i++)
            Assert.Equal(ordered[i - 1].BalanceAfter + ordered[i].Amount, ordered[i].BalanceAfter);
    }

    [Fact]
    public async Task Parallel_race_starts_spend_exactly_the_fuel_there_is()
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => f.BookFuel(id, "-1", "Start Game")));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // Refused starts also answer 200, so the text tells them apart: 40 starts on 5 units must
        // give exactly five successes.
        Assert.Equal(5, replies.Count(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("ME").GetString() == "Fuel is Decreased"));
        Assert.Equal(0, await f.Fuel(id));
        // Parallel prize retries for the last race pay it once.
        await f.RaceOver(id);
        await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => f.BookMoney(id, "500", "Loser")));
        Assert.Equal(25500, await f.Money(id));
    }
}
