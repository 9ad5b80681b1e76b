using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>The roofs of a garage car: the one on show, stepping, buying and fitting.</summary>
public sealed class SRF : PartSelector
{
    /// <summary>The kind's slot key.</summary>
    public string IT_NM_ROF_PRFS = "";
    /// <summary>The car's key prefix.</summary>
    public string CRPRFS = "";
    /// <summary>Index of the roof on show.</summary>
    public int ROF_ITM_NM;
    /// <summary>The roof variant objects, each with its <see cref="IRF"/>.</summary>
    public List<GameObject> ROF_ITM = new();

    /// <summary>The kind's slot key (IT_NM_ROF_PRFS).</summary>
    public override string SlotKey => IT_NM_ROF_PRFS;
    /// <summary>The car's key prefix (CRPRFS).</summary>
    public override string CarPrefix => CRPRFS;
    /// <summary>The index of the roof on show (ROF_ITM_NM).</summary>
    public override int Index { get => ROF_ITM_NM; set => ROF_ITM_NM = value; }
    /// <summary>The one list of roof variants (ROF_ITM).</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { ROF_ITM };
    /// <summary>The garage's roof buttons.</summary>
    protected override PartButtonObjects? Buttons => URF.ITE(this).Objects;

    public void LD_ROF() => Load();
    public void SHW_ROF() => ShowVariant();
    public void CHKR() => Check();
    public void BY() => Buy();
    public void SLCT_ROF() => Select();
    public void NXT_ROF() => Next();
    public void PRS_ROF() => Previous();

    public override void Run(string operation)
    {
        switch (operation)
        {
            case "BY": BY(); break;
            case "SLCT_ROF": SLCT_ROF(); break;
            case "NXT_ROF": NXT_ROF(); break;
            case "PRS_ROF": PRS_ROF(); break;
        }
    }
}
