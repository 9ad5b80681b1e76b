using System.Globalization;
using Kavir.Engine;

namespace Kavir.Game.Garage;

/// <summary>The profile service as the garage sees it: the money label's text and a money booking with a reason.</summary>
public interface IMoneyDesk
{
    /// <summary>The text of the header's money label ("Error!" after a failed poll).</summary>
    string MoneyText { get; }

    /// <summary>Books a money change; calls back true on success, false on failure, never when refused as busy.</summary>
    void SAMX(string reason, string amount, Action<bool>? callback);
}

/// <summary>The in-game popup as the garage sees it (style 1 = success, 3 = error).</summary>
public interface IPopupDesk
{
    void ST(string text, int style, float seconds);
}

/// <summary>
/// How the garage's components reach the profile service and the popup of their scene: the first enabled
/// component that offers each. With none present the money reads as unknown, so nothing is bought.
/// </summary>
public static class GarageHub
{
    /// <summary>The player's money as the header shows it; false when it is not a decimal integer or unknown.</summary>
    public static bool TryReadMoney(Component caller, out int money)
    {
        money = 0;
        var desk = caller.Runtime.FindObjectOfType<IMoneyDesk>();
        if (desk == null)
        {
            caller.Log.Warn("گاراژ: سرویس پروفایل در صحنه نیست.");
            return false;
        }
        return int.TryParse(desk.MoneyText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out money);
    }

    public static void Book(Component caller, string reason, string amount, Action<bool> callback)
    {
        var desk = caller.Runtime.FindObjectOfType<IMoneyDesk>();
        if (desk == null) { caller.Log.Warn("گاراژ: سرویس پروفایل در صحنه نیست."); return; }
        desk.SAMX(reason, amount, callback);
    }

    public static void Popup(Component caller, string text, int style, float seconds)
    {
        var popup = caller.Runtime.FindObjectOfType<IPopupDesk>();
        if (popup == null) { caller.Log.Info("Popup: " + text); return; }
        popup.ST(text, style, seconds);
    }
}
