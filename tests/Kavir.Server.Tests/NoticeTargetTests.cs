/*
 * Runs the admin command and reads its effect back through the reply that players get, so storing
 * and listing are checked together. Notices() splits that reply into rows at <br> and into fields
 * at *, where field 0 holds the target and field 2 the text.
 */
namespace Kavir.Server.Tests;

/// <summary>"admin notice add": everyone in any letter case; a player ID the server does not know is refused.</summary>
public class NoticeTargetTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    private async Task<List<string[]>> Notices() =>
        (await f.Get("notices")).Body.Split("<br>", StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('*')).ToList();

    [Theory]
    [InlineData("all")]
    [InlineData("ALL")]
    [InlineData("All")]
    public async Task TheBroadcastTargetIsTakenInAnyCase(string target)
    {
        // The random tail makes the text unique, so Assert.Single finds this case's own notice
        // although the cases share one server.
        string text = "همه " + Guid.NewGuid().ToString("N")[..6];
        Assert.Equal(0, (await f.Admin("notice", "add", target, text)).Code);
        Assert.Equal("ALL", Assert.Single(await Notices(), n => n[2] == text)[0]);
    }

    [Fact]
    public async Task AnUnknownPlayerIdIsRefusedAndAKnownOneReached()
    {
        var unknown = ServerFixture.NewId();
        var (code, output) = await f.Admin("notice", "add", unknown, "سلام");
        Assert.Equal(1, code);
        Assert.Contains($"error: no player has the id \"{unknown}\"", output);
        Assert.DoesNotContain(await Notices(), n => n[0] == unknown);

        var known = ServerFixture.NewId();
        await f.Record(known);
        Assert.Equal(0, (await f.Admin("notice", "add", known, "سلام")).Code);
        Assert.Single(await Notices(), n => n[0] == known);
    }
}
