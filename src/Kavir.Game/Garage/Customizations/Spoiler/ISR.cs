using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>One spoiler variant of a garage car: price, standard flag, purchase.</summary>
public sealed class ISR : PartItem
{
    /// <summary>The item's name, unique among the car's spoiler items.</summary>
    public string SIR_NM = "";
    /// <summary>Price in banknotes.</summary>
    public int PRC;
    /// <summary>Standard: owned without purchase.</summary>
    public bool ISTR;
    /// <summary>Purchased.</summary>
    public bool BYD;

    /// <summary>The item's name (SIR_NM).</summary>
    public override string ItemName => SIR_NM;
    /// <summary>The price in banknotes (PRC).</summary>
    public override int Price => PRC;
    /// <summary>Whether the item is owned without purchase (ISTR).</summary>
    public override bool Standard => ISTR;
    /// <summary>Whether the item has been bought (BYD).</summary>
    public override bool Bought { get => BYD; set => BYD = value; }
    /// <summary>"Buy Spoiler".</summary>
    public override string Reason => "Buy Spoiler";

    /// <summary>Buys this spoiler.</summary>
    public void BYSIR() => Buy();
}
