using Kavir.Engine;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Garage;

/// <summary>
/// How the garage's components reach the profile service and the popup of their own game: the money as the
/// header's money label shows it, a money booking with a reason, and a popup.
/// </summary>
public static class GarageHub
{
    /// <summary>The player's money from the header's money label (<see cref="DBMAR.TryReadMoney"/>); false when
    /// the label holds no money (after a failed poll it reads "Error!") or there is none.</summary>
    public static bool TryReadMoney(Component caller, out int money) =>
        DBMAR.TryReadMoney(ITEMAR<DBMAR>.ITE(caller).PMT, out money);

    /// <summary>Books a money change through the profile service; the callback hears whether it succeeded (never,
    /// when the service is still busy with an earlier booking).</summary>
    public static void Book(Component caller, string reason, string amount, Action<bool> callback) =>
        ITEMAR<DBMAR>.ITE(caller).SAMX(reason, amount, callback);

    /// <summary><see cref="Book(Component, string, string, Action{bool})"/> whose callback also hears the server's
    /// reason when it refused the booking (already shown as a toast), or null when it was booked or the request
    /// failed.</summary>
    public static void Book(Component caller, string reason, string amount, Action<bool, string?> callback) =>
        ITEMAR<DBMAR>.ITE(caller).SAMXR(reason, amount, callback);

    /// <summary>The in-game popup: style 1 success, 3 failure.</summary>
    public static void Popup(Component caller, string text, int style, float seconds) =>
        ITEMAR<TATPMAR>.ITE(caller).ST(text, style, seconds);
}
