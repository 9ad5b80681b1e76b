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

    public override string ItemName => SIR_NM;
    public override int Price => PRC;
    public override bool Standard => ISTR;
    public override bool Bought { get => BYD; set => BYD = value; }
    /// <summary>"Buy Spoiler".</summary>
    public override string Reason => "Buy Spoiler";

    /// <summary>Buys this spoiler.</summary>
    public void BYSIR() => Buy();
}
