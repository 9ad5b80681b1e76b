using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// The rim designs of a garage car, each as four wheel objects with their own items: the design on show, stepping,
/// buying wheel by wheel (front right, front left, rear right, rear left) and fitting. The design can be fitted once
/// all four wheels are owned; the rear right wheel's item shows the price.
/// </summary>
public sealed class SRG : PartSelector
{
    public string IT_NM_RIG_PRFS = "";
    public string CRPRFS = "";
    public int RIG_ITM_NM;
    public List<GameObject> RIGFR_ITM = new(), RIGFL_ITM = new(), RIGRR_ITM = new(), RIGRL_ITM = new();

    public override string SlotKey => IT_NM_RIG_PRFS;
    public override string CarPrefix => CRPRFS;
    public override int Index { get => RIG_ITM_NM; set => RIG_ITM_NM = value; }
    public override IReadOnlyList<List<GameObject>> Lists => new[] { RIGFR_ITM, RIGFL_ITM, RIGRR_ITM, RIGRL_ITM };
    protected override int DecidingList => 2;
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
