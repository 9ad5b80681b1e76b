/*
 * Exercises the message board: polling and ordering chat messages, sending them, clearing at
 * midnight, the notice list, and the size and spacing of the bubbles. A test opens the board, sets
 * the reply of a route and runs a little over a second per poll, then reads the rows that were
 * placed. Messages are sender*text*time*state*avatar and notices are recipient*date*text*sender,
 * with <br> between records. The board remembers which messages it has placed, so repeated replies
 * add nothing; closing it or passing midnight drops both the rows and that memory.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Core;
using Kavir.Game.Social;

namespace Kavir.Game.Tests.Social;

public class MessageBoardTests
{
    /// <summary>
    /// Opens the board without running any time, so a route set right afterwards is in place before
    /// the rig next runs.
    /// </summary>
    private static SocialRig Opened()
    {
        var rig = new SocialRig();
        rig.Click("OpenBoard");
        return rig;
    }

    /// <summary>
    /// Reads the texts in the order of the rows in the list, which is what the ordering tests
    /// compare.
    /// </summary>
    private static string[] Texts(SocialRig rig) =>
        rig.Rows("UsersMessages").Select(r => r.GetComponent<GPIMAR>()!.UMSG!.Text).ToArray();

    [Fact]
    public void NewMessagesComeOldestFirstWithinAReplyAndLaterOnesBelowThem()
    {
        var rig = Opened();
        // The records are in neither ascending nor descending order of time, so only sorting by
        // the time field gives the expected result; reversing the reply would not.
        var reply = "Sara*دوم*12:00:05*بازیکن*1<br>Reza*اول*09:30:00*بازیکن*3<br>Sara*وسط*12:00:04*بازیکن*1<br>";
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, reply);
        rig.Run(1.1);
        Assert.Equal(new[] { "اول", "وسط", "دوم" }, Texts(rig));
        var first = rig.Rows("UsersMessages")[0].GetComponent<GPIMAR>()!;
        Assert.Equal(("Reza", "09:30:00", "بازیکن", 3), (first.UNM!.Text, first.UTM!.Text, first.USTT!.Text, first.PRF));
        Assert.Equal(("Reza", "بازیکن"), (first.FA, first.US));

        // The same reply again adds nothing; a message of 08:00 received later goes below every row shown.
        rig.Run(1.1);
        Assert.Equal(3, rig.Rows("UsersMessages").Count);
        reply += "Ali*سحر*08:00:00*بازیکن*2";
        rig.Run(1.1);
        Assert.Equal(new[] { "اول", "وسط", "دوم", "سحر" }, Texts(rig));
        Assert.Equal("وضعیت", ((Label)rig.Get<GPMAR>().ONUS!).Text);
    }

    [Fact]
    public void ClosingDropsTheRowsAndReopeningPlacesTheServersCurrentMessagesAgain()
    {
        var rig = Opened();
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, "Sara*یک*10:00:00*بازیکن*1");
        rig.Run(1.1);
        rig.Click("PanelCanvas/MessageBoardPanel/Box/CloseButton");
        rig.Run(0.1);
        Assert.Empty(rig.Rows("UsersMessages"));
        Assert.False(rig.Find("MessageBoardPanel").ActiveSelf);
        // Counted after the close, so polls made while the board was open do not matter.
        var polls = rig.To("/messages").Count;
        rig.Run(3);
        Assert.Equal(polls, rig.To("/messages").Count);   // closed: no polling

        // The first message was shown before the close and must come back together with the new
        // one, which works only if the close also forgot that it had been placed.
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, "Sara*یک*10:00:00*بازیکن*1<br>Sara*دو*10:00:01*بازیکن*1");
        rig.Click("OpenBoard");
        rig.Run(1.1);
        Assert.Equal(new[] { "یک", "دو" }, Texts(rig));
        // Refresh and later polls while open never place a message twice.
        rig.Click("PanelCanvas/MessageBoardPanel/Box/ReloadButton");
        rig.Run(2.1);
        Assert.Equal(new[] { "یک", "دو" }, Texts(rig));
    }

    [Fact]
    public void AReplyThatArrivesAfterTheBoardWasClosedAndReopenedIsNotPlacedTwice()
    {
        var rig = Opened();
        // The test completes this reply by hand. The option keeps the code waiting on it from
        // running inside SetResult, so it is resumed separately and Settle is called before the
        // result is checked.
        var held = new TaskCompletionSource<HttpOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, "Sara*یک*10:00:00*بازیکن*1");
        // A task returned here holds the request open, and null lets the route answer. Only GET is
        // held, since posts use the same address.
        rig.Intercept = r => r.Url.EndsWith("/messages", StringComparison.Ordinal) && r.Method == "GET" ? held.Task : null;
        rig.Run(1.1);                                        // a fetch in flight
        rig.Click("PanelCanvas/MessageBoardPanel/Box/CloseButton");
        // Lifted before reopening, so the second opening gets its answer from the route and places
        // the message while the first request is still waiting.
        rig.Intercept = null;
        rig.Click("OpenBoard");
        rig.Run(1.1);
        // The late reply repeats a message that is already on the board, and placing it again
        // would give two rows.
        held.SetResult(HttpOutcome.Ok(200, "Sara*یک*10:00:00*بازیکن*1"));
        rig.Garage.Settle();
        rig.Run(1.1);
        Assert.Equal(new[] { "یک" }, Texts(rig));
    }

    [Fact]
    public void SendingPostsTheFormAndCountsEveryPress()
    {
        var rig = Opened();
        var input = rig.Field("MessageInput");
        // Posting fails while polling goes on with an empty reply, so the failure seen here is
        // that of the post alone.
        rig.Routes["/messages"] = r => r.Method == "POST" ? HttpOutcome.Network("down") : HttpOutcome.Ok(200, "");
        // The text has outer spaces and both separators of the reply format. It must be posted
        // exactly as typed, with nothing trimmed or replaced.
        input.Text = " سلام * <br> Race 12 ";
        rig.Click("SendButton");
        rig.Run(0.1);
        var post = rig.To("/messages").Single(r => r.Method == "POST");
        Assert.Equal(new[] { "User_Name", "User_Id", "User_Message", "User_State", "User_Logo" }, post.FieldNames);
        Assert.Equal(new[] { SocialRig.Name, rig.DeviceId, " سلام * <br> Race 12 ", "بازیکن", "2" }, post.Fields.Select(f => f.Value));
        Assert.Equal(" سلام * <br> Race 12 ", input.Text);   // failed: the text stays
        // The count goes up even though the post failed, because it follows presses and not
        // deliveries. It is read through ENMS over the same preferences.
        Assert.Equal(1, new ENMS(rig.Garage.Services.Preferences).GetInt(GPMAR.CountKey));

        // Enter sends too; a post that succeeds empties the line and the field keeps the focus.
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, "OK");
        // The Enter key reaches the message field only while that field has the focus.
        input.Focus();
        rig.Runtime.Input.Tap(Engine.Input.Key.Enter);
        rig.Run(0.1);
        Assert.Equal("", input.Text);
        Assert.True(input.IsFocused);
        Assert.Equal(2, new ENMS(rig.Garage.Services.Preferences).GetInt(GPMAR.CountKey));
    }

    // A post the server refuses (too fast, banned, an empty text) shows its reason as a toast; a failed post or a 5xx
    // shows none. The typed text stays to send again either way.
    [Theory]
    [InlineData(429, "کمی آهسته‌تر بنویسید.", "کمی آهسته‌تر بنویسید.")]
    [InlineData(403, "حساب شما مسدود شده است.", "حساب شما مسدود شده است.")]
    [InlineData(400, "پیام خالی است.", "پیام خالی است.")]
    [InlineData(500, "خطای سرور", null)]
    [InlineData(502, "<html>bad gateway</html>", null)]
    public void ARefusedPostShowsTheServersReasonAndKeepsTheText(int status, string body, string? toast)
    {
        var rig = Opened();
        var input = rig.Field("MessageInput");
        rig.Routes["/messages"] = r => r.Method == "POST" ? HttpOutcome.HttpError(status, body) : HttpOutcome.Ok(200, "");
        // Toasts from before this point are skipped below, so only those caused by the post are
        // compared.
        var toasts = rig.Shell.Toasts.Count;
        input.Text = "سلام";
        rig.Click("SendButton");
        rig.Run(0.1);
        // A 4xx body is shown as the reason; the two 5xx cases expect no toast, whether the body
        // is plain text or an HTML page.
        Assert.Equal(toast is null ? [] : [(toast, true)], rig.Shell.Toasts.Skip(toasts).ToArray());
        Assert.Equal("سلام", input.Text);
    }

    [Fact]
    public void AFailedStatusFetchShowsError()
    {
        var rig = Opened();
        rig.Routes["/status"] = _ => HttpOutcome.HttpError(500, "");
        rig.Run(1.1);
        Assert.Equal(GPMAR.StatusError, rig.Get<GPMAR>().ONUS!.Text);
    }

    [Fact]
    public void AtMidnightTheRowsAreClearedOnceAndTheNextFetchPlacesTheCurrentMessages()
    {
        var rig = Opened();
        var board = rig.Get<GPMAR>();
        var now = new DateTime(2026, 1, 1, 23, 59, 58);
        // The delegate reads the local variable at each call, so assigning now later moves the
        // board's clock.
        board.NOW = () => now;
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, "Sara*یک*23:59:00*بازیکن*1");
        rig.Run(1.1);
        var before = Assert.Single(rig.Rows("UsersMessages"));
        // Ten seconds past midnight. The clock then stands still, so every later tick falls within
        // the same first minute of the day.
        now = new DateTime(2026, 1, 2, 0, 0, 10);
        rig.Run(1.1);
        Assert.True(before.IsDestroyed);
        // Forgotten with its card: the fetch of the same tick placed the server's message again, once.
        Assert.Equal(new[] { "یک" }, Texts(rig));
        // Later ticks of the same minute leave the board the fetches placed.
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, "Sara*یک*23:59:00*بازیکن*1<br>Reza*صبح*00:00:30*بازیکن*3");
        // The order proves that there was no second clearing. Placed afresh together, the two
        // would be sorted by time and the message of 00:00:30 would come first; it stands last
        // because it was added below a row already there.
        rig.Run(3.1);
        Assert.Equal(new[] { "یک", "صبح" }, Texts(rig));
    }

    [Theory]
    [InlineData("پیام کوتاه")]
    [InlineData("سلام به همه رانندگان کویر! مسابقه‌ی بزرگ جمعه ساعت ۸ شب برگزار می‌شود، با جایزه‌ی ویژه برای سه نفر اول.")]
    [InlineData("سلام به همه رانندگان کویر! مسابقه‌ی بزرگ جمعه ساعت ۸ شب برگزار می‌شود، با جایزه‌ی ویژه برای سه نفر اول. ثبت‌نام تا پنجشنبه باز است و هر راننده فقط با یک ماشین می‌تواند شرکت کند.")]
    public void ANoticesTextStandsAboveItsDateAndSenderLineHoweverLongItIs(string text)
    {
        var rig = Opened();
        // Letters and lines as the window's Persian fonts make them (taller lines than the estimate's).
        rig.Runtime.Services.TextMeasurer = new WideMeasurer();
        rig.Routes["/notices"] = _ => HttpOutcome.Ok(200, $"ALL*2026/03/01*{text}*مدیریت کویر");
        rig.Run(1.1);
        rig.Run(0.1);
        var row = rig.Rows("ToastList").Single().GetComponent<ITDVMAR>()!;
        var bubble = row.MSGR!.CanvasRect;
        var measure = rig.Runtime.Services.TextMeasurer.Measure(text, row.TXT!.FontSize);
        // Estimates the lines as the width of the text on one line over the bubble's width,
        // rounded up. For example, 100 characters at size 20 measure 1000; in a bubble 300 wide
        // that makes 4 lines of 42, so it must be at least 168 high, less half a unit for
        // rounding.
        var lines = MathF.Ceiling(measure.Width / bubble.Width);
        Assert.True(bubble.Height >= lines * measure.Height - 0.5f, $"{lines} lines in a bubble {bubble.Height} high");
        foreach (var below in new[] { row.DATE!, row.DEV! })
        {
            var r = below.GetComponent<RectTransform>()!.CanvasRect;
            // Y grows downwards here, so a line stands below the text when its top is at or past
            // the bubble's top plus its height.
            Assert.True(r.Y >= bubble.Y + bubble.Height - 0.5f, $"{below.GameObject.Name} at {r.Y}, the text ends at {bubble.Y + bubble.Height}");
        }
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Counts each character as half the font size wide and a line as 2.1 times the font size
        /// high, without wrapping.
        /// </summary>
        public (float Width, float Height) Measure(string text, float fontSize) => (text.Length * fontSize * 0.5f, fontSize * 2.1f);
    }

    [Fact]
    public void NoticesForAnotherDeviceAreHiddenAndDatesSortOldestFirst()
    {
        var rig = Opened();
        rig.Routes["/notices"] = _ => HttpOutcome.Ok(200,
            $"ALL*2026/03/01*سوم*تیم کویر<br>other-device*2026/01/01*نه*تیم<br>{rig.DeviceId}*2026/02/01*دوم*تیم<br>");
        rig.Run(1.1);
        var rows = rig.Rows("ToastList").Select(r => r.GetComponent<ITDVMAR>()!).ToArray();
        // The notice for the other device has the earliest date, so it keeps its place in the list
        // and is only inactive. Its ALON is empty, while the two visible ones carry their
        // recipient.
        Assert.Equal(new[] { "نه", "دوم", "سوم" }, rows.Select(r => r.TXT!.Text));
        Assert.Equal(new[] { false, true, true }, rows.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(new[] { "", rig.DeviceId, "ALL" }, rows.Select(r => r.ALON));
        Assert.Equal(("2026/02/01", "تیم"), (rows[1].DATE!.Text, rows[1].DEV!.Text));

        // Once opened the notices keep polling, also with the board closed.
        rig.Click("PanelCanvas/MessageBoardPanel/Box/CloseButton");
        var polls = rig.To("/notices").Count;
        rig.Run(2.1);
        // At least two more polls in 2.1 seconds, which is about one a second.
        Assert.True(rig.To("/notices").Count >= polls + 2);
    }

    [Theory]
    [InlineData(62, 50f)]
    [InlineData(63, 50.4f)]
    [InlineData(100, 80f)]
    public void BubblesGrowWithTheirTextAndKeepTheirTopEdge(int characters, float height)
    {
        var rig = Opened();
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, "Sara*" + new string('ب', characters) + "*10:00:00*بازیکن*1");
        rig.Run(1.1);
        var card = rig.Rows("UsersMessages")[0].GetComponent<GPIMAR>()!;
        Assert.Equal(height, card.MSG!.Height, 3);
        // The bubble is placed by its centre, so growing it alone would move both edges. With a BH
        // of 50 and a height of 80, the centre moves by 15 and the half height grows from 25 to
        // 40, which leaves the top edge where it was.
        Assert.Equal(card.BP.Y + (height - card.BH) * card.PR, card.MSG.AnchoredPosition.Y, 3);
        var top = card.MSG.AnchoredPosition.Y - height / 2;
        Assert.Equal(card.BP.Y - card.BH / 2, top, 3);
    }

    [Fact]
    public void TheSpacingIsATenthOfTheTallestBubble()
    {
        var rig = Opened();
        // Lengths of 10, 100 and 80 characters give heights of 50, 80 and 64. The tallest is in
        // the middle, so using just the first or the last bubble would give a wrong spacing; a
        // tenth of 80 is 8.
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200,
            "a*" + new string('x', 10) + "*10:00:00*s*1<br>b*" + new string('x', 100) + "*10:00:01*s*1<br>c*" + new string('x', 80) + "*10:00:02*s*1");
        rig.Run(2.1);
        Assert.Equal(8f, rig.Get<GPMAR>().VLG!.Spacing, 3);
    }
}
