namespace Kavir.Game.Account;

/// <summary>The server's reply to a fuel booking (the contract's <see cref="FuelReply"/>), as the profile service keeps it.</summary>
public sealed class RESDT
{
    /// <summary>Status word of the fuel booking.</summary>
    public string SS = "";
    /// <summary>The booking's message; "Fuel is Decreased" when a race's fuel was taken.</summary>
    public string ME = "";
    /// <summary>Fuel the player holds after the booking.</summary>
    public int NL;

    /// <summary>The record in a JSON object's text, by the flat-record rule of <see cref="FlatJson"/>: a missing
    /// field, or one of another kind (a nested value, a fraction), reads as its empty value. Null only when the
    /// text is not a JSON object.</summary>
    public static RESDT? FromJson(string? text) =>
        FuelReply.Parse(text) is { } r ? new RESDT { SS = r.SS, ME = r.ME, NL = r.NL } : null;
}
