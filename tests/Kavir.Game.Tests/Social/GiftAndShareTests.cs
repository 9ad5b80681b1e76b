/*
 * Drives the gift-code panel, the click that shares the player's id and the copy button in a
 * simulated garage whose server replies come from a table of routes. Redeeming takes two requests:
 * "/gift" judges the code, and an accepted one is then credited through "/game" with the action
 * update_money. The tests make either step fail and check the text in the result label and the
 * bookings under "GiftCode". Replies arrive only while the rig runs, so time has to pass after a
 * press before the label is read.
 */
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Core;
using Kavir.Game.Social;

namespace Kavir.Game.Tests.Social;

public class GiftAndShareTests
{
    /// <summary>
    /// The route is in place before the panel opens. The label returned is the live one, so a test
    /// can redeem several times and read it afresh after each.
    /// </summary>
    private static (SocialRig rig, InputField code, Label result) Gift(Func<FakeHttpRequest, HttpOutcome> server)
    {
        var rig = new SocialRig();
        rig.Routes["/gift"] = server;
        rig.Click("OpenGift");
        return (rig, rig.Field("GiftCodeInput"), rig.Find("GiftResult").GetComponent<Label>()!);
    }

    private static void Redeem(SocialRig rig, string code)
    {
        rig.Field("GiftCodeInput").Text = code;
        rig.Click("RedeemButton");
        // The reply is handled during this tenth of a second; without it the label would still
        // show its earlier text.
        rig.Run(0.1);
    }

    [Fact]
    public void AnAcceptedCodeIsBookedAsGiftCodeAndReported()
    {
        var rig = new SocialRig();
        rig.Routes["/gift"] = _ => HttpOutcome.Ok(200, """{"STS":"Vireo","MSG":"ok","VLX":500}""");
        rig.Garage.Steps()
            .Click("OpenGift")
            .Type("GiftCodeInput", " SPRING ")
            .Click("RedeemButton")
            .UntilShown("GiftResult", "مقدار اسکناس دریافتی: 500", limitSeconds: 1)
            .Check("the code goes out as typed, after the player's id", () =>
            {
                var sent = rig.To("/gift").Single();
                Assert.Equal(new[] { "user_id", "gift_code" }, sent.FieldNames);
                Assert.Equal(new[] { rig.DeviceId, " SPRING " }, sent.Fields.Select(f => f.Value));
            })
            .Check("the prize is booked as a gift code", () => rig.Bookings("GiftCode").Single().Field("money_change") == "500")
            .RunHeadless();
    }

    /// <summary>
    /// The first reply differs from an accepted one only in the case of "vireo" and still carries
    /// an amount, so the status is compared case-sensitively and the amount of a refused code is
    /// ignored. The third reply has no MSG, which shows as an empty label.
    /// </summary>
    [Theory]
    [InlineData("""{"STS":"vireo","MSG":"کد نامعتبر","VLX":500}""", "کد نامعتبر")]
    [InlineData("""{"STS":"Used","MSG":"شما قبلاً از این کد استفاده کرده‌اید!"}""", "شما قبلاً از این کد استفاده کرده‌اید!")]
    [InlineData("""{"STS":"Error"}""", "")]
    public void ARefusedCodeShowsTheServersMessageAndBooksNothing(string reply, string shown)
    {
        var (rig, _, result) = Gift(_ => HttpOutcome.Ok(200, reply));
        // Gives the label a known text, so that the empty result of the last case can only come
        // from the reply overwriting it.
        result.Text = "before";
        Redeem(rig, "X");
        Assert.Equal(shown, result.Text);
        Assert.Empty(rig.Bookings("GiftCode"));
    }

    // A refusal that comes with an error status (a banned player, too many guesses) still says why, in the gift
    // reply's own form.
    [Theory]
    [InlineData(403, "حساب شما مسدود شده است.")]
    [InlineData(429, "درخواست‌های شما بیش از حد است؛ کمی صبر کنید و دوباره امتحان کنید.")]
    public void ARefusalWithAnErrorStatusShowsItsReason(int status, string reason)
    {
        // With two dollar signs only the doubled braces are filled in, and the single ones stay as
        // JSON.
        var (rig, _, result) = Gift(_ => HttpOutcome.HttpError(status, $$"""{"STS":"Limited","MSG":"{{reason}}","VLX":0}"""));
        Redeem(rig, "GUESS");
        Assert.Equal(reason, result.Text);
        Assert.Empty(rig.Bookings("GiftCode"));
    }

