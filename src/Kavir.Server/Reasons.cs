namespace Kavir.Server;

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
    public const string DonatePrefix = "Donate For ";

    public static ReasonKind Money(string? operation) => operation switch
    {
        "Winner" or "Loser" => ReasonKind.Prize,
        "Free Cash" => ReasonKind.FreeCash,
        "GiftCode" => ReasonKind.GiftCode,
        "Buy Fuel" => ReasonKind.BuyFuel,
        { } s when s.StartsWith(DonatePrefix, StringComparison.Ordinal) && s.Length > DonatePrefix.Length => ReasonKind.Donate,
        // "Buy Car", "Rent Car", "Up Engine", "Buy Fuel", ... and anything unknown.
        _ => ReasonKind.Spend,
    };

    public static ReasonKind Fuel(string? operation) => operation switch
    {
        "Start Game" => ReasonKind.StartGame,
        "Increase Fuel" => ReasonKind.IncreaseFuel,
        "Fuel In De" => ReasonKind.FuelStep,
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

/// <summary>Keeps a text from breaking the server's list and record formats.</summary>
internal static class ListText
{
    /// <summary>
    /// Removes every "&lt;br&gt;" (in any letter case, also one formed by removing another) and turns "*"
    /// into a look-alike star, so a field can sit inside a "*"/"&lt;br&gt;" record. Control characters become blanks.
    /// </summary>
    public static string Clean(string text)
    {
        var s = text.Replace('*', '٭');
        while (true)
        {
            int i = s.IndexOf("<br>", StringComparison.OrdinalIgnoreCase);
            if (i < 0) break;
            s = s.Remove(i, 4);
        }
        if (s.Any(char.IsControl))
            s = new string(s.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return s;
    }

    /// <summary>Cuts a text to at most <paramref name="max"/> UTF-16 units without splitting a surrogate pair.</summary>
    public static string Cap(string text, int max)
    {
        if (text.Length <= max) return text;
        int n = max;
        if (n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }
}
