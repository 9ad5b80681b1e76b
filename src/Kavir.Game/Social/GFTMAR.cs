using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Social;

/// <summary>The gift-code panel: the player types a code; an accepted code's banknotes are booked to the player.</summary>
public sealed class GFTMAR : Component
{
    /// <summary>The reply status of an accepted code.</summary>
    public const string Accepted = ReplyTexts.GiftAccepted;
    /// <summary>Shown when the player sends an empty code.</summary>
    public const string EmptyPrompt = "Please enter a gift code.";
    /// <summary>Shown when the server cannot be reached.</summary>
    public const string ConnectionError = "خطا در ارتباط با سرور!";
    /// <summary>Shown before the amount of banknotes booked.</summary>
    public const string Received = "مقدار اسکناس دریافتی: ";
    /// <summary>Shown when the booking of the banknotes fails.</summary>
    public const string CreditError = "خطا در اضافه کردن اسکناس!";

    // ---- set with the scene ----
    /// <summary>The field the code is typed in; Enter sends it too.</summary>
    public InputField? IF;
    /// <summary>The redeem button.</summary>
    public Button? RB;
    /// <summary>The result line.</summary>
    public Label? RT;
    /// <summary>The address of the gift-code service.</summary>
    public string WEB = "";

    /// <summary>The gift-code service's reply.</summary>
    public sealed class GCR
    {
        /// <summary>The reply's status; Accepted for a code that was accepted.</summary>
        public string STS = "";
        /// <summary>The reply's message, shown when the code is not accepted.</summary>
        public string MSG = "";
        /// <summary>The banknotes an accepted code gives.</summary>
        public int VLX;

        public static GCR? FromJson(string text) =>
            GiftReply.Parse(text) is { } r ? new GCR { STS = r.STS, MSG = r.MSG, VLX = r.VLX } : null;
    }

    protected override void Start()
    {
        RB?.AddListener(RBCF);
        if (IF != null) IF.Submitted += _ => RBCF();
    }

    public void RBCF()
    {
        var code = IF?.Text ?? "";
        if (code.Length == 0)
        {
            if (RT != null) RT.Text = EmptyPrompt;
            return;
        }
        SGCF(code);
    }

    private void SGCF(string C)
    {
        Then(OnlineClient.Of(this).SendAsync(GameRequests.GiftCode(WEB, OnlineClient.Of(this).DeviceId, C)), outcome =>
        {
            var reply = GCR.FromJson(outcome.Text);
            if (!outcome.IsSuccess)
            {
                // A refusal that comes with an error status (a banned player) still says why.
                if (RT != null) RT.Text = reply is { } r && r.STS != Accepted && r.MSG.Length > 0 ? r.MSG : ConnectionError;
                return;
            }
            if (reply is null)
            {
                Log.Error("Error: the gift reply is not a gift record: " + outcome.Text);
                return;
            }
            if (reply.STS == Accepted)
            {
                var amount = reply.VLX;
                DBMAR.ITE(this).SAMXR(BookingReasons.GiftCode, "+" + amount.ToString(CultureInfo.InvariantCulture), (ok, refusal) =>
                {
                    if (RT != null) RT.Text = ok ? Received + amount.ToString(CultureInfo.InvariantCulture) : refusal ?? CreditError;
                });
            }
            else if (RT != null) RT.Text = reply.MSG;
        });
    }
}
