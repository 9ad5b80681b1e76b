using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// The rim designs of a garage car, each as four wheel objects with their own items: the design on show, stepping,
/// buying wheel by wheel (front right, front left, rear right, rear left) and fitting. The design can be fitted once
/// all four wheels are owned; the rear right wheel's item shows the price.
/// </summary>
public sealed class SRG : PartSelector
{
    /// <summary>The kind's slot key.</summary>
    public string IT_NM_RIG_PRFS = "";
    /// <summary>The car's key prefix.</summary>
    public string CRPRFS = "";
    /// <summary>Index of the design on show.</summary>
    public int RIG_ITM_NM;
    /// <summary>The front right wheel's design objects, each with its item.</summary>
    public List<GameObject> RIGFR_ITM = new();
    /// <summary>The front left wheel's design objects, in the same order.</summary>
    public List<GameObject> RIGFL_ITM = new();
    /// <summary>The rear right wheel's design objects, in the same order; their items show the price.</summary>
    public List<GameObject> RIGRR_ITM = new();
    /// <summary>The rear left wheel's design objects, in the same order.</summary>
    public List<GameObject> RIGRL_ITM = new();

    /// <summary>The kind's slot key (IT_NM_RIG_PRFS).</summary>
    public override string SlotKey => IT_NM_RIG_PRFS;
    /// <summary>The car's key prefix (CRPRFS).</summary>
    public override string CarPrefix => CRPRFS;
    /// <summary>The index of the rim design on show (RIG_ITM_NM).</summary>
    public override int Index { get => RIG_ITM_NM; set => RIG_ITM_NM = value; }
    /// <summary>The four wheels' design lists.</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { RIGFR_ITM, RIGFL_ITM, RIGRR_ITM, RIGRL_ITM };
    /// <summary>The rear right wheel's list speaks for the design.</summary>
    protected override int DecidingList => 2;
    /// <summary>The garage's rim design buttons.</summary>
    protected override PartButtonObjects? Buttons => URG.ITE(this).Objects;

    public void LD_RIG() => Load();
    public void SHW_RIG() => ShowVariant();
    public void CHKR() => Check();
    public void BY() => Buy();
    public void SLCT_RIG() => Select();
    public void NXT_RIG() => Next();
    public void PRS_RIG() => Previous();

    public override void Run(string operation)
    {
        switch (operation)
        {
            case "BY": BY(); break;
            case "SLCT_RIG": SLCT_RIG(); break;
            case "NXT_RIG": NXT_RIG(); break;
            case "PRS_RIG": PRS_RIG(); break;
        }
    }
}
