namespace Kavir.Game.Account;

/// <summary>Advert settings of the start-up configuration.</summary>
public sealed class AYAD
{
    /// <summary>Banknotes paid for a fully watched rewarded advert, a decimal whole number as text.</summary>
    public string RWD = "";
}
