using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Race;

/// <summary>
/// The garage header's money, fuel and battery: the money with thousands separators, one pip per unit of fuel,
/// the battery gauge and charging sign read once at start, and a one-unit fuel change that a control may call.
/// </summary>
public sealed class UIMAR : Component
{
    /// <summary>Thousands separators of the shown money.</summary>
    private static readonly NumberFormatInfo Separators = CultureInfo.InvariantCulture.NumberFormat;

    /// <summary>Battery gauge.</summary>
    public Image? BTR;
    /// <summary>Not written.</summary>
    public Label? GLD;
    /// <summary>Money shown to the player, with thousands separators.</summary>
    public Label? CSH;
    /// <summary>The header's money label with the plain decimal money.</summary>
    public Label? CSHDB;
    /// <summary>The money last read from <see cref="CSHDB"/>.</summary>
    public int C;
    /// <summary>Charging sign.</summary>
    public GameObject? CG;
    /// <summary>The lit part of each tank slot, in order: the first <c>FL</c> are shown.</summary>
    public List<GameObject> FLS = new();
    /// <summary>The time until the next unit of fuel comes back, beside the pips; empty when none is coming.</summary>
    public Label? NXT;
    /// <summary>The word before that time (scene).</summary>
    public string NXTW = "";

    protected override void Start()
    {
        UBT();
        Every(0, 1, U);
    }

    /// <summary>Battery gauge and charging sign, once.</summary>
    private void UBT()
    {
        var device = Services.Device;
        if (BTR != null) BTR.FillAmount = device.BatteryLevel;
        CG?.SetActive(device.BatteryStatus == BatteryStatus.Charging);
    }

    /// <summary>The money and the fuel pips, from the header's label and the profile service. While the label holds
    /// no money (before the first record, or "Error!" after a failed poll) the shown money says the same and no pip
    /// is lit, so a stale number never stands over a dead server.</summary>
    private void U()
    {
        if (!DBMAR.TryReadMoney(CSHDB, out var money))
        {
            if (CSH != null) CSH.Text = CSHDB?.Text ?? "";
            UFL(0);
            if (NXT != null) NXT.Text = "";
            return;
        }
        C = money;
        if (CSH != null) CSH.Text = C.ToString("N0", Separators);
        var profile = ITEMAR<DBMAR>.ITE(this);
        UFL(profile.FL);
        if (NXT != null) NXT.Text = profile.NFS > 0 ? NXTW + " " + Clock(profile.NFS) : "";
    }

    /// <summary>Seconds as minutes and seconds ("29:05"), or hours too from an hour up ("1:02:03").</summary>
    public static string Clock(int seconds) =>
        seconds >= 3600
            ? $"{seconds / 3600}:{seconds / 60 % 60:D2}:{seconds % 60:D2}"
            : $"{seconds / 60}:{seconds % 60:D2}";

    /// <summary>Lights the first <paramref name="C"/> fuel pips and puts out the rest.</summary>
    public void UFL(int C)
    {
        for (var i = 0; i < FLS.Count; i++) FLS[i]?.SetActive(i < C);
    }

    /// <summary>Books a fuel change of one unit; <paramref name="s"/> is the sign put before the 1.</summary>
    public void V(string s) =>
        ITEMAR<DBMAR>.ITE(this).SAF(BookingReasons.FuelStep, s + "1", ok =>
        {
            if (ok) Log.Info("OKKKKKKK");
        });
}
