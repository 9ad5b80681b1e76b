namespace Kavir.Server.Tests;

/// <summary>The leaderboard ranks players who registered or raced, not the placeholders every polled ID makes.</summary>
public class RankedPlayerTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task OnlyPlayersWhoRegisteredOrRacedAreRanked()
    {
        // Placeholders: polled (and one booking) but never registered, never raced; they have the most money.
        var placeholders = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var id = ServerFixture.NewId();
            await f.Record(id);
            placeholders.Add((await f.Record(id))[0]);
        }
        var registered = await f.RegisteredId();
        await f.BookMoney(registered, "-5000", "Buy Car");
        var racer = ServerFixture.NewId();
        await f.BookMoney(racer, "-8000", "Buy Car");
        Assert.Equal("Fuel is Decreased", System.Text.Json.JsonDocument.Parse((await f.BookFuel(racer, "-1", "Start Game")).Body).RootElement.GetProperty("ME").GetString());
        await f.RaceOver(racer);
        await f.BookMoney(racer, "+150", "Loser");

        var rows = (await f.Get("leaderboard")).Body.Split("<br>").Select(r => r.Split('*')).ToList();
        var names = rows.Select(r => r[1]).ToList();
        Assert.Equal([(await f.Record(registered))[0], (await f.Record(racer))[0]], names);
        Assert.Equal(["1", "2"], rows.Select(r => r[0]));
        Assert.DoesNotContain(names, placeholders.Contains);
    }
}
