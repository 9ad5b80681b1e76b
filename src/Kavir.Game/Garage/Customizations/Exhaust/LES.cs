using Kavir.Engine;
using Kavir.Game.Content;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Shows the fitted (or a random) exhaust on a car model outside the garage.</summary>
public sealed class LES : PartLoader
{
    /// <summary>Index of the exhaust shown.</summary>
    public int EXS_NUM;
    /// <summary>The exhaust variants of this model.</summary>
    public List<GameObject> EXS_IT = new();

    /// <summary>The index of the exhaust shown (EXS_NUM).</summary>
    public override int Index { get => EXS_NUM; set => EXS_NUM = value; }
    /// <summary>The one list of exhaust variants (EXS_IT).</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { EXS_IT };
    protected override void TakeLists(CarParts parts) => EXS_IT = parts.Exhausts;

    /// <summary>Shows the fitted exhaust.</summary>
    public void PLYR() => ShowChosen();
    /// <summary>Shows the random exhaust.</summary>
    public void PLYR2() => ShowRandom();
}
