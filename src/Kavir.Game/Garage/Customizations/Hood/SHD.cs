using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>The hoods of a garage car: the one on show, stepping, buying and fitting.</summary>
public sealed class SHD : PartSelector
{
    /// <summary>The kind's slot key.</summary>
    public string IT_NM_HOD_PRFS = "";
    /// <summary>The car's key prefix.</summary>
    public string CRPRFS = "";
    /// <summary>Index of the hood on show.</summary>
    public int HOD_ITM_NM;
    /// <summary>The hood variant objects, each with its <see cref="IHD"/>.</summary>
    public List<GameObject> HOD_ITM = new();

    /// <summary>The kind's slot key (IT_NM_HOD_PRFS).</summary>
    public override string SlotKey => IT_NM_HOD_PRFS;
    /// <summary>The car's key prefix (CRPRFS).</summary>
    public override string CarPrefix => CRPRFS;
    /// <summary>The index of the hood on show (HOD_ITM_NM).</summary>
    public override int Index { get => HOD_ITM_NM; set => HOD_ITM_NM = value; }
    /// <summary>The one list of hood variants (HOD_ITM).</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { HOD_ITM };
    /// <summary>The garage's hood buttons.</summary>
    protected override PartButtonObjects? Buttons => UHD.ITE(this).Objects;

    public void LD_HOD() => Load();
    public void SHW_HOD() => ShowVariant();
    public void CHKR() => Check();
    public void BY() => Buy();
    public void SLCT_HOD() => Select();
    public void NXT_HOD() => Next();
    public void PRS_HOD() => Previous();

    public override void Run(string operation)
    {
        switch (operation)
        {
            case "BY": BY(); break;
            case "SLCT_HOD": SLCT_HOD(); break;
            case "NXT_HOD": NXT_HOD(); break;
            case "PRS_HOD": PRS_HOD(); break;
        }
    }
}
