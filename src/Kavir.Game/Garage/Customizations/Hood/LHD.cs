using Kavir.Engine;
using Kavir.Game.Content;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Shows the fitted (or a random) hood on a car model outside the garage.</summary>
public sealed class LHD : PartLoader
{
    /// <summary>Index of the hood shown.</summary>
    public int HOD_NUM;
    /// <summary>The hood variants of this model.</summary>
    public List<GameObject> HOD_IT = new();

    /// <summary>The index of the hood shown (HOD_NUM).</summary>
    public override int Index { get => HOD_NUM; set => HOD_NUM = value; }
    /// <summary>The one list of hood variants (HOD_IT).</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { HOD_IT };
    protected override void TakeLists(CarParts parts) => HOD_IT = parts.Hoods;

    /// <summary>Shows the fitted hood.</summary>
    public void PLYR() => ShowChosen();
    /// <summary>Shows the random hood.</summary>
    public void PLYR2() => ShowRandom();
}
