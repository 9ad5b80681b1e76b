/*
 * Exercises registration in an opened garage: when the panel appears, which input is refused, what
 * is sent and how the reply is treated. The form checks the passwords and the name before anything
 * goes to the server, and a successful reply sets both the login state and a flag stored on the
 * device. That flag or the server's login value of 1 keeps the panel away on later visits. Tests
 * that type into the form open the panel themselves unless its delayed appearance is part of the
 * case.
 */
using Kavir.Engine.Services;
using Kavir.Game.Account;
using Kavir.Game.Core;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Loop;

public class RegistrationTests
{
    private static GarageHarness Garage(int login = 0, bool registeredHere = false)
    {
        var g = new GarageHarness();
        g.Server.Login = login;
        // The flag must be stored before Open, so that it is already there when the scene starts
        // and decides about the panel.
        if (registeredHere) new ENMS(g.Prefs).SetInt(GarageSceneData.DefaultRegisteredKey, 1);
        return g.Open();
    }

    private static void Type(LGNMAR login, string password, string repeat, string name)
    {
        // The panel is opened before the fields are filled, so a test need not wait the three
        // seconds for it.
        login.LGNPNL!.SetActive(true);
        login.P1!.Text = password;
        login.P2!.Text = repeat;
        login.UI!.Text = name;
    }

    /// <summary>
    /// Checks run in the order password length, password match, name length. Seven characters are
    /// too few for a password and eight enough; the match is case-sensitive; a name of 3 is too
    /// short and one of 14 too long.
    /// </summary>
    [Theory]
    [InlineData("1234567", "1234567", "ab", LGNMAR.PasswordShort)]       // checked first, even with a short name
    [InlineData("12345678", "12345679", "ab", LGNMAR.PasswordsDiffer)]
    [InlineData("Password", "password", "Racer", LGNMAR.PasswordsDiffer)]
    [InlineData("12345678", "12345678", "abc", LGNMAR.NameShort)]
    [InlineData("12345678", "12345678", "abcdefghijklmn", LGNMAR.NameLong)]
    [InlineData("12345678", "12345678", "سرعت‌گیر شبانه!", LGNMAR.NameLong)]
    public void TheFirstFailingCheckSaysWhyAndNothingIsSent(string p1, string p2, string name, string message)
    {
        var g = Garage();
        var login = g.Parts.Registration.Registration;
        Type(login, p1, p2, name);
        login.SBB!.Click();
        g.Runtime.Run(0.5);
        Assert.Equal(message, login.RES!.Text);
        Assert.DoesNotContain(g.Fake.Requests, r => r.Url.EndsWith("/register"));
    }

    /// <summary>
    /// Lengths 4 and 13 are the accepted ends of the range. The padded name shows that outer spaces
    /// are sent, not trimmed.
    /// </summary>
    [Theory]
    [InlineData("abcd")]
    [InlineData("abcdefghijklm")]
    [InlineData(" راننده ")]
    public void AcceptedNamesAreSentAsTypedWithTheAvatarAndNoPassword(string name)
    {
        var g = Garage();
        var login = g.Parts.Registration.Registration;
        Type(login, "secret-password", "secret-password", name);
        // One step on from the starting avatar 1 gives the logo 2 expected in the request.
        login.NLF();
        login.SBB!.Click();
        g.Runtime.Run(0.1);

        var r = Assert.Single(g.Fake.Requests, r => r.Url.EndsWith("/register"));
        // The list of fields is compared whole, so any added field, a password included, would
        // fail here.
        Assert.Equal(new[] { "user_id", "username", "logo", "login" }, r.FieldNames);
        Assert.Equal((g.Device.UniqueId, name, "2", "1"), (r.Field("user_id"), r.Field("username"), r.Field("logo"), r.Field("login")));
        Assert.DoesNotContain(r.Fields, f => f.Value.Contains("secret"));
        // On screen the passwords are dots, and no label anywhere holds them.
        Assert.DoesNotContain(g.Runtime.FindObjectsOfType<Kavir.Engine.UI.Label>(includeInactive: true), l => l.Text.Contains("secret"));
        // "secret-password" has 15 characters, hence 15 dots.
        Assert.Equal(new string('•', 15), login.P1!.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Kavir.Engine.UI.Label>()!.Text);
    }

