/*
 * Follows one player's record through creation, registration, renaming, device reports, a ban and
 * races, mostly by posting as the game does and reading the record again. Record returns that
 * reply as an array, and the tests rely on its order: 0 name, 1 money, 2 ban flag, 3 level, 4
 * progress, 5 avatar, 6 fuel, 7 login state, 8 seconds to the next fuel. The server is shared by
 * the class, so each test makes new ids and random names to keep clear of the others.
 */
using System.Net;

namespace Kavir.Server.Tests;

public class PlayerTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_new_id_gets_the_starting_record_in_eight_fields_and_the_seconds_to_its_next_unit_of_fuel()
    {
        var id = ServerFixture.NewId();
        var r = await f.Record(id);
        // Nine entries are the eight record fields plus the refill time at the end, so r[1..]
        // below compares eight values and leaves out the generated name.
        Assert.Equal(9, r.Length);
        Assert.StartsWith("راننده", r[0]);
        var rules = f.Server.Rules;
        // Half a tank: the next unit comes a whole refill period after the player was made.
        Assert.Equal(["25000", "0", "1", "0", "0", "5", "0", rules.FuelRefillSeconds.ToString()], r[1..]);
        // The record parses as the game parses it.
        Assert.Equal(0f, float.Parse(r[4], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(r, await f.Record(id)); // created once, not again
    }

    [Fact]
    public async Task Registration_stores_a_Persian_name_and_avatar_and_sets_the_login_state()
    {
        var id = ServerFixture.NewId();
        string name = "کویر" + Random.Shared.Next(1000, 9999); // 8 letters
        var (status, body) = await f.Post("register", ("user_id", id), ("username", name), ("logo", "7"), ("login", "1"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("OK", body);
        var r = await f.Record(id);
        Assert.Equal(name, r[0]);
        Assert.Equal("7", r[5]);
        Assert.Equal("1", r[7]);
        // The name reads back the same on the leaderboard too.
        Assert.Contains($"*{name}*", (await f.Get("leaderboard")).Body);
    }

    [Theory]
    [InlineData("abc")]              // shorter than 4
    [InlineData("abcdefghijklmn")]   // 14: longer than 13
    [InlineData("bad;name")]         // would break the record
    [InlineData("star*name")]        // would break the lists
    [InlineData("    ")]             // only blanks
    public async Task Registration_refuses_unusable_names_with_a_message_and_no_OK(string name)
    {
        var id = ServerFixture.NewId();
        var (status, body) = await f.Post("register", ("user_id", id), ("username", name), ("logo", "1"), ("login", "1"));
        Assert.Equal(HttpStatusCode.OK, status);
        // A refused name is answered with status 200 as well, so the missing OK in the body is the
        // only sign of refusal in the reply.
        Assert.DoesNotContain("OK", body);
        // The post asked for login 1; a 0 in the record shows that the refusal left the login
        // state alone too.
        Assert.Equal("0", (await f.Record(id))[7]);
    }

    [Fact]
    public async Task A_name_in_use_is_refused_and_names_of_4_and_13_letters_are_accepted()
    {
        // One letter and three digits make exactly 4; below, "Racer" and eight digits make exactly
        // 13. Both ends of the permitted length are thus tried, next to the 3 and 14 refused
        // above.
        string four = "ن" + Random.Shared.Next(100, 999);
        string thirteen = "Racer" + Random.Shared.Next(10_000_000, 99_999_999);
        Assert.Contains("OK", (await f.Post("register", ("user_id", ServerFixture.NewId()), ("username", four), ("logo", "0"), ("login", "1"))).Body);
        Assert.Contains("OK", (await f.Post("register", ("user_id", ServerFixture.NewId()), ("username", thirteen), ("logo", "0"), ("login", "1"))).Body);
        var other = ServerFixture.NewId();
        var (status, body) = await f.Post("register", ("user_id", other), ("username", four), ("logo", "0"), ("login", "1"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.DoesNotContain("OK", body);
        Assert.NotEqual(four, (await f.Record(other))[0]);
    }

    [Fact]
    public async Task Rename_changes_the_name_and_answers_a_text_for_bad_names()
    {
        var id = ServerFixture.NewId();
        string name = "نام" + Random.Shared.Next(10000, 99999);
        var (status, body) = await f.Post("game", ("user_id", id), ("new_name", name), ("action", "change_name"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.NotEmpty(body);
        Assert.Equal(name, (await f.Record(id))[0]);

        // Two letters are too few. The reply is again a 200 with a text, so the record must be
        // read to see that the earlier name stayed.
        var (status2, body2) = await f.Post("game", ("user_id", id), ("new_name", "ab"), ("action", "change_name"));
        Assert.Equal(HttpStatusCode.OK, status2);
        Assert.Contains("5", body2);
        Assert.Equal(name, (await f.Record(id))[0]);

        // Another player cannot take the name, in any letter case of its Latin part either.
        var other = ServerFixture.NewId();
        string latin = "Racer" + Random.Shared.Next(1000, 9999);
        await f.Post("game", ("user_id", other), ("new_name", latin), ("action", "change_name"));
        // Only the letter case differs, for example Racer1234 against RACER1234, so a comparison
        // that minds case would let this through.
        var (status3, body3) = await f.Post("game", ("user_id", id), ("new_name", latin.ToUpperInvariant()), ("action", "change_name"));
        Assert.Equal(HttpStatusCode.OK, status3);
        Assert.Matches("[\u0600-\u06FF]", body3);
        Assert.Equal(name, (await f.Record(id))[0]);
    }

    [Fact]
    public async Task A_device_report_is_answered_and_creates_the_player()
    {
        var id = ServerFixture.NewId();
        // The model holds ;, <br> and *, which separate fields and rows in other replies. A device
        // report is not held to the rules for names, and the text must come back unchanged from
        // the store.
        var (status, _) = await f.Post("game", ("user_id", id), ("user_device_model", "Desktop; x64 <br> *"),
            ("user_play_time", "12"), ("user_installer_name", ""));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.NotNull(await f.Server.Store.FindPlayerAsync(id));
        // A flush that finds the report already taken by one still writing it (here a first call, in the server the
        // once-a-second loop) returns only once that one has written it.
        var inFlight = f.Server.Store.FlushReportsAsync();
        await f.Server.Store.FlushReportsAsync();
        var device = await f.Server.Store.DeviceAsync(id);
        await inFlight;
        Assert.Equal(("Desktop; x64 <br> *", 12L, ""), (device!.Model, device.PlayTime, device.Installer));
        Assert.Contains("device: Desktop; x64", (await f.Admin("player", id)).Output);
        // A play time that is not a number is refused with 400, unlike a bad name, which gets a
        // 200 and a text.
        var (bad, _) = await f.Post("game", ("user_id", id), ("user_device_model", "m"), ("user_play_time", "soon"), ("user_installer_name", ""));
        Assert.Equal(HttpStatusCode.BadRequest, bad);
    }

    [Fact]
    public async Task A_banned_player_sees_the_flag_and_every_change_is_refused()
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        Assert.Equal(0, (await f.Admin("ban", id)).Code);
        Assert.Equal("1", (await f.Record(id))[2]);
        // Money, fuel, name and gift code are tried in turn, because each goes through its own
        // action and each must heed the ban. The gift code does not exist, yet the answer is still
        // 403 for the ban.
        Assert.Equal(HttpStatusCode.Forbidden, (await f.BookMoney(id, "-100", "Buy Car")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await f.BookFuel(id, "-1", "Start Game")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("game", ("user_id", id), ("new_name", "Banned1"), ("action", "change_name"))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("gift", ("user_id", id), ("gift_code", "ANY"))).Status);
        var record = await f.Record(id);
        // The slice holds fields 1 and 2: money still at 25000, so the refused 100 was not taken,
        // and the flag still set.
        Assert.Equal(["25000", "1"], record[1..3]);
        Assert.DoesNotContain($"*{record[0]}*", (await f.Get("leaderboard")).Body);
        Assert.Equal(0, (await f.Admin("unban", id)).Code);
        // The same booking that was refused above now passes, which shows that the ban alone had
        // stopped it.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "-100", "Buy Car")).Status);
        Assert.Equal("0", (await f.Record(id))[2]);
    }

    [Theory]
    [InlineData(0, 1, "0")]
    [InlineData(500, 1, "0.5")]
    [InlineData(1000, 2, "0")]
    [InlineData(2000, 2, "0.5")]
    [InlineData(3000, 3, "0")]
    [InlineData(5999, 3, "0.999")] // cut, never rounded up to a full bar
    [InlineData(6000, 4, "0")]
    public void Level_and_progress_come_from_experience(long experience, long level, string progress)
    {
        // With a step of 1000, level 1 spans 1000 points, level 2 spans 2000 and level 3 spans
        // 3000, so levels begin at 0, 1000, 3000 and 6000. For 2000 points, 1000 of level 2's 2000
        // are done: 0.5. For 5999, 2999 of 3000 is 0.9996..., cut to 0.999.
        var (l, p) = Progression.FromExperience(experience, 1000);
        Assert.Equal(level, l);
        Assert.Equal(progress, Progression.FormatProgress(p));
    }

    [Fact]
    public async Task Race_prizes_raise_the_level_shown_in_the_record()
    {
        var id = ServerFixture.NewId();
        for (int i = 0; i < 4; i++)
        {
            await f.BookFuel(id, "-1", "Start Game");
            // The prize is asked only after the started race has been aged, since one asked too
            // soon is refused and would add nothing.
            await f.RaceOver(id);
            await f.BookMoney(id, "500", "Loser");
        }
        // Four prizes of 500 make 2000, which the cases above place at level 2 with half of it
        // done.
        var r = await f.Record(id);
        Assert.Equal("2", r[3]);
        Assert.Equal("0.5", r[4]);
    }
}
