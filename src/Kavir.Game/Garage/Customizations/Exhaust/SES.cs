using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>The exhausts of a garage car: the one on show, stepping, buying and fitting.</summary>
public sealed class SES : PartSelector
{
    /// <summary>The kind's slot key.</summary>
    public string IT_NM_EXS_PRFS = "";
    /// <summary>The car's key prefix.</summary>
    public string CRPRFS = "";
    /// <summary>Index of the exhaust on show.</summary>
    public int EXS_ITM_NM;
    /// <summary>The exhaust variant objects, each with its <see cref="IES"/>.</summary>
    public List<GameObject> EXS_ITM = new();

    /// <summary>The kind's slot key (IT_NM_EXS_PRFS).</summary>
    public override string SlotKey => IT_NM_EXS_PRFS;
    /// <summary>The car's key prefix (CRPRFS).</summary>
    public override string CarPrefix => CRPRFS;
    /// <summary>The index of the exhaust on show (EXS_ITM_NM).</summary>
    public override int Index { get => EXS_ITM_NM; set => EXS_ITM_NM = value; }
    /// <summary>The one list of exhaust variants (EXS_ITM).</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { EXS_ITM };
    /// <summary>The garage's exhaust buttons.</summary>
    protected override PartButtonObjects? Buttons => UES.ITE(this).Objects;

    public void LD_EXS() => Load();
    public void SHW_EXS() => ShowVariant();
    public void CHKR() => Check();
    public void BY() => Buy();
    public void SLCT_EXS() => Select();
    public void NXT_EXS() => Next();
    public void PRS_EXS() => Previous();

    public override void Run(string operation)
    {
        switch (operation)
        {
            case "BY": BY(); break;
            case "SLCT_EXS": SLCT_EXS(); break;
            case "NXT_EXS": NXT_EXS(); break;
            case "PRS_EXS": PRS_EXS(); break;
        }
    }
}