    /// <summary>
    /// A reply counts as success when it contains a capital "OK" anywhere, even inside a sentence;
    /// "ok" is shown as an ordinary message.
    /// </summary>
    [Theory]
    [InlineData("OK", LGNMAR.Welcome, true)]
    [InlineData("ثبت نام OK شد", LGNMAR.Welcome, true)]
    [InlineData("ok", "ok", false)]
    [InlineData("این نام قبلاً انتخاب شده است!", "این نام قبلاً انتخاب شده است!", false)]
    public void TheReplyDecidesWelcomeOrTheServersMessage(string reply, string shown, bool registered)
    {
        var g = Garage();
        g.Server.RegisterReply = _ => HttpOutcome.Ok(200, reply);
        // Lets the panel come up by itself after its three seconds, so that the later checks of
        // its closing are not mixed with its opening.
        g.Runtime.Run(3.1);
        var login = g.Parts.Registration.Registration;
        Assert.True(g.Parts.Registration.Panel.ActiveSelf);

        Type(login, "12345678", "12345678", "Racer");
        login.SBB!.Click();
        g.Runtime.Run(0.1);
        Assert.Equal(shown, login.RES!.Text);
        Assert.Equal(registered ? 1 : 0, login.ISIN);
        Assert.Equal(registered ? 1 : 0, new ENMS(g.Prefs).GetInt(GarageSceneData.DefaultRegisteredKey));

        // The welcome stays readable for about 2 seconds: the panel is still open 1.9 seconds
        // after the click and closed at 2.1. After a refusal it stays open for another try.
        g.Runtime.Run(1.8);
        Assert.True(g.Parts.Registration.Panel.ActiveSelf);
        g.Runtime.Run(0.2);
        Assert.Equal(!registered, g.Parts.Registration.Panel.ActiveSelf);
    }

    // A refusal (banned, too many registrations, a field the server will not take) says the server's reason; a
    // failed request, a 5xx or an error page says the server cannot be reached. Nothing is registered either way.
    [Theory]
    [InlineData(0, "", LGNMAR.ServerError)]   // no answer at all
    [InlineData(500, "OK", LGNMAR.ServerError)]
    [InlineData(404, "<html>not found</html>", LGNMAR.ServerError)]
    [InlineData(403, "حساب شما مسدود شده است.", "حساب شما مسدود شده است.")]
    [InlineData(429, "درخواست‌های شما بیش از حد است؛ کمی صبر کنید و دوباره امتحان کنید.", "درخواست‌های شما بیش از حد است؛ کمی صبر کنید و دوباره امتحان کنید.")]
    [InlineData(400, " درخواست درست نیست. ", "درخواست درست نیست.")]
    public void ARefusalSaysTheServersReasonAndAFailedRequestThatTheServerCannotBeReached(int status, string body, string said)
    {
        var g = Garage();
        // Status 0 is this test's own marker for a request that got no answer. The 500 case
        // carries "OK" in its body to show that the status is judged before the text, and the 400
        // case that a reason is trimmed before it is shown.
        g.Server.RegisterReply = _ => status == 0 ? HttpOutcome.Network("refused") : HttpOutcome.HttpError(status, body);
        var login = g.Parts.Registration.Registration;
        Type(login, "12345678", "12345678", "Racer");
        login.SBB!.Click();
        g.Runtime.Run(0.1);
        Assert.Equal(said, login.RES!.Text);
        Assert.Equal(0, login.ISIN);
        Assert.Equal(0, new ENMS(g.Prefs).GetInt(GarageSceneData.DefaultRegisteredKey));
    }

    [Theory]
    [InlineData(1, false, false)]   // registered on the server: never asked, even without the device's flag
    [InlineData(0, true, false)]    // registered on this device
    [InlineData(0, false, true)]
    [InlineData(5, false, true)]
    public void ThePanelIsShownThreeSecondsInOnlyToPlayersNotRegistered(int login, bool registeredHere, bool shown)
    {
        var g = Garage(login, registeredHere);
        // The two looks, at 2.8 and 3.1 seconds after opening, enclose the three second delay; the
        // last ten seconds show that the decision does not change afterwards.
        g.Runtime.Run(2.8);
        Assert.False(g.Parts.Registration.Panel.ActiveSelf);
        g.Runtime.Run(0.3);
        Assert.Equal(shown, g.Parts.Registration.Panel.ActiveSelf);
        g.Runtime.Run(10);
        Assert.Equal(shown, g.Parts.Registration.Panel.ActiveSelf);
    }

    [Fact]
    public void WhileTheLoginStateIsUnknownItLooksAgainEveryTwoSeconds()
    {
        // Login 3 stands for a state not yet known: the panel stays hidden, yet the question is
        // not settled as it is with 1.
        var g = Garage(login: 3);
        g.Runtime.Run(10);
        Assert.False(g.Parts.Registration.Panel.ActiveSelf);
        // The change reaches the client with a later player record, so the wait has to cover both
        // that fetch and the next two-second look.
        g.Server.Login = 0;
        g.Runtime.Run(3.1);   // the next record, then the next look
        Assert.True(g.Parts.Registration.Panel.ActiveSelf);
    }

    [Fact]
    public void TheAvatarChooserWrapsAroundAndShowsWhatWillBeSent()
    {
        var g = Garage();
        var login = g.Parts.Registration.Registration;
        login.LGNPNL!.SetActive(true);
        Assert.Equal(1, login.CLI);
        Assert.Same(login.LGS[1], login.LI!.Picture);
        // Twelve avatars give a known end for the wrap: back from 1 goes to 0 and then to 11, and
        // forward from 11 returns to 0.
        login.LGS = login.LGS.Take(12).ToList();

        login.PLB!.Click();
        login.PLB.Click();
        Assert.Equal(11, login.CLI);
        Assert.Same(login.LGS[11], login.LI.Picture);
        login.NLB!.Click();
        Assert.Equal(0, login.CLI);
        Assert.Same(login.LGS[0], login.LI.Picture);
    }
}
