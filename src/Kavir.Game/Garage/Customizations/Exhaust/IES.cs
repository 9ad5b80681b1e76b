using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>One exhaust variant of a garage car: price, standard flag, purchase.</summary>
public sealed class IES : PartItem
{
    /// <summary>The item's name, unique among the car's exhaust items.</summary>
    public string EXS_NM = "";
    /// <summary>Price in banknotes.</summary>
    public int PRC;
    /// <summary>Standard: owned without purchase.</summary>
    public bool ISTR;
    /// <summary>Purchased.</summary>
    public bool BYD;

    /// <summary>The item's name (EXS_NM).</summary>
    public override string ItemName => EXS_NM;
    /// <summary>The price in banknotes (PRC).</summary>
    public override int Price => PRC;
    /// <summary>Whether the item is owned without purchase (ISTR).</summary>
    public override bool Standard => ISTR;
    /// <summary>Whether the item has been bought (BYD).</summary>
    public override bool Bought { get => BYD; set => BYD = value; }
    /// <summary>"Buy Hood" (the same text as the hood: the game has always booked exhausts so).</summary>
    public override string Reason => "Buy Hood";

    /// <summary>Buys this exhaust.</summary>
    public void BYEXS() => Buy();
}
