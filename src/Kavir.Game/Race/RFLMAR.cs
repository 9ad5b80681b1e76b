using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Race;

/// <summary>
/// The fuel shop: one press buys one portion of fuel for banknotes, unless the player lacks the money or the tank
/// is full. A purchase is two bookings in a row, the money first and then the fuel; the result line goes back to
/// the help text 4 seconds after each outcome.
/// </summary>
public sealed class RFLMAR : Component
{
    /// <summary>Result line when the player has less than the least money.</summary>
    public const string NotEnoughMoney = "اسکناس کافی ندارید!";
    /// <summary>Result line when the tank is already at capacity.</summary>
    public const string TankFull = "مخزن بنزین پر است!";
    /// <summary>Result line when the money booking failed.</summary>
    public const string PayFailed = "خطا در خرید بنزین!";
    /// <summary>Result line when the fuel was added.</summary>
    public const string FuelAdded = "بنزین اضافه شد!";
    /// <summary>Result line when the money was taken but the fuel booking failed.</summary>
    public const string AddFailed = "خطا در افزودن بنزین!";
    /// <summary>The help text the result line goes back to, at the shop's price of 1,000 a unit.</summary>
    public const string Help = "لازمه شروع مسابقات داشتن بنزین است،هر درجه بنزین نیازمند 1,000 اسکناس است.";

    /// <summary>The help text with the price of a unit in force (the same text as <see cref="Help"/> at 1,000).</summary>
    public static string HelpFor(int pricePerUnit) =>
        "لازمه شروع مسابقات داشتن بنزین است،هر درجه بنزین نیازمند " + pricePerUnit.ToString("N0", CultureInfo.InvariantCulture) + " اسکناس است.";

    /// <summary>The help text for this shop's price and units per purchase; <see cref="Help"/> while they do not parse.</summary>
    public string HelpText =>
        VLE.Count >= 4 && Whole(VLE[2], out var price) && Whole(VLE[3], out var units) && units > 0 ? HelpFor(price / units) : Help;

    /// <summary>Buy fuel.</summary>
    public Button? BYS;
    /// <summary>Result and help line.</summary>
    public Label? RES;
    /// <summary>[0] least money to have, [1] tank capacity, [2] price in banknotes, [3] units added per purchase.</summary>
    public List<string> VLE = new();
    /// <summary>The header's money label with the plain decimal money.</summary>
    public Label? CG;

    protected override void Start() => BYS?.AddListener(BY);

    /// <summary>The purchase.</summary>
    public void BY()
    {
        if (!DBMAR.TryReadMoney(CG, out var money)) return;
        if (VLE.Count < 4 || !Whole(VLE[0], out var least) || !Whole(VLE[1], out var capacity) || !Whole(VLE[3], out var units))
        {
            Log.Warn("RFLMAR: مقادیر فروشگاه بنزین درست تنظیم نشده است.");   // the fuel shop's values are not set right
            return;
        }
        if (money < least)
        {
            Show(NotEnoughMoney);
            return;
        }
        var profile = ITEMAR<DBMAR>.ITE(this);
        if (profile.FL >= capacity)
        {
            Show(TankFull);
            return;
        }
        var unitsText = "+" + units.ToString(CultureInfo.InvariantCulture);
        profile.SAMX(BookingReasons.BuyFuel, "-" + VLE[2], paid =>
        {
            if (!paid)
            {
                Show(PayFailed);
                return;
            }
            profile.SAF(BookingReasons.IncreaseFuel, unitsText, added => Show(added ? FuelAdded : AddFailed));
        });
    }

    /// <summary>Puts the help text back.</summary>
    public void RST()
    {
        if (RES != null) RES.Text = HelpText;
    }

    private void Show(string text)
    {
        if (RES != null) RES.Text = text;
        After(4, RST);
    }

    private static bool Whole(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
