/*
 * Drives the transfer panel against scripted HTTP replies and checks what it sends, shows and
 * keeps. A transfer has three steps in a fixed order: ask /balance, book the deduction as
 * update_money on /game, then post /credit to the recipient; each starts only when the one before
 * has succeeded. Rig prepares replies that let all three pass and opens the panel, and Send fills
 * in the form and presses the button. Most tests then break or hold back one step and look at the
 * requests, toasts and fields left behind. The last one covers the enciphered balance address.
 */
using Kavir.Engine.Services;
using Kavir.Game.Account;

namespace Kavir.Game.Tests.Social;

public class TransferTests
{
    private const string Friend = "friend-device-0001";

    /// <summary>
    /// The balance argument is the server's verdict, not a sum: "1" lets the transfer go on, while
    /// the other replies tried below end it.
    /// </summary>
    private static SocialRig Rig(string balance = "1")
    {
        var rig = new SocialRig();
        rig.Routes["/balance"] = _ => HttpOutcome.Ok(200, balance);
        rig.Routes["/credit"] = _ => HttpOutcome.Ok(200, "انتقال انجام شد.");
        rig.Click("OpenTransfer");
        return rig;
    }

    /// <summary>
    /// The 0.2 seconds carry a transfer through all its steps when the replies are ready; with a
    /// held reply it is still in flight when Send returns.
    /// </summary>
    private static void Send(SocialRig rig, string id, string amount)
    {
        rig.Field("RecipientInput").Text = id;
        rig.Field("AmountInput").Text = amount;
        rig.Click("TransferSendButton");
        rig.Run(0.2);
    }

    private static string[] Toasts(SocialRig rig) => rig.Shell.Toasts.Select(t => t.Text).ToArray();

    [Fact]
    public void ATransferChecksTheBalanceBooksTheDonationThenCreditsTheRecipient()
    {
        var rig = Rig(" 1\n");
        // The reply has a space and a line break around the 1, so the panel must trim it before
        // comparing; the log line at the end shows the trimmed text.
        Send(rig, Friend, "2500");

        var check = rig.To("/balance").Single();
        Assert.Equal(new[] { "user_id", "amount" }, check.FieldNames);
        // The check goes out under the sender's own device ID, the credit further down under the
        // recipient's.
        Assert.Equal(new[] { rig.DeviceId, "2500" }, check.Fields.Select(f => f.Value));
        // The deduction is booked as a negative change, and the recipient's ID is part of the
        // booking's reason.
        Assert.Equal("-2500", rig.Bookings("Donate For " + Friend).Single().Field("money_change"));
        var credit = rig.To("/credit").Single();
        Assert.Equal(new[] { "user_id", "money_to_add" }, credit.FieldNames);
        Assert.Equal(new[] { Friend, "2500" }, credit.Fields.Select(f => f.Value));
        Assert.Equal("انتقال انجام شد.", rig.Shell.Toasts.Last().Text);
        Assert.False(rig.Shell.Toasts.Last().Long);
        // The fields are emptied only after a completed transfer; the tests of failing steps
        // expect them to keep their values.
        Assert.Equal(("", ""), (rig.Field("RecipientInput").Text, rig.Field("AmountInput").Text));
        Assert.Contains(rig.Log.Messages, m => m == "Server Response: 1");
    }

    [Theory]
    [InlineData("", "2000", DNTMAR.FillAll)]
    [InlineData(Friend, "", DNTMAR.FillAll)]
    [InlineData(Friend, "999", DNTMAR.Range)]
    [InlineData(Friend, "10001", DNTMAR.Range)]
    [InlineData("self", "999", DNTMAR.Range)]   // the range is tested before the own ID
    [InlineData("self", "1000", DNTMAR.OwnId)]
    [InlineData(Friend, "12ab", null)]          // not a whole number: nothing at all
    public void BadInputIsRefusedBeforeAnyRequest(string id, string amount, string? toast)
    {
        var rig = Rig();
        // Attribute arguments must be constants and the device ID is known only at run time, so
        // "self" stands for it in the data.
        Send(rig, id == "self" ? rig.DeviceId : id, amount);
        Assert.Empty(rig.To("/balance"));
        Assert.Equal(toast is null ? Array.Empty<string>() : new[] { toast }, Toasts(rig));
    }

