namespace Kavir.Server;

// The reason texts themselves are the contract's (BookingReasons); what each may do is the server's.

/// <summary>What kind of booking a reason text names, and which sign it may carry.</summary>
internal enum ReasonKind
{
    /// <summary>A purchase, upgrade, fuel purchase, transfer or any reason we do not know: may only take money.</summary>
    Spend,
    /// <summary>"Buy Fuel": pays for the fuel that a following "Increase Fuel" adds.</summary>
    BuyFuel,
    Donate,
    Prize,
    FreeCash,
    GiftCode,
    StartGame,
    IncreaseFuel,
    /// <summary>"Fuel In De": one unit taken.</summary>
    FuelStep,
    /// <summary>An unknown fuel reason: may only take fuel.</summary>
    FuelSpend,
}

internal static class Reasons
{
    public const string DonatePrefix = BookingReasons.DonatePrefix;

    public static ReasonKind Money(string? operation) => operation switch
    {
        BookingReasons.Winner or BookingReasons.Loser => ReasonKind.Prize,
        BookingReasons.FreeCash => ReasonKind.FreeCash,
        BookingReasons.GiftCode => ReasonKind.GiftCode,
        BookingReasons.BuyFuel => ReasonKind.BuyFuel,
        { } s when s.StartsWith(DonatePrefix, StringComparison.Ordinal) && s.Length > DonatePrefix.Length => ReasonKind.Donate,
        // "Buy Car", "Rent Car", "Up Engine", "Buy Fuel", ... and anything unknown.
        _ => ReasonKind.Spend,
    };

    public static ReasonKind Fuel(string? operation) => operation switch
    {
        BookingReasons.StartGame => ReasonKind.StartGame,
        BookingReasons.IncreaseFuel => ReasonKind.IncreaseFuel,
        BookingReasons.FuelStep => ReasonKind.FuelStep,
        _ => ReasonKind.FuelSpend,
    };

    /// <summary>Whether the sign of a (non-zero) amount suits the reason.</summary>
    public static bool SignAllowed(ReasonKind kind, long amount) => kind switch
    {
        ReasonKind.Prize or ReasonKind.FreeCash or ReasonKind.GiftCode or ReasonKind.IncreaseFuel => amount > 0,
        // Only the header's "-1" is sent by the game; a "+1" would be fuel for nothing.
        ReasonKind.FuelStep => amount == -1,
        _ => amount < 0,
    };
}
