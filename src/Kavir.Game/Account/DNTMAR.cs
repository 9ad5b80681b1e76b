using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Account;

/// <summary>
/// The transfer panel: the recipient's ID, an amount and send. A transfer is three server steps in order: the
/// balance check, the sender's booking "Donate For " + the recipient, and the credit to the recipient.
/// </summary>
public sealed class DNTMAR : Component
{
    /// <summary>Toast when the ID or the amount is empty.</summary>
    public const string FillAll = "لطفاً تمام فیلدها را پر کنید.";
    /// <summary>Toast when the amount is outside the allowed range.</summary>
    public const string Range = "مقدار باید ما بین 1000 تا 10000 باشد.";
    /// <summary>Toast when the recipient is the player's own ID.</summary>
    public const string OwnId = "شما نمیتوانید آیدی خود را وارد نمایید!";
    /// <summary>Toast when the balance check finds too little money.</summary>
    public const string NotEnough = "❌ شما پول کافی ندارید.";
    /// <summary>Toast when the balance check fails to connect or to read.</summary>
    public const string CheckError = "⚠️ خطا در برقراری ارتباط یا پردازش.";
    /// <summary>Toast when the credit to the recipient fails.</summary>
    public const string CreditError = "خطا";
    /// <summary>The sender's booking reason, followed by the recipient's ID.</summary>
    public const string Reason = BookingReasons.DonatePrefix;

    // ---- set with the scene ----
    /// <summary>The field for the recipient's ID.</summary>
    public InputField? ID;
    /// <summary>The field for the amount; Enter sends too.</summary>
    public InputField? MNY;
    /// <summary>The send button.</summary>
    public Button? SUB;
    /// <summary>The address the credit to the recipient is sent to.</summary>
    public string REQU = "";
    /// <summary>The smallest and largest amount, inclusive.</summary>
    public int[] MNMX = [1000, 10000];
    /// <summary>The balance-check address, enciphered, for the service when it is first made.</summary>
    public string EWB = "";

    protected override void Start()
    {
        SUB?.AddListener(OSB);
        if (MNY != null) MNY.Submitted += _ => OSB();
    }

    private void OSB()
    {
        var recipient = ID?.Text ?? "";
        var amount = MNY?.Text ?? "";
        if (recipient.Length == 0 || amount.Length == 0) { Toast(FillAll, 0); return; }
        if (!int.TryParse(amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return;
        if (value < MNMX[0] || value > MNMX[1]) { Toast(Range, 0); return; }
        var self = Services.Device.UniqueId;
        if (recipient == self) { Toast(OwnId, 0); return; }

        var service = HSCYMAR.Instance(this);
        if (service.EWB.Length == 0) service.EWB = EWB;
        // The service outlives the panel's scene: an answer that comes after the scene is gone ends the transfer.
        service.CUHEM(self, amount,
            onSuccess: () =>
            {
                if (IsDestroyed) return;
                Profile().SAMX(Reason + recipient, "-" + amount, ok =>
                {
                    if (ok && !IsDestroyed) SRQ(recipient, amount);
                });
            },
            onNotEnoughMoney: () => { if (!IsDestroyed) Toast(NotEnough, 1); },
            onUserNotFound: () => Log.Info(HSCYMAR.NotFoundLog),
            onError: () => { if (!IsDestroyed) Toast(CheckError, 1); },
            onRefused: reason => { if (!IsDestroyed) Toast(reason, 1); });
    }

    private DBMAR Profile() => DBMAR.ITE(this);

    /// <summary>A system toast of this game.</summary>
    private void Toast(string text, int length) => TSTMAR.In(Runtime).MT(text, length);

    private void SRQ(string A, string B)
    {
        Then(OnlineClient.Of(this).SendAsync(GameRequests.Credit(REQU, A, B)), outcome =>
        {
            if (!outcome.IsSuccess)
            {
                // A refusal (the credit route's rate limit) says why; a failed request is the plain error.
                Toast(DBMAR.RefusalOf(outcome) ?? CreditError, 0);
                return;
            }
            Toast(outcome.Text, 0);
            if (ID != null) ID.Text = "";
            if (MNY != null) MNY.Text = "";
        });
    }
}
