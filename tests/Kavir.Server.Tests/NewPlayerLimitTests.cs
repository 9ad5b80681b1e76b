using System.Net;

namespace Kavir.Server.Tests;

public sealed class NewPlayerLimitFixture : ServerFixture
{
    public const int PerHour = 3;
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Kavir:RateLimitScale"] = "1",
        ["Kavir:NewPlayersPerHour"] = PerHour.ToString(),
    };
}

/// <summary>One address adds at most so many players an hour; past that a new ID is read but not stored.</summary>
public class NewPlayerLimitTests(NewPlayerLimitFixture f) : IClassFixture<NewPlayerLimitFixture>
{
    [Fact]
    public async Task PastTheAllowanceANewIdReadsTheStartButIsNotStoredAndCannotAct()
    {
        var stored = new List<string>();
        for (int i = 0; i < NewPlayerLimitFixture.PerHour; i++)
        {
            var id = ServerFixture.NewId();
            await f.Record(id);
            stored.Add(id);
        }
        Assert.All(stored, id => Assert.NotNull(f.Server.Store.FindPlayerAsync(id).Result));

        var extra = ServerFixture.NewId();
        // The poll still answers as for any new player (the game runs), and the device report is taken...
        Assert.Equal(["راننده", "25000", "0", "1", "0", "0", "5", "0", f.Server.Rules.FuelRefillSeconds.ToString()], await f.Record(extra));
        Assert.Equal((HttpStatusCode.OK, "OK"), await f.Post("game", ("user_id", extra), ("user_device_model", "x"), ("user_play_time", "1"), ("user_installer_name", "y")));
        // ... but nothing is stored, and what would store it is refused with a reason.
        Assert.Null(await f.Server.Store.FindPlayerAsync(extra));
        const string Reason = "از این نشانی در این ساعت بازیکن جدید بیش از حد ساخته شده است؛ بعداً دوباره امتحان کنید.";
        var refusals = new[]
        {
            await f.BookMoney(extra, "-100", "Buy Car"),
            await f.Post("register", ("user_id", extra), ("username", "Extra1"), ("logo", "0"), ("login", "1")),
            await f.Post("game", ("user_id", extra), ("new_name", "Extra12"), ("action", "change_name")),
        };
        Assert.All(refusals, r => Assert.Equal((HttpStatusCode.TooManyRequests, Reason), r));
        // The routes the game reads as JSON refuse in their reply's form.
        var fuel = await f.BookFuel(extra, "-1", "Start Game");
        Assert.Equal(HttpStatusCode.TooManyRequests, fuel.Status);
        Assert.Equal(Reason, System.Text.Json.JsonDocument.Parse(fuel.Body).RootElement.GetProperty("ME").GetString());
        var gift = await f.Post("gift", ("user_id", extra), ("gift_code", "ANY"));
        Assert.Equal(HttpStatusCode.TooManyRequests, gift.Status);
        Assert.Equal(Reason, System.Text.Json.JsonDocument.Parse(gift.Body).RootElement.GetProperty("MSG").GetString());
        Assert.Null(await f.Server.Store.FindPlayerAsync(extra));

        // Players already stored are not held back by it.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(stored[0], "-100", "Buy Car")).Status);
        Assert.Equal(24900, await f.Money(stored[0]));
    }
}
