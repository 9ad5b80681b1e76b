using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Account;

/// <summary>
/// The registration panel of the garage: a player not yet registered is asked for a user name, a password typed
/// twice and an avatar a few seconds after the garage opens, and the device's account is registered on the server
/// under that name and avatar. A successful registration is remembered on the device in the secure store.
/// </summary>
public sealed class LGNMAR : Component
{
    /// <summary>Shown when the password is too short.</summary>
    public const string PasswordShort = "رمز عبور کوتاه است!";
    /// <summary>Shown when the two passwords differ.</summary>
    public const string PasswordsDiffer = "رمز عبور یکسان نیست!";
    /// <summary>Shown when the name is too short.</summary>
    public const string NameShort = "نام کاربرى کوتاه است!";
    /// <summary>Shown when the name is too long.</summary>
    public const string NameLong = "نام کاربرى طولانی است!";
    /// <summary>Shown once the registration is accepted.</summary>
    public const string Welcome = "خوش آمدید!";
    /// <summary>Shown when the server cannot be reached or fails the request.</summary>
    public const string ServerError = "خطا در ارتباط با سرور!";

    /// <summary>The registration panel.</summary>
    public GameObject? LGNPNL;
    /// <summary>User name.</summary>
    public InputField? UI;
    /// <summary>The password.</summary>
    public InputField? P1;
    /// <summary>The password repeated.</summary>
    public InputField? P2;
    /// <summary>The avatar being chosen.</summary>
    public Image? LI;
    /// <summary>The avatar pictures, by avatar number from 0.</summary>
    public List<Picture> LGS = new();
    /// <summary>The chosen avatar number.</summary>
    public int CLI;
    /// <summary>Result and validation messages.</summary>
    public Label? RES;
    /// <summary>Address of the registration endpoint.</summary>
    public string REG = "";
    /// <summary>The next-avatar button.</summary>
    public Button? NLB;
    /// <summary>The previous-avatar button.</summary>
    public Button? PLB;
    /// <summary>Register.</summary>
    public Button? SBB;
    /// <summary>Registered flag of this device: 1 = registered.</summary>
    public int ISIN;
    /// <summary>Name under which <see cref="ISIN"/> is kept in the secure store.</summary>
    public string K = "";

    protected override void Start()
    {
        ISIN = Store().GetInt(K, 0);
        NLB?.AddListener(NLF);
        PLB?.AddListener(PLF);
        SBB?.AddListener(Submit);
        // The chooser opens on avatar 1 and shows that picture, so the avatar sent is the one the player sees.
        CLI = 1;
        if (LI != null && CLI < LGS.Count) LI.Picture = LGS[CLI];
        After(3, LG);
    }

    /// <summary>Next avatar.</summary>
    public void NLF()
    {
        if (LGS.Count == 0) return;
        CLI = (CLI + 1) % LGS.Count;
        if (LI != null) LI.Picture = LGS[CLI];
    }

    /// <summary>Previous avatar.</summary>
    public void PLF()
    {
        if (LGS.Count == 0) return;
        CLI = (CLI + LGS.Count - 1) % LGS.Count;
        if (LI != null) LI.Picture = LGS[CLI];
    }

    /// <summary>The register button: the checks in order, the first that fails says why; then the registration.</summary>
    public void Submit()
    {
        var password = P1?.Text ?? "";
        var repeat = P2?.Text ?? "";
        var name = UI?.Text ?? "";
        string? problem =
            password.Length < 8 ? PasswordShort :
            !string.Equals(password, repeat, StringComparison.Ordinal) ? PasswordsDiffer :
            name.Length < 4 ? NameShort :
            name.Length >= 14 ? NameLong :
            null;
        if (problem != null)
        {
            Say(problem);
            return;
        }
        SMTF();
    }

    /// <summary>Sends the registration with the user name as typed, the chosen avatar and login 1.</summary>
    public void SMTF()
    {
        Then(OnlineClient.Of(this).SendAsync(GameRequests.Registration(REG, OnlineClient.Of(this).DeviceId, UI?.Text ?? "", CLI)), outcome =>
        {
            if (!outcome.IsSuccess)
            {
                Log.Info("Error: " + outcome.Error);
                // A refusal (banned, too many tries, a bad field) reads as the server's reason; only a failed
                // request or a 5xx is the server error.
                Say(DBMAR.RefusalOf(outcome) ?? ServerError);
                return;
            }
            if (!outcome.Text.Contains(ReplyTexts.Ok, StringComparison.Ordinal))
            {
                Say(outcome.Text);
                return;
            }
            Say(Welcome);
            ISIN = 1;
            var store = Store();
            store.SetInt(K, 1);
            store.Save();
            After(2, FLS);
        });
    }

    /// <summary>Decides whether the panel is shown, from the login state and the device's flag.</summary>
    private void LG()
    {
        var state = ITEMAR<DBMAR>.ITE(this).LN;
        if (state == 1)
        {
            FLS();
            return;
        }
        if (state == 3)
        {
            After(2, LG);
            return;
        }
        LGNPNL?.SetActive(ISIN != 1);
    }

    /// <summary>Hides the panel.</summary>
    private void FLS() => LGNPNL?.SetActive(false);

    private void Say(string text)
    {
        if (RES != null) RES.Text = text;
    }

    private ENMS Store() => new(Services.Preferences);
}
