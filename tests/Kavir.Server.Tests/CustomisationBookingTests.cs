/*
 * Books every garage purchase reason over HTTP with a negative and then a positive amount, and
 * checks the balance and the newest ledger row.
 */
using System.Net;

namespace Kavir.Server.Tests;

/// <summary>The garage's customisation purchases as the game books them: spend-only, one ledger row each.</summary>
public class CustomisationBookingTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    public static TheoryData<string> Reasons() => new() { "Buy Hood", "Buy Ring", "Buy Roof", "Buy Spoiler", "Buy Color", "Buy Ring Color" };

    [Theory]
    [MemberData(nameof(Reasons))]
    public async Task EachPurchaseReasonTakesMoneyAndCanNeverAddIt(string reason)
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "-1300", reason)).Status);
        Assert.Equal(25000 - 1300, await f.Money(id));
        var row = (await f.Server.Store.LedgerAsync(id, 10)).First();
        Assert.Equal((reason, -1300L, 23700L), (row.Operation, row.Amount, row.BalanceAfter));

        // The same reason with a positive amount is refused outright, and the balance stays at
        // 25000 - 1300 = 23700, so a purchase cannot be turned into income.
        Assert.Equal(HttpStatusCode.BadRequest, (await f.BookMoney(id, "1300", reason)).Status);
        Assert.Equal(23700, await f.Money(id));
    }
}
