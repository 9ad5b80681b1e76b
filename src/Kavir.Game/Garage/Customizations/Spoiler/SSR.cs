using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>The spoilers of a garage car: the one on show, stepping, buying and fitting.</summary>
public sealed class SSR : PartSelector
{
    /// <summary>The kind's slot key.</summary>
    public string IT_NM_SIR_PRFS = "";
    /// <summary>The car's key prefix.</summary>
    public string CRPRFS = "";
    /// <summary>Index of the spoiler on show.</summary>
    public int SIR_ITM_NM;
    /// <summary>The spoiler variant objects, each with its <see cref="ISR"/>.</summary>
    public List<GameObject> SIR_ITM = new();

    /// <summary>The kind's slot key (IT_NM_SIR_PRFS).</summary>
    public override string SlotKey => IT_NM_SIR_PRFS;
    /// <summary>The car's key prefix (CRPRFS).</summary>
    public override string CarPrefix => CRPRFS;
    /// <summary>The index of the spoiler on show (SIR_ITM_NM).</summary>
    public override int Index { get => SIR_ITM_NM; set => SIR_ITM_NM = value; }
    /// <summary>The one list of spoiler variants (SIR_ITM).</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { SIR_ITM };
    /// <summary>The garage's spoiler buttons.</summary>
    protected override PartButtonObjects? Buttons => USR.ITE(this).Objects;

    public void LD_SIR() => Load();
    public void SHW_SIR() => ShowVariant();
    public void CHKR() => Check();
    public void BY() => Buy();
    public void SLCT_SIR() => Select();
    public void NXT_SIR() => Next();
    public void PRS_SIR() => Previous();

    public override void Run(string operation)
    {
        switch (operation)
        {
            case "BY": BY(); break;
            case "SLCT_SIR": SLCT_SIR(); break;
            case "NXT_SIR": NXT_SIR(); break;
            case "PRS_SIR": PRS_SIR(); break;
        }
    }
}
