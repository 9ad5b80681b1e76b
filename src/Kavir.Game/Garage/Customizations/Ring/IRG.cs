using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>One rim variant wheel of a garage car: price, standard flag, purchase.</summary>
public sealed class IRG : PartItem
{
    /// <summary>The item's name, unique among the car's rim items.</summary>
    public string RIG_NM = "";
    /// <summary>Price in banknotes.</summary>
    public int PRC;
    /// <summary>Standard: owned without purchase.</summary>
    public bool ISTR;
    /// <summary>Purchased.</summary>
    public bool BYD;

    /// <summary>The wheel item's name (RIG_NM).</summary>
    public override string ItemName => RIG_NM;
    /// <summary>The price in banknotes (PRC).</summary>
    public override int Price => PRC;
    /// <summary>Whether the item is owned without purchase (ISTR).</summary>
    public override bool Standard => ISTR;
    /// <summary>Whether the item has been bought (BYD).</summary>
    public override bool Bought { get => BYD; set => BYD = value; }
    /// <summary>"Buy Ring".</summary>
    public override string Reason => "Buy Ring";

    /// <summary>Buys this rim.</summary>
    public void BYRIG() => Buy();
}
