using Kavir.Engine;
using Kavir.Game.Content;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Shows the fitted (or a random) roof on a car model outside the garage.</summary>
public sealed class LRF : PartLoader
{
    /// <summary>Index of the roof shown.</summary>
    public int ROF_NUM;
    /// <summary>The roof variants of this model.</summary>
    public List<GameObject> ROF_IT = new();

    /// <summary>The index of the roof shown (ROF_NUM).</summary>
    public override int Index { get => ROF_NUM; set => ROF_NUM = value; }
    /// <summary>The one list of roof variants (ROF_IT).</summary>
    public override IReadOnlyList<List<GameObject>> Lists => new[] { ROF_IT };
    protected override void TakeLists(CarParts parts) => ROF_IT = parts.Roofs;

    /// <summary>Shows the fitted roof.</summary>
    public void PLYR() => ShowChosen();
    /// <summary>Shows the random roof.</summary>
    public void PLYR2() => ShowRandom();
}
