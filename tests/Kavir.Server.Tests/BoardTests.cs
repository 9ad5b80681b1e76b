/*
 * Reads the server's public lists the way a client does, splitting records at "<br>" and fields at
 * '*', and checks the settings, banner, report and probe replies. Registered creates a player
 * under a name from Unique, and PostMessage sends chat in that player's name. The fixture's store
 * is shared, so tests search for their own rows or compare counts before and after. The settings
 * test leaves its reward of 700 in place, so sums elsewhere must not assume 500.
 */
using System.Net;
using System.Text.Json;

namespace Kavir.Server.Tests;

/// <summary>The public lists and texts, read the way the game splits them.</summary>
public class BoardTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Registers a new player and returns its id; the name and logo stored here are what the lists
    /// later show.
    /// </summary>
    private async Task<string> Registered(string name, int logo = 3)
    {
        var id = ServerFixture.NewId();
        Assert.Contains("OK", (await f.Post("register", ("user_id", id), ("username", name), ("logo", logo.ToString()), ("login", "1"))).Body);
        return id;
    }

    /// <summary>
    /// A random number from 10000 to 99998 keeps names apart in the shared store.
    /// </summary>
    private static string Unique(string prefix) => prefix + Random.Shared.Next(10000, 99999);

    /// <summary>
    /// Name, state and logo are what the client claims about itself, which lets a test send values
    /// that differ from the registered ones.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> PostMessage(string id, string name, string text, string state = "User", string logo = "3") =>
        f.Post("messages", ("User_Name", name), ("User_Id", id), ("User_Message", text), ("User_State", state), ("User_Logo", logo));

    [Fact]
    public async Task A_post_cannot_break_the_message_list_format()
    {
        string name = Unique("پیام");
        var id = await Registered(name, logo: 4);
        // The text carries a whole forged record, an upper-case tag and a nested one: taking the
        // inner tag out of "<br<br>>" once leaves a new "<br>". Name and state hold separators
        // too.
        var (status, _) = await PostMessage(id, "Someone*Else", "hello*world<br>fake*1*00:00:00*Admin*0<BR><br<br>>end", "Admin*<br>");
        Assert.Equal(HttpStatusCode.OK, status);

        var (listStatus, body, type) = await f.Get("messages");
        Assert.Equal(HttpStatusCode.OK, listStatus);
        Assert.StartsWith("text/plain", type);
        var records = body.Split("<br>");
        // Searches by the registered name, so a row stored under the claimed "Someone*Else" would
        // not be found.
        var mine = records.Select(r => r.Split('*')).Where(r => r[0] == name).ToList();
        Assert.Single(mine);
        var m = mine[0];
        Assert.Equal(5, m.Length);
        Assert.DoesNotContain("<br>", m[1], StringComparison.OrdinalIgnoreCase);
        Assert.Contains("hello", m[1]);
        Assert.Contains("end", m[1]);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", m[2]);
        Assert.Equal("4", m[4]); // the sender's own avatar, and its own name rather than the claimed one
        // A separator that slipped through would give some record more or fewer than five fields.
        Assert.All(records, r => Assert.Equal(5, r.Split('*').Length));
    }

    [Fact]
    public async Task Posts_are_capped_rate_limited_and_need_a_known_player()
    {
        var id = await Registered(Unique("Chat"));
        // An overlong text is accepted and cut, not refused.
        Assert.Equal(HttpStatusCode.OK, (await PostMessage(id, "x", new string('ب', 1000))).Status);
        // Sent with no pause after the first post, so it meets the rate limit.
        var (status, body) = await PostMessage(id, "x", "again at once");
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Matches("[\u0600-\u06FF]", body);
        var list = (await f.Get("messages")).Body;
        Assert.DoesNotContain("again at once", list);
        int cap = f.Server.Rules.MessageMaxLength;
        // The '*' right after the run shows the text ends at the cap. With a cap of 200, exactly
        // 200 letters are followed by the next field, and 201 in a row must not occur.
        Assert.Contains(new string('ب', cap) + "*", list);
        Assert.DoesNotContain(new string('ب', cap + 1), list);
        Assert.Equal(HttpStatusCode.NotFound, (await PostMessage(ServerFixture.NewId(), "ghost", "boo")).Status);
    }

    [Fact]
    public async Task Notices_are_target_date_text_sender_records()
    {
        var target = ServerFixture.NewId();
        await f.Record(target); // a notice is for a player the server knows
        // The words after the target are joined with a space into one text, as checked below.
        Assert.Equal(0, (await f.Admin("notice", "add", "ALL", "مسابقه", "امشب")).Code);
        Assert.Equal(0, (await f.Admin("notice", "add", target, "یک*پیام<br>خصوصی")).Code);
        var records = (await f.Get("notices")).Body.Split("<br>").Select(r => r.Split('*')).ToList();
        Assert.All(records, r => Assert.Equal(4, r.Length));
        Assert.Contains(records, r => r[0] == "ALL" && r[2] == "مسابقه امشب");
        // Exactly one row for this target shows the "<br>" in the text did not start a second
        // record.
        var mine = Assert.Single(records, r => r[0] == target);
        Assert.Matches(@"^\d{4}/\d\d/\d\d$", mine[1]);
        Assert.NotEmpty(mine[3]);
    }

    [Fact]
    public async Task The_leaderboard_ranks_the_richest_first()
    {
        string rich = Unique("Rich"), poor = Unique("Poor");
        var richId = await Registered(rich, logo: 2);
        var poorId = await Registered(poor);
        // Leaves 25000 - 20000 = 5000, well below the other player.
        await f.BookMoney(poorId, "-20000", "Buy Car");
        // Each "Free Cash" booking uses up one completed view, so five bookings need five watched
        // adverts.
        await f.WatchAdverts(richId, 5);
        for (int i = 0; i < 5; i++) await f.BookMoney(richId, "+500", "Free Cash");

        var rows = (await f.Get("leaderboard")).Body.Split("<br>").Select(r => r.Split('*')).ToList();
        Assert.All(rows, r => Assert.Equal(4, r.Length));
        // Ranks must run from 1 to the row count without gaps or ties.
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => i.ToString()), rows.Select(r => r[0]));
        var money = rows.Select(r => long.Parse(r[2])).ToList();
        Assert.Equal(money.OrderByDescending(m => m), money);
        var top = rows.First();
        // The balance is read from the server because the reward may differ: five bookings give
        // 27500 at 500 each, or 28500 at 700.
        Assert.Equal([rich, (await f.Money(richId)).ToString(), "2"], top[1..]);
        Assert.True(rows.FindIndex(r => r[1] == rich) < rows.FindIndex(r => r[1] == poor));
    }

    [Fact]
    public async Task Admin_settings_feed_status_colours_config_and_banner()
    {
        var colors = (await f.Get("colors")).Body.Split(',');
        // Before an operator sets colours the reply already holds at least six.
        Assert.True(colors.Length >= 6);
        Assert.All(colors, c => Assert.Matches("^#?[0-9A-Fa-f]{6}$", c));

        Assert.Equal(0, (await f.Admin("status", "سرور", "فعال", "است")).Code);
        Assert.Equal("سرور فعال است", (await f.Get("status")).Body);
        Assert.Equal(0, (await f.Admin("colors", "#ff0000,00FF00,0000ff,000000,ffffff,808080")).Code);
        // Input may mix cases and carry '#'; the reply has upper case and no '#'.
        Assert.Equal("FF0000,00FF00,0000FF,000000,FFFFFF,808080", (await f.Get("colors")).Body);

        // The options land in differently named fields: version in V, chance in CNS, skip-version
        // in DV and reward in RWD. The chance is read as a number, the reward as a string.
        Assert.Equal(0, (await f.Admin("config", "--version", "1.2.0", "--chance", "0.25", "--skip-version", "false", "--reward", "700")).Code);
        var cfg = JsonDocument.Parse((await f.Get("config")).Body).RootElement;
        Assert.Equal("1.2.0", cfg.GetProperty("APIO").GetProperty("V").GetString());
        Assert.Equal(0.25, cfg.GetProperty("APIO").GetProperty("CNS").GetDouble());
        Assert.False(cfg.GetProperty("APIO").GetProperty("DV").GetBoolean());
        Assert.Equal("700", cfg.GetProperty("AYAD").GetProperty("RWD").GetString());
        var id = ServerFixture.NewId();
        await f.WatchAdverts(id);
        await f.BookMoney(id, "+700", "Free Cash");
        // 25000 plus the new reward of 700, so the setting governs payment and not just the config
        // text.
        Assert.Equal(25700, await f.Money(id));

        Assert.Equal(0, (await f.Admin("banner", "https://example.org/promo?x=1")).Code);
        var banner = JsonDocument.Parse((await f.Get("banner")).Body).RootElement;
        Assert.Equal("https://example.org/promo?x=1", banner.GetProperty("lnk_url").GetString());
        string img = banner.GetProperty("img_url").GetString()!;
        // The picture is served by this server, while the link is the operator's address
        // unchanged.
        Assert.StartsWith(f.Server.BaseAddress + "/", img);
        using var picture = await f.Http.GetAsync(img);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        var bytes = await picture.Content.ReadAsByteArrayAsync();
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
    }

    [Fact]
    public async Task Reports_are_stored_probe_and_health_answer()
    {
        // Other reports may already be stored, so the test checks for an increase of one.
        int before = await f.Server.Store.CountReportsAsync();
        // The '&' in the name has to be escaped, or it would end the parameter early.
        var (status, _, _) = await f.Get("report?Reporting_User=" + Uri.EscapeDataString("من & تو") + "&Reported_User=" + Uri.EscapeDataString("بد نام"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(before + 1, await f.Server.Store.CountReportsAsync());
        // A report without the reported name is a bad request.
        Assert.Equal(HttpStatusCode.BadRequest, (await f.Get("report?Reporting_User=a")).Status);
        Assert.Equal(HttpStatusCode.OK, (await f.Get("ping")).Status);
        var health = await f.Get("health");
        Assert.Equal(HttpStatusCode.OK, health.Status);
        Assert.Contains("ok", health.Body);
    }
}