    /// <summary>
    /// Both ends belong to the range: 1000 and 10000 pass, while 999 and 10001 are refused above.
    /// </summary>
    [Theory]
    [InlineData("1000")]
    [InlineData("10000")]
    public void TheLimitsThemselvesPass(string amount)
    {
        var rig = Rig();
        Send(rig, Friend, amount);
        Assert.Single(rig.To("/credit"));
    }

    [Theory]
    [InlineData("0", DNTMAR.NotEnough)]
    [InlineData("2", DNTMAR.CheckError)]
    [InlineData("-1", null)]                    // the sender unknown to the server: the log line only
    public void ABalanceThatIsNotOneEndsTheTransferWithItsMessage(string reply, string? toast)
    {
        var rig = Rig(reply);
        Send(rig, Friend, "3000");
        Assert.Empty(rig.Bookings("Donate For " + Friend));
        Assert.Equal(toast is null ? [] : new[] { (toast, true) }, rig.Shell.Toasts.Select(t => (t.Text, t.Long)).ToArray());
        // Compares both ways: the log line must appear for "-1" and must be absent for the other
        // replies.
        Assert.Equal(reply == "-1", rig.Log.Messages.Contains(HSCYMAR.NotFoundLog));
    }

    // A refusal the server explains is shown as its reason, never as a lost connection; the transfer stops there.
    [Theory]
    [InlineData("/game", 403, "برای انتقال اسکناس ابتدا ثبت‌نام کنید.")]
    [InlineData("/game", 429, "سقف انتقال روزانه (30000 اسکناس) پر شده است؛ فردا دوباره امتحان کنید.")]
    [InlineData("/game", 409, "موجودی شما کافی نیست!")]
    [InlineData("/balance", 429, "درخواست‌های شما بیش از حد است؛ کمی صبر کنید و دوباره امتحان کنید.")]
    [InlineData("/credit", 429, "درخواست‌های شما بیش از حد است؛ کمی صبر کنید و دوباره امتحان کنید.")]
    public void ARefusedStepShowsTheServersReasonAndNoConnectionError(string route, int status, string reason)
    {
        var rig = Rig();
        // The garage uses /game for other actions too, so only update_money is refused there; the
        // rest still get OK, and a connection panel could then come only from the transfer.
        rig.Routes[route] = r => route != "/game" || r.Field("action") == "update_money"
            ? HttpOutcome.HttpError(status, reason)
            : HttpOutcome.Ok(200, "OK");
        Send(rig, Friend, "3000");
        // Sixty frames make one second, checked frame by frame so that a panel that opens and
        // closes again is caught too.
        for (var i = 0; i < 60; i++)
        {
            Assert.False(rig.Find("ConnectionErrorPanel").ActiveSelf, "the connection-error panel came up");
            rig.Run(1.0 / 60);
        }
        Assert.Equal(reason, rig.Shell.Toasts.Last().Text);
        Assert.DoesNotContain(rig.Shell.Toasts, t => t.Text is DNTMAR.CheckError or DNTMAR.CreditError);
        // Only a refusal by /credit itself leaves a request there; the other two stop the transfer
        // earlier.
        Assert.Equal(route == "/credit" ? 1 : 0, rig.To("/credit").Count);
        Assert.Equal((Friend, "3000"), (rig.Field("RecipientInput").Text, rig.Field("AmountInput").Text));
    }

    [Fact]
    public void ABalanceAnsweredAfterThePanelsSceneIsGoneBooksNothing()
    {
        var rig = Rig();
        // Completing this by hand decides when the reply arrives. RunContinuationsAsynchronously
        // keeps SetResult from running the waiting code inside the call.
        var held = new TaskCompletionSource<HttpOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        rig.Intercept = r => r.Url.EndsWith("/balance", StringComparison.Ordinal) ? held.Task : null;
        Send(rig, Friend, "3000");
        rig.Runtime.LoadScene(Kavir.Game.Scenes.SceneNames.Race);
        rig.Run(0.1);
        // The late reply is a "1", which would normally lead to a booking, so only the panel's
        // disappearance can stop the transfer.
        held.SetResult(HttpOutcome.Ok(200, "1"));
        // Gives the late reply time to be acted on; without it the empty lists below would prove
        // nothing.
        rig.Garage.Settle();
        rig.Run(0.2);
        Assert.Empty(rig.Bookings("Donate For " + Friend));
        Assert.Empty(rig.To("/credit"));
    }