    [Fact]
    public void ARefusedCreditOfAnAcceptedCodeShowsTheServersReason()
    {
        var (rig, _, result) = Gift(_ => HttpOutcome.Ok(200, """{"STS":"Vireo","VLX":300}"""));
        // Only the crediting call is refused; other "/game" actions still succeed. The reason in
        // the 409 body must end up in the gift label and not open the connection error panel.
        rig.Routes["/game"] = r => r.Field("action") == "update_money"
            ? HttpOutcome.HttpError(409, "کد هدیه‌ای برای پرداخت پیدا نشد.")
            : HttpOutcome.Ok(200, "OK");
        Redeem(rig, "CODE");
        Assert.Equal("کد هدیه‌ای برای پرداخت پیدا نشد.", result.Text);
        Assert.False(rig.Find("ConnectionErrorPanel").ActiveSelf);
    }

    [Fact]
    public void EmptyInputFailuresAndABadReplyEachSayTheirOwnThing()
    {
        // The steps share one rig and run in order. The empty code comes first because it must be
        // stopped before a request is sent, which can be checked only while "/gift" has had no
        // calls.
        var (rig, _, result) = Gift(_ => HttpOutcome.Network("down"));
        Redeem(rig, "");
        Assert.Equal(GFTMAR.EmptyPrompt, result.Text);
        Assert.Empty(rig.To("/gift"));

        Redeem(rig, "CODE");
        Assert.Equal(GFTMAR.ConnectionError, result.Text);
        Assert.Equal("CODE", rig.Field("GiftCodeInput").Text);

        rig.Routes["/gift"] = _ => HttpOutcome.Ok(200, "not json");
        Redeem(rig, "CODE");
        Assert.Equal(GFTMAR.ConnectionError, result.Text);   // unchanged

        rig.Routes["/gift"] = _ => HttpOutcome.Ok(200, """{"STS":"Vireo","VLX":300}""");
        // A 500 with no body gives no reason to show, so the panel falls back on its own
        // CreditError text.
        rig.Routes["/game"] = r => HttpOutcome.HttpError(500, "");
        Redeem(rig, "CODE");
        Assert.Equal(GFTMAR.CreditError, result.Text);
    }

    /// <summary>
    /// CRK is how many leading characters are cut off: 3 turns "ID:1234" into "1234" and 0 keeps it
    /// whole. The label has 7 characters, so 8 is more than it holds, and then nothing is shared at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(3, "ID:1234", "1234")]
    [InlineData(0, "ID:1234", "ID:1234")]
    [InlineData(8, "ID:1234", null)]
    public void ClickingTheIdSharesItLessItsCaption(int crk, string label, string? shared)
    {
        var rig = new SocialRig();
        var share = rig.Get<SHRMAR>();
        share.CRK = crk;
        share.TX!.Text = label;
        share.OnPointerClick(default);
        Assert.Equal(shared is null ? Array.Empty<string>() : new[] { shared }, rig.Shell.Shares);
    }

    [Fact]
    public void TheCopyButtonPutsTheBareIdOnTheClipboardWithAPopup()
    {
        var rig = new SocialRig();
        rig.Click("CopyIdButton");
        Assert.Equal(rig.DeviceId, rig.Shell.Clipboard);
        Assert.Equal(CPYMAR.Copied, rig.Get<TATPMAR>().TT1!.Text);
        Assert.True(rig.Get<TATPMAR>().TP1!.ActiveSelf);

        // An empty label still copies (nothing) and still says so.
        var copy = rig.Get<CPYMAR>();
        // Leaves the first popup time to go, so that the last check is about the one raised by the
        // second copy.
        rig.Run(5);
        copy.TXT = new Label();
        copy.CPYF();
        Assert.Equal("", rig.Shell.Clipboard);
        Assert.True(rig.Get<TATPMAR>().TP1!.ActiveSelf);
    }
}
