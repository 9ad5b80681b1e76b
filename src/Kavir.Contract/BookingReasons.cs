namespace Kavir.Contract;

/// <summary>
/// The reasons a money or fuel booking carries in <see cref="FieldNames.Operation"/>, exactly as the game sends them. The
/// server decides by the reason what a booking may do (which sign, against what); an unknown reason may only take.
/// </summary>
public static class BookingReasons
{
    // ---- money ---------------------------------------------------------------------------------------------------

    /// <summary>The race's prize to the winner.</summary>
    public const string Winner = "Winner";
    /// <summary>The race's prize to the loser.</summary>
    public const string Loser = "Loser";
    /// <summary>A rewarded advert's payment.</summary>
    public const string FreeCash = "Free Cash";
    /// <summary>A redeemed gift code's value.</summary>
    public const string GiftCode = "GiftCode";
    /// <summary>Pays for the fuel that a following <see cref="IncreaseFuel"/> adds.</summary>
    public const string BuyFuel = "Buy Fuel";
    public const string BuyCar = "Buy Car";
    public const string RentCar = "Rent Car";
    public const string UpTurbo = "Up Turbo";
    public const string UpEngine = "Up Engine";
    public const string UpNitro = "Up Nitro";
    /// <summary>The nitro's neighbour: the weight upgrade, spelt as the game has always sent it.</summary>
    public const string UpWeight = "Up Wheight";
    /// <summary>A transfer's debit: this prefix followed by the recipient's id.</summary>
    public const string DonatePrefix = "Donate For ";

    /// <summary>The transfer debit's reason for a recipient.</summary>
    public static string DonateFor(string recipientId) => DonatePrefix + recipientId;

    // ---- fuel ----------------------------------------------------------------------------------------------------

    /// <summary>A race's fuel, taken as it starts.</summary>
    public const string StartGame = "Start Game";
    /// <summary>Adds fuel paid for by <see cref="BuyFuel"/>.</summary>
    public const string IncreaseFuel = "Increase Fuel";
    /// <summary>One unit taken by the race header.</summary>
    public const string FuelStep = "Fuel In De";
}
