/*
 * Sends malformed, oversized or oddly encoded requests over HTTP to the server that ServerFixture
 * runs, then checks the status and, where it matters, what the store or a later read shows. The
 * tests share one fixture, so its server and store carry over from one test to the next. Tests
 * that create players therefore take a fresh ID or one found nowhere else, while the malformed
 * forms rely on the fixed ID x1 never being stored.
 */
using System.Net;
using System.Text;

namespace Kavir.Server.Tests;

/// <summary>Bad input of every kind gets a 4xx and changes nothing.</summary>
public class InputTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Bad forms include an unknown action, a missing, empty or repeated field, an encoded NUL, and
    /// numbers that are not plain digits or fall out of range: logo -1 and 16 are both refused.
    /// </summary>
    [Theory]
    [InlineData("game", "user_id=x1&action=steal_money")]
    [InlineData("game", "action=get_user_info")]
    [InlineData("game", "user_id=&action=get_user_info")]
    [InlineData("game", "user_id=x1&user_id=x2&action=get_user_info")]
    [InlineData("game", "user_id=x1&action=update_money&operation=Buy%20Car")]
    [InlineData("game", "user_id=x1&action=change_name")]
    [InlineData("game", "user_id=x1%00&action=get_user_info")]
    [InlineData("register", "user_id=x1&username=Racer1&logo=seven&login=1")]
    [InlineData("register", "user_id=x1&username=Racer1&logo=-1&login=1")]
    [InlineData("register", "user_id=x1&logo=1&login=1")]
    [InlineData("register", "user_id=x1&username=Racer1&logo=16&login=1")]
    [InlineData("register", "user_id=x1&username=Racer%001&logo=1&login=1")]
    [InlineData("credit", "user_id=x1&money_to_add=1e3")]
    [InlineData("gift", "user_id=x1")]
    [InlineData("messages", "User_Name=a&User_Id=x1&User_State=s&User_Logo=1")]
    [InlineData("messages", "User_Name=a&User_Id=x1&User_Message=hi&User_State=s&User_Logo=one")]
    public async Task Malformed_forms_are_answered_400(string path, string body)
    {
        using var reply = await f.Http.PostAsync(path, ServerFixture.Form(body));
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        // The rows share x1, so one row that stored it would fail the rows run after it too. Don't
        // use x1 for a valid player elsewhere in this class.
        Assert.Null(await f.Server.Store.FindPlayerAsync("x1"));
    }

    /// <summary>
    /// PostgreSQL text cannot hold a NUL while SQLite's can, so the refusal must not depend on the
    /// store; otherwise the same report would be answered differently on each.
    /// </summary>
    [Theory]
    [InlineData("report?Reporting_User=a%00b&Reported_User=c")]
    [InlineData("report?Reporting_User=a&Reported_User=%00")]
    public async Task ANulInAQueryIsABadRequestOnEveryStore(string path)
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await f.Get(path)).Status);
    }

    /// <summary>
    /// The characters are written as escapes because they are invisible in an editor and could
    /// reorder the line around them.
    /// </summary>
    [Theory]
    [InlineData("\u202Eabcdef", false)]
    [InlineData("ab\u2066cdef", false)]
    [InlineData("abc\u200Fdef", false)]
    [InlineData("abc\u200Edef", false)]
    [InlineData("می\u200Cخواهم", true)] // the zero-width non-joiner Persian needs
    public async Task NamesRefuseBidirectionalControlsButKeepTheNonJoiner(string name, bool accepted)
    {
        var id = ServerFixture.NewId();
        var (_, registered) = await f.Post("register", ("user_id", id), ("username", name), ("logo", "0"), ("login", "1"));
        // Renaming is a second way in for a name, so it must judge as registration does. The added
        // x makes the new name differ from the registered one yet still start with it.
        var (_, renamed) = await f.Post("game", ("user_id", id), ("new_name", name + "x"), ("action", "change_name"));
        Assert.Equal(accepted, registered == "OK");
        // The refusal is recognised by the Persian word for "character" in its text, not by the
        // status.
        Assert.Equal(accepted, !renamed.Contains("نویسه"));
        // Ordinal matters: a culture-aware comparison ignores such invisible characters, so a name
        // stored without its non-joiner would still seem to match. In the refused cases neither
        // call may have stored the name.
        Assert.Equal(accepted, (await f.Record(id))[0].StartsWith(name, StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheBannerPictureAddressIsTheServersOwnNotTheRequestsHost()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "banner");
        // Only the header changes; the connection still goes to the fixture's server. An address
        // built from the request would carry this name and fail the comparison below.
        request.Headers.Host = "attacker.example";
        using var reply = await f.Http.SendAsync(request);
        var banner = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(f.Server.BaseAddress + "/banner.png", banner.GetProperty("img_url").GetString());
    }

    [Fact]
    public async Task A_body_that_is_not_a_form_is_refused()
    {
        // The fields are ones the route takes when sent as a form, so the content type alone earns
        // the 415.
        using var json = new StringContent("{\"user_id\":\"x\",\"action\":\"get_user_info\"}", Encoding.UTF8, "application/json");
        using var reply = await f.Http.PostAsync("game", json);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, reply.StatusCode);
        using var garbage = new ByteArrayContent([0xFF, 0xFE, 0x00, 0x25, 0x25, 0x3D, 0x26]);
        // Labelled as a form, the bytes are no longer refused for their type and the body itself
        // has to be dealt with. Any 4xx will do; a 5xx would mean that reading it had failed
        // inside the server.
        garbage.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var reply2 = await f.Http.PostAsync("game", garbage);
        Assert.InRange((int)reply2.StatusCode, 400, 499);
    }

    [Fact]
    public async Task A_huge_body_is_refused_without_a_server_error()
    {
        var id = ServerFixture.NewId();
        string huge = "user_id=" + id + "&action=change_name&new_name=" + new string('a', 2_000_000);
        // With "Expect: 100-continue" the server refuses before the body is sent. The client is told to wait
        // for that answer as long as it takes (its default is one second, after which it starts the upload
        // anyway), so a busy machine does not turn the refusal into a reset in the middle of the upload.
        using var handler = new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromSeconds(60) };
        // A separate client is needed because the wait is set on the handler, and the fixture's
        // client already has its own.
        using var http = new HttpClient(handler) { BaseAddress = f.Http.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "game") { Content = ServerFixture.Form(huge) };
        request.Headers.ExpectContinue = true;
        // Stays null when the upload ends in a reset; the 413 check is then skipped, and disposing
        // null does nothing.
        HttpResponseMessage? reply = null;
        try { reply = await http.SendAsync(request); }
        catch (HttpRequestException e) when (e.InnerException is IOException or System.Net.Sockets.SocketException)
        {
            // The server may still answer 413 and close while part of the body is on its way: the upload then
            // ends in a reset, which is a refusal too. The checks below show the server kept working.
        }
        using (reply)
            if (reply != null) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        string longId = new('x', 500);
        var (status, _) = await f.Post("game", ("user_id", longId), ("action", "get_user_info"));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The ID came first in the huge body, ahead of the part that made it too long, so its
        // absence shows that no leading part was acted on.
        Assert.Null(await f.Server.Store.FindPlayerAsync(id));
    }

    [Fact]
    public async Task Field_text_is_data_never_SQL()
    {
        // Pasted into a statement, this would close the string and the bracket and start a second
        // command. The first read must instead create a player with exactly this ID and the
        // starting 25000.
        string id = "x'); DROP TABLE players; --";
        var r = await f.Record(id);
        Assert.Equal("25000", r[1]);
        var (status, _) = await f.BookMoney(id, "-5", "Buy Car'; UPDATE players SET money = 999999; --");
        Assert.Equal(HttpStatusCode.OK, status);
        // 25000 - 5 = 24995; had the text in the operation run, the balance would be 999999. The
        // fresh player read next shows that the table still exists and gives the usual start.
        Assert.Equal(24995, await f.Money(id));
        Assert.Equal(25000, await f.Money(ServerFixture.NewId()));
    }

    [Fact]
    public async Task Replies_are_utf8_text_or_json()
    {
        var id = ServerFixture.NewId();
        using var record = await f.Http.PostAsync("game", ServerFixture.Form($"user_id={id}&action=get_user_info"));
        // The type depends on the action, not the route: both requests go to "game", yet one
        // answers in text and the other in JSON. The whole header is compared, charset included.
        Assert.Equal("text/plain; charset=utf-8", record.Content.Headers.ContentType?.ToString());
        using var fuel = await f.Http.PostAsync("game", ServerFixture.Form($"user_id={id}&fuel_change=-1&operation=Start+Game&action=update_fuel"));
        Assert.Equal("application/json; charset=utf-8", fuel.Content.Headers.ContentType?.ToString());
        Assert.Equal(HttpStatusCode.NotFound, (await f.Get("no-such-route")).Status);
    }
}
