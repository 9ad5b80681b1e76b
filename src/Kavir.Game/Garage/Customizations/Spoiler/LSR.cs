using Kavir.Engine;
using Kavir.Game.Content;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Shows the fitted (or a random) spoiler on a car model outside the garage.</summary>
public sealed class LSR : PartLoader
{
    /// <summary>Index of the spoiler shown.</summary>
    public int SIR_NUM;
    /// <summary>The spoiler variants of this model.</summary>
    public List<GameObject> SIR_IT = new();

    /// <summary>The index of the spoiler shown (SIR_NUM).</summary>
    public override int Index { get => SIR_NUM; set => SIR_NUM = value; }
    /// <summary>The one list of spoiler variants (SIR_IT).</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { SIR_IT };
    protected override void TakeLists(CarParts parts) => SIR_IT = parts.Spoilers;

    /// <summary>Shows the fitted spoiler.</summary>
    public void PLYR() => ShowChosen();
    /// <summary>Shows the random spoiler.</summary>
    public void PLYR2() => ShowRandom();
}
