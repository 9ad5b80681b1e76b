using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Social;

/// <summary>The gift-code panel: the player types a code; an accepted code's banknotes are booked to the player.</summary>
public sealed class GFTMAR : Component
{
    public const string Accepted = "Vireo";
    public const string EmptyPrompt = "Please enter a gift code.";
    public const string ConnectionError = "خطا در ارتباط با سرور!";
    public const string Received = "مقدار اسکناس دریافتی: ";
    public const string CreditError = "خطا در اضافه کردن اسکناس!";

    // ---- set with the scene ----
    public InputField? IF;
    public Button? RB;
    public Label? RT;
    public string WEB = "";

    /// <summary>The gift-code service's reply.</summary>
    public sealed class GCR
    {
        public string STS = "";
        public string MSG = "";
        public int VLX;

        public static GCR? FromJson(string text)
        {
            if (!FlatJson.TryParse(text, out var o)) return null;
            return new GCR
            {
                STS = o.Has("STS") ? o.GetString("STS") : "",
                MSG = o.Has("MSG") ? o.GetString("MSG") : "",
                VLX = o.Has("VLX") ? o.GetInt("VLX") : 0,
            };
        }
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
        Then(GameRequests.GiftCode(WEB, Services.Device.UniqueId, C).SendAsync(Services.Http), outcome =>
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
                DBMAR.ITE(this).SAMX("GiftCode", "+" + amount.ToString(CultureInfo.InvariantCulture), ok =>
                {
                    if (RT != null) RT.Text = ok ? Received + amount.ToString(CultureInfo.InvariantCulture) : CreditError;
                });
            }
            else if (RT != null) RT.Text = reply.MSG;
        });
    }
}
