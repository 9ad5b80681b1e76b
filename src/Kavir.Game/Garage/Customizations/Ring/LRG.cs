using Kavir.Engine;
using Kavir.Game.Content;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Shows the fitted (or a random) rim design on all four wheels of a car model outside the garage.</summary>
public sealed class LRG : PartLoader
{
    /// <summary>Index of the design shown.</summary>
    public int RIG_NUM;
    /// <summary>The designs on the front right wheel.</summary>
    public List<GameObject> RIGFR_IT = new();
    /// <summary>The designs on the front left wheel, in the same order.</summary>
    public List<GameObject> RIGFL_IT = new();
    /// <summary>The designs on the rear right wheel, in the same order.</summary>
    public List<GameObject> RIGRR_IT = new();
    /// <summary>The designs on the rear left wheel, in the same order.</summary>
    public List<GameObject> RIGRL_IT = new();

    /// <summary>The index of the rim design shown (RIG_NUM).</summary>
    public override int Index { get => RIG_NUM; set => RIG_NUM = value; }
    /// <summary>The four wheels' design lists.</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { RIGFR_IT, RIGFL_IT, RIGRR_IT, RIGRL_IT };

    protected override void TakeLists(CarParts parts)
    {
        RIGFR_IT = parts.RimsFrontRight; RIGFL_IT = parts.RimsFrontLeft;
        RIGRR_IT = parts.RimsRearRight; RIGRL_IT = parts.RimsRearLeft;
    }

    public void PLYR() => ShowChosen();
    public void PLYR2() => ShowRandom();
}
