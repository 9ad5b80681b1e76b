using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>One roof variant of a garage car: price, standard flag, purchase.</summary>
public sealed class IRF : PartItem
{
    /// <summary>The item's name, unique among the car's roof items.</summary>
    public string ROF_NM = "";
    /// <summary>Price in banknotes.</summary>
    public int PRC;
    /// <summary>Standard: owned without purchase.</summary>
    public bool ISTR;
    /// <summary>Purchased.</summary>
    public bool BYD;

    /// <summary>The item's name (ROF_NM).</summary>
    public override string ItemName => ROF_NM;
    /// <summary>The price in banknotes (PRC).</summary>
    public override int Price => PRC;
    /// <summary>Whether the item is owned without purchase (ISTR).</summary>
    public override bool Standard => ISTR;
    /// <summary>Whether the item has been bought (BYD).</summary>
    public override bool Bought { get => BYD; set => BYD = value; }
    /// <summary>"Buy Roof".</summary>
    public override string Reason => "Buy Roof";

    /// <summary>Buys this roof.</summary>
    public void BYROF() => Buy();
}
