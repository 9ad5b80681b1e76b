using System.Globalization;
using Kavir.Engine;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Garage;

/// <summary>
/// How the garage's components reach the profile service and the popup of their scene: the money as the header's
/// money label shows it, a money booking with a reason, and a popup.
/// </summary>
public static class GarageHub
{
    /// <summary>The player's money from the header's money label; false when the label is no decimal integer
    /// (after a failed poll it reads "Error!") or there is none.</summary>
    public static bool TryReadMoney(Component caller, out int money)
    {
        CurrentGame.Use(caller.Runtime);
        var text = ITEMAR<DBMAR>.ITE.PMT?.Text;
        money = 0;
        return text != null && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out money);
    }

    /// <summary>Books a money change through the profile service; the callback hears whether it succeeded (never,
    /// when the service is still busy with an earlier booking).</summary>
    public static void Book(Component caller, string reason, string amount, Action<bool> callback)
    {
        CurrentGame.Use(caller.Runtime);
        ITEMAR<DBMAR>.ITE.SAMX(reason, amount, callback);
    }

    /// <summary>The in-game popup: style 1 success, 3 failure.</summary>
    public static void Popup(Component caller, string text, int style, float seconds)
    {
        CurrentGame.Use(caller.Runtime);
        ITEMAR<TATPMAR>.ITE.ST(text, style, seconds);
    }
}
