/*
 * Sends money between players of one test server, which the class fixture shares, so each test
 * makes fresh ids to start from untouched totals. A transfer takes two requests: a debit booked on
 * the donor as a negative amount, whose operation text names the recipient, then a "credit" post
 * that pays the recipient. A refusal comes at the debit, and the tests post a credit only after a
 * debit was accepted. Balances are compared with the 25000 a new player starts with.
 */
using System.Net;

namespace Kavir.Server.Tests;

/// <summary>Transfers between players: the game's range, registered senders and the daily totals.</summary>
public class TransferTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The sign and the recipient travel as text: 5000 becomes "-5000" with the operation "Donate
    /// For " and the recipient's id.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> Send(string donor, string recipient, long amount) =>
        f.BookMoney(donor, "-" + amount, "Donate For " + recipient);

    [Theory]
    [InlineData(999, HttpStatusCode.BadRequest)]
    [InlineData(1000, HttpStatusCode.OK)]
    [InlineData(10000, HttpStatusCode.OK)]
    [InlineData(10001, HttpStatusCode.BadRequest)]
    public async Task OneTransferStaysWithinTheGamesRange(long amount, HttpStatusCode expected)
    {
        var donor = await f.RegisteredId();
        var (status, body) = await Send(donor, ServerFixture.NewId(), amount);
        Assert.Equal(expected, status);
        // A refused debit must take nothing: 10000 leaves 15000, while 10001 leaves the full
        // 25000.
        Assert.Equal(expected == HttpStatusCode.OK ? 25000 - amount : 25000, await f.Money(donor));
        if (expected != HttpStatusCode.OK) Assert.Equal("مقدار باید ما بین 1000 تا 10000 باشد.", body);
    }

    [Fact]
    public async Task OnlyARegisteredPlayerMaySendAndNeverToThemselves()
    {
        var unregistered = ServerFixture.NewId();
        var (status, body) = await Send(unregistered, ServerFixture.NewId(), 5000);
        Assert.Equal(HttpStatusCode.Forbidden, status);
        // The refusal must contain Arabic-script letters; its exact wording is left open.
        Assert.Matches("[\u0600-\u06FF]", body);
        var donor = await f.RegisteredId();
        // The donor is registered and 5000 is within the range, so sending to oneself is the only
        // ground left for refusal.
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(donor, donor, 5000)).Status);
        Assert.Equal(25000, await f.Money(unregistered));
        Assert.Equal(25000, await f.Money(donor));
    }

    // What a player receives in a day may reach the daily total exactly; the next banknote is refused.
    [Theory]
    [InlineData(new long[] { 10000, 10000, 10000 }, 1000, 30000)]
    [InlineData(new long[] { 10000, 10000, 9000 }, 1000, 30000)]
    [InlineData(new long[] { 10000, 10000, 9000 }, 2000, 29000)]
    public async Task TheReceiveTotalMayReachTheDailyLimitExactly(long[] first, long last, long received)
    {
        // The total is kept per recipient. After 10000, 10000 and 9000 it stands at 29000: 1000
        // more makes exactly 30000 and passes, while 2000 would make 31000 and is refused whole,
        // not cut down to fit.
        var target = await f.RegisteredId();
        foreach (var amount in first.Append(last))
        {
            // A new donor for each amount keeps the sender's balance and daily total from causing
            // the refusal.
            var donor = await f.RegisteredId();
            var (status, _) = await Send(donor, target, amount);
            if (status == HttpStatusCode.OK)
                Assert.Equal(HttpStatusCode.OK, (await f.Post("credit", ("user_id", target), ("money_to_add", amount.ToString()))).Status);
            else
            {
                Assert.Equal(HttpStatusCode.TooManyRequests, status);
                Assert.Equal(25000, await f.Money(donor));
            }
        }
        Assert.Equal(25000 + received, await f.Money(target));
    }

    [Fact]
    public async Task ThrowAwayAccountsCannotPourTheirStartingMoneyIntoOne()
    {
        // Twenty new accounts each try to send their starting money to one player.
        var target = await f.RegisteredId();
        int refused = 0;
        for (int i = 0; i < 20; i++)
        {
            var donor = await f.RegisteredId();
            // Three sends of 8000 take 24000 of a donor's 25000. The first donor alone fills the
            // target's day, as a fourth 8000 would make 32000.
            for (int k = 0; k < 3; k++)
            {
                var (status, _) = await Send(donor, target, 8000);
                if (status == HttpStatusCode.OK)
                    Assert.Equal(HttpStatusCode.OK, (await f.Post("credit", ("user_id", target), ("money_to_add", "8000"))).Status);
                else { Assert.Equal(HttpStatusCode.TooManyRequests, status); refused++; }
            }
        }
        Assert.Equal(25000 + 3 * 8000, await f.Money(target)); // 30,000 a day at most: three of 8,000
        // Twenty donors with three tries each make 60 transfers, of which three pass.
        Assert.Equal(57, refused);
    }

    [Fact]
    public async Task OnePlayerSendsAtMostTheDailyTotal()
    {
        var donor = await f.RegisteredId();
        string code = "RICH" + Guid.NewGuid().ToString("N")[..8];
        // The starting 25000 cannot cover three sends of 10000. With the gift the donor has 35000
        // and keeps 5000 after them, so the last 1000 is refused for the daily total and not for
        // lack of money.
        await f.Admin("gift", "add", code, "10000");
        await f.Post("gift", ("user_id", donor), ("gift_code", code));
        await f.BookMoney(donor, "+10000", "GiftCode"); // 35,000 to send from
        // Each send goes to a new id, so no recipient's total comes near its limit.
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await Send(donor, ServerFixture.NewId(), 10000)).Status);
        var (status, body) = await Send(donor, ServerFixture.NewId(), 1000);
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Contains("30000", body);
    }
}
