/*
 * Checks that a message sent under a reserved User_State is refused with 403, and that the role
 * granted by the admin command lifts the refusal. One class runs on a server whose settings name
 * the reserved states; the other uses the plain ServerFixture, which sets none, and so tests the
 * defaults.
 */
using System.Net;

namespace Kavir.Server.Tests;

public sealed class ReservedStateFixture : ServerFixture
{
    /// <summary>
    /// Laid over the base fixture's own entries by key, so its raised request limit still holds
    /// here.
    /// </summary>
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Kavir:ReservedStates"] = "Admin, Support",
        ["Kavir:StartingMoney"] = "1000",
    };
}

public class ReservedStateTests(ReservedStateFixture f) : IClassFixture<ReservedStateFixture>
{
    [Fact]
    public async Task A_reserved_sender_state_needs_the_role_from_the_operator()
    {
        var id = ServerFixture.NewId();
        Assert.Equal("1000", (await f.Record(id))[1]); // settings reach the rules
        var (refused, body) = await f.Post("messages", ("User_Name", "x"), ("User_Id", id), ("User_Message", "hi"), ("User_State", "Admin"), ("User_Logo", "0"));
        Assert.Equal(HttpStatusCode.Forbidden, refused);
        Assert.Matches("[\u0600-\u06FF]", body);

        Assert.Equal(0, (await f.Admin("role", id, "Admin")).Code);
        Assert.Equal(HttpStatusCode.OK, (await f.Post("messages", ("User_Name", "x"), ("User_Id", id), ("User_Message", "hi"), ("User_State", "Admin"), ("User_Logo", "0"))).Status);
        // Two posts were sent and one is listed, so the refused one was not stored.
        var fields = Assert.Single((await f.Get("messages")).Body.Split("<br>")).Split('*');
        Assert.Equal(["hi", "Admin"], new[] { fields[1], fields[3] });
    }
}

public class DefaultReservedStateTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Theory]
    [InlineData("مدیر")]
    [InlineData("پشتیبان")]
    [InlineData("ناظر")]
    [InlineData("ویژه")]
    public async Task TheFourSpecialStatesAreReservedByDefault(string state)
    {
        var id = ServerFixture.NewId();
        // Reading the record makes the player, so the post does not come from an unknown ID.
        await f.Record(id);
        var (status, _) = await f.Post("messages", ("User_Name", "x"), ("User_Id", id), ("User_Message", "hi"), ("User_State", state), ("User_Logo", "0"));
        Assert.Equal(HttpStatusCode.Forbidden, status);
    }
}
