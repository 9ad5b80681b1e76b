/*
 * Runs the profile service DBMAR in a GarageHarness game whose web requests are answered by a
 * handler, then checks the requests sent, the texts, the toasts and the panels. The service polls
 * the player record and sends a device report on opening and again each second, so the run lengths
 * are picked to end between two polls. Tests change the server's behaviour midway through captured
 * variables or by swapping the handler. Money and fuel bookings report their outcome to a
 * callback, which the tests collect in lists. The last class covers the ITEMAR accessor that finds
 * the service of a given game.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Tests.Account;

/// <summary>
/// The rows show the order in which fields take effect: the count and the money are checked before
/// anything changes, then come name, money, level, progress, ban, avatar, fuel and login state. A
/// bad field stops the rest but keeps what came before it, so the missing avatar 16 still leaves
/// the player banned, while bad progress does not. The figure is 100 plus money / 100 cut toward
/// zero: 1234 gives 112, 99 gives 100 and -250 gives 98.
/// </summary>
public class PlayerRecordTests
{
    private const string Before = "Old;500;0;3;0.25;1;10;1";

    // After the record "Before" has been applied, the next record gives these header texts and values.
    [Theory]
    [InlineData("Racer;1234;0;7;0.5;2;30;1", "Racer", "1234", "112", "LVL 7", 0.5f, 2, 30, 1, false)]
    [InlineData("Racer;1234;0;7;0.5;2;30;1;ninth", "Racer", "1234", "112", "LVL 7", 0.5f, 2, 30, 1, false)]
    [InlineData("Racer;1234;0;7;0.5;2;30", "Old", "500", "105", "LVL 3", 0.25f, 1, 10, 1, false)]         // 7 fields
    [InlineData("Racer;12x4;1;7;0.5;2;30;3", "Old", "500", "105", "LVL 3", 0.25f, 1, 10, 1, false)]      // bad money
    [InlineData("Racer;1234;1;7;0.5;16;30;3", "Racer", "1234", "112", "LVL 7", 0.5f, 1, 10, 1, true)]    // no avatar 16
    [InlineData("Racer;1234;1;7;half;2;30;3", "Racer", "1234", "112", "LVL 7", 0.25f, 1, 10, 1, false)]  // bad progress
    [InlineData("Racer;1234;2;7;0.5;2;30;x", "Racer", "1234", "112", "LVL 7", 0.5f, 2, 30, 1, false)]    // bad login state
    [InlineData("Neg;-250;0;1;0;0;0;0", "Neg", "-250", "98", "LVL 1", 0f, 0, 0, 0, false)]
    [InlineData("Low;99;1;1;1;0;0;0", "Low", "99", "100", "LVL 1", 1f, 0, 0, 0, true)]
    public void A_record_is_applied_field_by_field_up_to_the_first_bad_one(string record, string name, string money,
        string figure, string level, float progress, int avatar, int fuel, int login, bool banned)
    {
        // The handler reads this variable at each request, so assigning it later changes what the
        // next poll receives.
        var reply = Before;
        var g = new GarageHarness(GarageHarness.Answering(() => reply)).Open(0);
        g.Run(0.5);
        // Proves the first record is in place; without it, a row that expects the old values could
        // not tell "kept" from "not yet loaded".
        Assert.Equal("Old", g.Text("PlayerNameText").Text);

        reply = record;
        // Long enough for the next poll, which comes a second after the first.
        g.Run(1.1);

        var p = g.Profile;
        Assert.Equal(name, g.Text("PlayerNameText").Text);
        Assert.Equal(name, p.UN);
        Assert.Equal(money, g.Text("PlayerMoneyText").Text);
        Assert.Equal(figure, g.Text("PlayerFigureText").Text);
        Assert.Equal(level, g.Text("PlayerLevelText").Text);
        Assert.Equal(progress, p.XP!.FillAmount, 3);
        Assert.Equal(avatar, p.CLI);
        // The picture has to follow the avatar number, also when a bad record leaves the old one
        // standing.
        Assert.Same(p.LGS[avatar], p.LG!.Picture);
        Assert.Equal(fuel, p.FL);
        Assert.Equal(login, p.LN);
        Assert.Equal(banned, p.IB);
        Assert.Equal(banned, g.Visible("BannedPanel"));
    }
}

public class ProfileServiceTests
{
    [Fact]
    public void Requests_carry_their_fields_in_order_to_the_game_address()
    {
        var g = new GarageHarness(GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1")).Open(0);
        // Polls and reports go out at 0, 1 and 2 seconds, so the last report carries a play time
        // of "2".
        g.Run(2.5);
        var p = g.Profile;
        // No frame runs between these calls, yet both money bookings must go out: SAM does not
        // hold up the SAMX after it.
        p.SAM("+500");
        p.SAMX("Buy Car", "-1200", null);
        p.SAF("Start Game", "-1", null);
        p.NIF!.Text = "Shahab";
        p.CUN();
        g.Run(0.1);

        var id = g.Device.UniqueId;
        // Every post but a registration is the profile service's, to the game address.
        Assert.All(g.Fake.Requests.Where(r => r.Method == "POST" && r.Url != GarageHarness.FakeServer + "/register"),
            r => Assert.Equal(GarageHarness.FakeServer + "/game", r.Url));
        Assert.Equal(["user_id", "action"], g.Sent("get_user_info")[0].FieldNames);
        // Sent(null) picks the requests without an action field, which here are the device
        // reports.
        var report = g.Sent(null)[^1];
        Assert.Equal(["user_id", "user_device_model", "user_play_time", "user_installer_name"], report.FieldNames);
        Assert.Equal([id, "Desk 9000", "2", ""], report.Fields.Select(f => f.Value));
        // The report has its own five-second limit, while the record poll sets none.
        Assert.Equal(TimeSpan.FromSeconds(5), report.Timeout);
        Assert.Null(g.Sent("get_user_info")[0].Timeout);

        var money = g.Sent("update_money");
        // SAM sends no operation field, and the plus sign of "+500" is dropped on the way; SAMX
        // and SAF keep the minus sign of their amounts.
        Assert.Equal([id, "500", "update_money"], money[0].Fields.Select(f => f.Value));
        Assert.Equal(["user_id", "money_change", "operation", "action"], money[1].FieldNames);
        Assert.Equal([id, "-1200", "Buy Car", "update_money"], money[1].Fields.Select(f => f.Value));
        var fuel = g.Sent("update_fuel")[0];
        Assert.Equal(["user_id", "fuel_change", "operation", "action"], fuel.FieldNames);
        Assert.Equal([id, "-1", "Start Game", "update_fuel"], fuel.Fields.Select(f => f.Value));
        var rename = g.Sent("change_name")[0];
        Assert.Equal(["user_id", "new_name", "action"], rename.FieldNames);
        Assert.Equal([id, "Shahab", "change_name"], rename.Fields.Select(f => f.Value));
        Assert.Equal("ID:" + id, g.Text("PlayerIdText").Text);
    }

    [Fact]
    public void Polls_and_reports_start_every_second_while_earlier_ones_hang()
    {
        // This task is not completed at any point, so each request stays in flight to the end of
        // the test.
        var hanging = new TaskCompletionSource<HttpOutcome>();
        var g = new GarageHarness(new FakeHttp(_ => hanging.Task)).Open(0);
        g.Run(3.5);
        // Starts at 0, 1, 2 and 3 seconds make four of each kind. A service that waited for a
        // reply before asking again would show one.
        Assert.Equal(4, g.Sent("get_user_info").Count);
        Assert.Equal(4, g.Sent(null).Count);
        // GET requests hang on the same task, so they are taken off to leave the four polls and
        // four reports.
        Assert.Equal(8, g.Fake.InFlight - g.Fake.Requests.Count(r => r.Method == "GET"));
    }

    [Fact]
    public void A_failed_poll_shows_Error_and_the_connection_panel_follows_the_device_report()
    {
        var recordDown = false;
        var allDown = false;
        // allDown is tested first and fails every request; recordDown fails the record poll alone,
        // so device reports still succeed.
        var g = new GarageHarness(new FakeHttp(r => Task.FromResult(
            allDown ? HttpOutcome.Network("Connection refused")
            : r.Field("action") == "get_user_info"
                ? recordDown ? HttpOutcome.HttpError(500, "") : HttpOutcome.Ok(200, "Racer;1234;0;7;0.5;2;30;1")
                : HttpOutcome.Ok(200, "OK")))).Open(0);
        g.Run(1.5);
        Assert.Equal("1234", g.Text("PlayerMoneyText").Text);

        recordDown = true;
        // Covers the poll at 2 seconds. The report sent beside it succeeds, which is why the panel
        // stays hidden.
        g.Run(1);
        Assert.Equal("Error!", g.Text("PlayerNameText").Text);
        Assert.Equal("Error!", g.Text("PlayerMoneyText").Text);
        // The figure keeps its last good value, as a failed poll overwrites the name and money
        // texts but not this one.
        Assert.Equal("112", g.Text("PlayerFigureText").Text);
        Assert.False(g.Visible("ConnectionErrorPanel"));   // the record poll never touches it
        Assert.True(g.Log.Contains("Error: HTTP 500"));

        allDown = true;
        g.Run(1);
        Assert.True(g.Visible("ConnectionErrorPanel"));
        Assert.True(g.Log.Contains("Error: Connection refused"));

        allDown = recordDown = false;
        // The next report hides the panel and the next record replaces both "Error!" texts,
        // without any action by the player.
        g.Run(1.05);
        Assert.False(g.Visible("ConnectionErrorPanel"));
        Assert.Equal("Racer", g.Text("PlayerNameText").Text);
        Assert.Equal("1234", g.Text("PlayerMoneyText").Text);
    }

    [Fact]
    public void A_second_money_booking_is_dropped_while_the_first_is_in_flight()
    {
        var http = GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1");
        var g = new GarageHarness(http).Open(0);
        g.Run(0.5);
        var held = new TaskCompletionSource<HttpOutcome>();
        // Kept in a local because the new handler falls back to it; calling http.Handler from
        // inside the lambda would call the lambda itself without end.
        var answer = http.Handler!;
        http.Handler = r => r.Field("action") == "update_money" ? held.Task : answer(r);
        var first = new List<bool>();
        var second = new List<bool>();

        g.Profile.SAMX("Buy Car", "-100", first.Add);
        // This call is dropped, not queued: it sends nothing, and its callback is not run even
        // with false, as the empty list shows below. A caller must not wait for an answer to such
        // a booking.
        g.Profile.SAMX("Buy Car", "-100", second.Add);
        g.Run(0.5);
        Assert.Single(g.Sent("update_money"));
        Assert.True(g.Profile.ISREQ);
        Assert.True(g.Log.Contains("لطفاً صبر کنید، درخواست قبلی هنوز در حال پردازش است."));

        // A 409 with a text body is a refusal: the callback gets false, the service is free again
        // and the text goes into a long toast.
        held.SetResult(HttpOutcome.HttpError(409, "اسکناس کافی نیست"));
        g.Settle();
        Assert.Equal([false], first);
        Assert.Empty(second);
        Assert.False(g.Profile.ISREQ);
        // A refusal with the server's reason is that reason, not a lost connection.
        Assert.False(g.Visible("ConnectionErrorPanel"));
        Assert.Equal(("اسکناس کافی نیست", true), (g.Shell.Toasts.Last().Text, g.Shell.Toasts.Last().Long));

        http.Handler = answer;
        g.Profile.SAMX("Buy Car", "-100", first.Add);
        g.Run(0.1);
        Assert.Equal([false, true], first);
        // Two requests for three calls: the dropped booking was not sent later either.
        Assert.Equal(2, g.Sent("update_money").Count);
        Assert.False(g.Visible("ConnectionErrorPanel"));
    }

    [Fact]
    public void A_money_booking_with_an_amount_that_is_no_number_fails_without_blocking_the_next()
    {
        var g = new GarageHarness(GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1")).Open(0);
        g.Run(0.5);
        var outcomes = new List<bool>();

        // The amount holds the letter O, not a zero. It fails before any request is made, and the
        // booking right after it in the same frame still goes out.
        g.Profile.SAMX("Buy Car", "12O0", outcomes.Add);
        g.Profile.SAMX("Buy Car", "-1200", outcomes.Add);
        g.Run(0.1);

        Assert.Equal([false, true], outcomes);
        Assert.Equal(["-1200"], g.Sent("update_money").Select(r => r.Field("money_change")));
    }

    [Fact]
    public void A_fuel_booking_keeps_the_last_good_reply_when_one_fails_or_is_no_record()
    {
        // One reply for each of the three bookings below, in order; a fourth booking would find
        // the queue empty and throw.
        var replies = new Queue<HttpOutcome>([
            HttpOutcome.Ok(200, """{"SS":"1","ME":"Fuel is Decreased","NL":4}"""),
            HttpOutcome.Network("Connection refused"),
            HttpOutcome.Ok(200, "<html>busy</html>"),
        ]);
        var http = GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1");
        var answer = http.Handler!;
        http.Handler = r => r.Field("action") == "update_fuel" ? Task.FromResult(replies.Dequeue()) : answer(r);
        var g = new GarageHarness(http).Open(0);
        g.Run(0.5);
        var seen = new List<(bool Ok, string? Message)>();

        for (var i = 0; i < 3; i++)
        {
            // The message is read inside the callback, so the list records what RESDT held at the
            // moment each booking ended.
            g.Profile.SAF("Start Game", "-1", ok => seen.Add((ok, g.Profile.RESDT?.ME)));
            g.Run(0.1);
        }

        // The lost connection and the page that is not JSON both report false and leave the first
        // reply in RESDT. Callers must look at the flag, since the old message alone looks like a
        // success.
        Assert.Equal([(true, "Fuel is Decreased"), (false, "Fuel is Decreased"), (false, "Fuel is Decreased")], seen);
        Assert.Equal(4, g.Profile.RESDT!.NL);
    }

    /// <summary>
    /// Lengths 5 and 12 pass, 2 and 13 are refused. "TheADMINguy" has 11 characters, so it clears
    /// the length check and fails on the word inside it.
    /// </summary>
    [Theory]
    [InlineData("ab", DBMAR.NameLengthToast, null)]
    [InlineData("Sina5", null, "Sina5")]
    [InlineData("Abcdefghijkl", null, "Abcdefghijkl")]
    [InlineData("Abcdefghijklm", DBMAR.NameLengthToast, null)]
    [InlineData("  Racer  ", null, "Racer")]          // the length is the typed text's; the name sent is trimmed
    [InlineData("  abc  ", null, "abc")]              // 7 as typed passes, though only 3 are left once trimmed
    [InlineData("TheADMINguy", DBMAR.BadNameToast, null)]
    public void Rename_checks_length_and_words_before_sending(string typed, string? toast, string? sent)
    {
        var http = GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1");
        var answer = http.Handler!;
        http.Handler = r => r.Field("action") == "change_name" ? Task.FromResult(HttpOutcome.Ok(200, "نام تغییر کرد")) : answer(r);
        var g = new GarageHarness(http).Open(0);
        g.Run(0.2);

        // Goes through the real buttons rather than calling CUN, so the wiring of the panel is
        // tested as well.
        g.Runtime.Find("RenameButton")!.GetComponent<Button>()!.Click();
        g.Profile.NIF!.Text = typed;
        g.Runtime.Find("DialogCanvas/RenamePanel/Box/ConfirmButton")!.GetComponent<Button>()!.Click();
        g.Run(0.1);

        // A refused name gives exactly one long toast and no request; an accepted one gives a
        // request and no toast.
        Assert.Equal(toast is null ? [] : [(toast, true)], g.Shell.Toasts);
        Assert.Equal(sent is null ? [] : [sent], g.Sent("change_name").Select(r => r.Field("new_name")));
        Assert.Equal(sent is null ? "" : "نام تغییر کرد", g.Text("RenameReply").Text);
    }

    /// <summary>
    /// The 403 and 429 answers are shown to the player as sent. With a 500 or no answer, the
    /// expected text is null: the reply line stays empty and the connection panel opens instead.
    /// </summary>
    [Theory]
    [InlineData(403, "حساب شما مسدود شده است.", "حساب شما مسدود شده است.")]
    [InlineData(429, "بعداً دوباره امتحان کنید.", "بعداً دوباره امتحان کنید.")]
    [InlineData(500, "خطای سرور", null)]
    [InlineData(0, "", null)]   // no answer at all
    public void A_refused_rename_answers_in_the_rename_panel_and_a_failed_one_raises_the_connection_panel(int status, string body, string? said)
    {
        var http = GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1");
        var answer = http.Handler!;
        // Status 0 is this test's own mark for a request that got no answer, as no HTTP status
        // exists for that.
        http.Handler = r => r.Field("action") == "change_name"
            ? Task.FromResult(status == 0 ? HttpOutcome.Network("Connection refused") : HttpOutcome.HttpError(status, body))
            : answer(r);
        var g = new GarageHarness(http).Open(0);
        g.Run(0.2);

        g.Runtime.Find("RenameButton")!.GetComponent<Button>()!.Click();
        g.Profile.NIF!.Text = "Shahab";
        g.Runtime.Find("DialogCanvas/RenamePanel/Box/ConfirmButton")!.GetComponent<Button>()!.Click();
        g.Run(0.1);

        Assert.Equal(said ?? "", g.Text("RenameReply").Text);
        Assert.Equal(said is null, g.Visible("ConnectionErrorPanel"));
    }

    [Fact]
    public void TheDeviceReportSendsTheWholeSecondsPlayedCutNotRounded()
    {
        var g = new GarageHarness(GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1")).Open(0);
        g.Run(0.5);
        g.Profile.PT = 41.2f;   // 41.7 s played at the next report
        // Ends at 1.1 seconds, after the report at 1 second and before the next. Rounding 41.7
        // would have sent "42".
        g.Run(0.6);
        Assert.Equal("41", g.Sent(null)[^1].Field("user_play_time"));
    }

    [Fact]
    public void TheServiceIsFreeForTheNextMoneyBookingWhenTheCallbackRuns()
    {
        var g = new GarageHarness(GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1")).Open(0);
        g.Run(0.5);
        // Starts as null so that a callback that did not run fails the check below instead of
        // passing as "not busy".
        bool? busyInCallback = null;
        var nested = new List<bool>();
        g.Profile.SAMX("Buy Car", "-100", ok =>
        {
            busyInCallback = g.Profile.ISREQ;
            // Booking again from the callback works because the busy flag is cleared first. If it
            // were cleared after the callback, this booking would be dropped and its list would
            // stay empty.
            g.Profile.SAMX("Rent Car", "-50", nested.Add);
        });
        g.Run(0.1);
        Assert.False(busyInCallback);
        Assert.Equal([true], nested);
        Assert.Equal(["Buy Car", "Rent Car"], g.Sent("update_money").Select(r => r.Field("operation")));
    }

    // A fuel booking the server answers with an error: a refusal carries its reason in the fuel route's JSON reply
    // (or in plain text from the form checks and the limits); a failed request, a 5xx or a reply with no reason is
    // the connection error.
    [Theory]
    [InlineData(409, """{"SS":"ERROR","ME":"مخزن بنزین پر است.","NL":4}""", "مخزن بنزین پر است.")]
    [InlineData(403, """{"SS":"ERROR","ME":"حساب شما مسدود شده است.","NL":0}""", "حساب شما مسدود شده است.")]
    [InlineData(429, """{"SS":"ERROR","ME":"بعداً دوباره امتحان کنید.","NL":0}""", "بعداً دوباره امتحان کنید.")]
    [InlineData(400, "مقدار درست نیست.", "مقدار درست نیست.")]
    [InlineData(409, """{"SS":"ERROR","ME":" ","NL":4}""", null)]
    [InlineData(404, "<html>not found</html>", null)]
    [InlineData(500, """{"SS":"ERROR","ME":"خطای سرور","NL":0}""", null)]
    [InlineData(503, "پایگاه داده در دسترس نیست.", null)]
    [InlineData(0, "", null)]   // no answer at all
    public void ARefusedFuelBookingShowsTheServersReasonAndAFailureTheConnectionPanel(int status, string body, string? reason)
    {
        var http = GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;4;1");
        var answer = http.Handler!;
        http.Handler = r => r.Field("action") == "update_fuel"
            ? Task.FromResult(status == 0 ? HttpOutcome.Network("Connection refused") : HttpOutcome.HttpError(status, body))
            : answer(r);
        var g = new GarageHarness(http).Open(0);
        g.Run(0.5);
        // Counts the toasts shown so far, so that the check at the end sees just those of the
        // booking.
        var toasts = g.Shell.Toasts.Count;
        var seen = new List<bool>();

        g.Profile.SAF("Increase Fuel", "+1", seen.Add);
        g.Run(0.1);

        Assert.Equal([false], seen);
        // A refusal is not stored, even when its body is a well-formed fuel reply; RESDT stays
        // null because no booking has succeeded yet.
        Assert.Null(g.Profile.RESDT);
        // The player sees one or the other: a toast with the server's reason, or the connection
        // panel. A blank ME counts as no reason.
        Assert.Equal(reason is null, g.Visible("ConnectionErrorPanel"));
        Assert.Equal(reason is null ? [] : [(reason, true)], g.Shell.Toasts.Skip(toasts).ToArray());
    }

    [Fact]
    public void ASuccessfulFuelBookingHidesTheConnectionPanel()
    {
        // A successful device report would also hide the panel and spoil the proof, so requests
        // without an action are left hanging.
        var hanging = new TaskCompletionSource<HttpOutcome>();   // device reports never come back to hide it
        var g = new GarageHarness(new FakeHttp(r => r.Field("action") switch
        {
            null => hanging.Task,
            "get_user_info" => Task.FromResult(HttpOutcome.Ok(200, "Racer;1234;0;7;0.5;2;30;1")),
            _ => Task.FromResult(HttpOutcome.Ok(200, """{"SS":"OK","ME":"Fuel is Increased","NL":4}""")),
        })).Open(0);
        g.Run(0.5);
        // Shown by hand, since no request in this test fails.
        g.Profile.CONER!.SetActive(true);
        // Lets at least one more successful record poll pass before the fuel booking.
        g.Run(1.1);
        Assert.True(g.Visible("ConnectionErrorPanel"));   // the record poll leaves it alone
        bool? ok = null;
        g.Profile.SAF("Increase Fuel", "+1", o => ok = o);
        g.Run(0.1);
        Assert.True(ok);
        Assert.False(g.Visible("ConnectionErrorPanel"));
    }

    /// <summary>
    /// A field that is missing or of the wrong kind falls back to an empty text or 0 and does not
    /// spoil the others. A number must be whole: 4.0 reads as 4, but 2.5 gives 0. Unknown fields
    /// are ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"SS":"OK","ME":"Fuel is Decreased","NL":4.0}""", "OK", "Fuel is Decreased", 4)]
    [InlineData("""{"SS":{"code":1},"ME":"Fuel is Decreased","NL":[3]}""", "", "Fuel is Decreased", 0)]
    [InlineData("""{"ME":"Fuel is Decreased","NL":2.5,"Other":null}""", "", "Fuel is Decreased", 0)]
    public void AFuelReplyIsReadByTheLenientFlatRecordRule(string body, string ss, string me, int nl)
    {
        var r = RESDT.FromJson(body)!;
        Assert.Equal((ss, me, nl), (r.SS, r.ME, r.NL));
        // A body that is not a JSON object gives null, which is how a caller tells it from a reply
        // with empty fields.
        Assert.Null(RESDT.FromJson("[1]"));
        Assert.Null(RESDT.FromJson("<html>busy</html>"));
    }

    [Theory]
    [InlineData("Shahab", true, false)]
    [InlineData("", false, false)]
    [InlineData("   ", false, false)]
    [InlineData("MyShitCar", true, true)]
    public void Forbidden_words_are_found_in_any_letter_case(string text, bool withWords, bool expected)
    {
        // The null entry shows that a gap in the word list is tolerated. A word also matches in
        // the middle of a longer one, as in "MyShitCar", and an empty list matches nothing.
        var words = withWords ? new List<string?> { null, " ", "SHIT" } : new List<string?>();
        Assert.Equal(expected, TLSMAR.FNWD403(text, words));
    }
}

/// <summary>
/// ITEMAR looks up the service by game and by current scene, so a reference kept across a scene
/// load goes stale and must be asked for again.
/// </summary>
public class SingletonAccessorTests
{
    [Fact]
    public void The_accessor_gives_the_scene_instance_a_new_one_after_a_reload_and_a_bare_one_when_there_is_none()
    {
        var g = new GarageHarness(GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1")).Open(0);
        var first = ITEMAR<DBMAR>.In(g.Runtime);
        Assert.Same(g.Profile, first);
        Assert.Equal("ProfileService", first.Name);

        g.Runtime.LoadScene("garage");
        var second = ITEMAR<DBMAR>.In(g.Runtime);
        Assert.NotSame(first, second);
        // g.Profile follows the reload too, which is why the old instance had to be held in a
        // local for the comparison.
        Assert.Same(g.Profile, second);

        // This scene has no profile service, so the accessor creates one named after its type. Its
        // widget fields, such as PNT, are null, and code that runs there must allow for that.
        g.Runtime.LoadScene("race");
        var bare = ITEMAR<DBMAR>.In(g.Runtime);
        Assert.Equal("DBMAR", bare.Name);
        Assert.Null(bare.PNT);
        // The created instance is found again on the next call, not made twice.
        Assert.Same(bare, ITEMAR<DBMAR>.In(g.Runtime));
    }

    [Fact]
    public void TwoGamesSideBySideEachReachTheirOwnInstance()
    {
        var a = new GarageHarness(GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1")).Open(0);
        var b = new GarageHarness(GarageHarness.Answering(() => "Rival;99;0;1;0;1;3;1")).Open(0);
        Assert.Same(a.Profile, ITEMAR<DBMAR>.In(a.Runtime));
        Assert.Same(b.Profile, ITEMAR<DBMAR>.In(b.Runtime));
        // ITE starts from any component and reaches the service of that component's game, here
        // a's, although b was the last one asked.
        Assert.Same(a.Profile, ITEMAR<DBMAR>.ITE(a.Runtime.FindObjectOfType<Kavir.Game.Race.RFLMAR>()!));
        Assert.Same(a.Profile, ITEMAR<DBMAR>.In(a.Runtime));   // asking in the other game first changes nothing
    }
}
