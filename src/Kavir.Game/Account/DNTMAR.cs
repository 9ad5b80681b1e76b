using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;
using Kavir.Game.Social;

namespace Kavir.Game.Account;

/// <summary>
/// The transfer panel: the recipient's ID, an amount and send. A transfer is three server steps in order: the
/// balance check, the sender's booking "Donate For " + the recipient, and the credit to the recipient.
/// </summary>
public sealed class DNTMAR : Component
{
    public const string FillAll = "لطفاً تمام فیلدها را پر کنید.";
    public const string Range = "مقدار باید ما بین 1000 تا 10000 باشد.";
    public const string OwnId = "شما نمیتوانید آیدی خود را وارد نمایید!";
    public const string NotEnough = "❌ شما پول کافی ندارید.";
    public const string CheckError = "⚠️ خطا در برقراری ارتباط یا پردازش.";
    public const string CreditError = "خطا";
    public const string Reason = "Donate For ";

    // ---- set with the scene ----
    public InputField? ID;
    public InputField? MNY;
    public Button? SUB;
    public string REQU = "";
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
        service.CUHEM(self, amount,
            onSuccess: () => Profile().SAMX(Reason + recipient, "-" + amount, ok =>
            {
                if (ok && !IsDestroyed) SRQ(recipient, amount);
            }),
            onNotEnoughMoney: () => Toast(NotEnough, 1),
            onUserNotFound: () =>
            {
                Log.Info(HSCYMAR.NotFoundLog);
                Toast(HSCYMAR.NotFoundLog, 1);
            },
            onError: () => Toast(CheckError, 1));
    }

    private DBMAR Profile() => DBMAR.ITE(this);

    /// <summary>A system toast of this game.</summary>
    private void Toast(string text, int length) => TSTMAR.In(Runtime).MT(text, length);

    private void SRQ(string A, string B)
    {
        Then(GameRequests.Credit(REQU, A, B).SendAsync(Services.Http), outcome =>
        {
            if (!outcome.IsSuccess)
            {
                Toast(CreditError, 0);
                return;
            }
            Toast(outcome.Text, 0);
            if (ID != null) ID.Text = "";
            if (MNY != null) MNY.Text = "";
        });
    }
}