    [Fact]
    public void AFailedCheckFailedDeductionAndFailedCreditEachStopThere()
    {
        // One rig goes through three failures in a row, so each later Send also proves that a
        // failed transfer does not block the next.
        var rig = Rig();
        rig.Routes["/balance"] = _ => HttpOutcome.Network("refused");
        Send(rig, Friend, "3000");
        Assert.Equal((DNTMAR.CheckError, true), rig.Shell.Toasts.Single());
        Assert.Contains(rig.Log.Messages, m => m == "Network error: refused");

        // The deduction fails: the connection panel, no credit, the fields keep their values.
        rig.Routes["/balance"] = _ => HttpOutcome.Ok(200, "1");
        // The refusal has an empty body, so there is no reason to show and the connection panel
        // opens, unlike the refusals with a text above.
        rig.Routes["/game"] = r => r.Field("action") == "update_money" ? HttpOutcome.HttpError(409, "") : HttpOutcome.Ok(200, "OK");
        Send(rig, Friend, "3000");
        Assert.Empty(rig.To("/credit"));
        Assert.True(rig.Find("ConnectionErrorPanel").ActiveSelf);
        Assert.Equal((Friend, "3000"), (rig.Field("RecipientInput").Text, rig.Field("AmountInput").Text));

        // Without this entry the rig's own answer for /game applies again, so the deduction passes
        // and the credit is the step that fails.
        rig.Routes.Remove("/game");
        rig.Routes["/credit"] = _ => HttpOutcome.HttpError(400, "");
        Send(rig, Friend, "3000");
        Assert.Equal(DNTMAR.CreditError, rig.Shell.Toasts.Last().Text);
        Assert.Equal((Friend, "3000"), (rig.Field("RecipientInput").Text, rig.Field("AmountInput").Text));
    }

    [Fact]
    public void ASecondTransferWhileTheFirstDeductionIsInFlightIsDropped()
    {
        var rig = Rig();
        var held = new TaskCompletionSource<HttpOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Holds only the deduction of 4000. One of 5000 would be answered at once, so its absence
        // shows that the second press was dropped, not merely delayed.
        rig.Intercept = r => r.Field("action") == "update_money" && r.Field("money_change") == "-4000" ? held.Task : null;
        Send(rig, Friend, "4000");
        Send(rig, Friend, "5000");
        Assert.DoesNotContain(rig.Bookings("Donate For " + Friend), r => r.Field("money_change") == "-5000");
        held.SetResult(HttpOutcome.Ok(200, "OK"));
        rig.Garage.Settle();
        rig.Run(0.2);
        Assert.Equal(new[] { "4000" }, rig.To("/credit").Select(r => r.Field("money_to_add")));
    }

    [Fact]
    public void TheBalanceAddressIsKeptEncipheredAsTheCipherDefines()
    {
        // Worked out apart from the game with: openssl enc -aes-128-cbc -K <hex of the key> -iv <hex of the iv> | base64
        const string sealedText = "WKRZtIOjAIzskyEFb03lPhTGT4rm75qkUaVG72bSves=";
        Assert.Equal(sealedText, AESMAR.E("http://127.0.0.1:5080/balance", AESMAR.DefaultKey, AESMAR.DefaultIv));
        Assert.Equal("http://127.0.0.1:5080/balance", AESMAR.D(sealedText, AESMAR.DefaultKey, AESMAR.DefaultIv));
        // Text outside ASCII has to survive the round trip as well.
        Assert.Equal("آدرس", AESMAR.D(AESMAR.E("آدرس")));
        Assert.ThrowsAny<FormatException>(() => AESMAR.D("not base64!"));
        // Valid Base64 of one full block gets past decoding and fails only in decryption, hence
        // the different exception type.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => AESMAR.D(Convert.ToBase64String(new byte[16])));

        var rig = Rig();
        var panel = rig.Get<DNTMAR>();
        Assert.DoesNotContain("/balance", panel.EWB);
        Send(rig, Friend, "1000");
        Assert.Equal(AESMAR.D(panel.EWB), HSCYMAR.In(rig.Runtime).WB);
        Assert.DoesNotContain(rig.Log.Messages, m => m.Contains(AESMAR.K) || m.Contains(AESMAR.I));
    }
}
