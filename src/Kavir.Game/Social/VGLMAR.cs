using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>Keeps a list's spacing at a fraction of its tallest bubble, every frame.</summary>
public sealed class VGLMAR : Component
{
    /// <summary>The list whose spacing follows the tallest bubble.</summary>
    public GameObject? PRNT;
    /// <summary>The layout group of that list.</summary>
    public VerticalLayoutGroup? VLG;
    /// <summary>The list's spacing as a fraction of its tallest bubble.</summary>
    public float SGRO = 0.1f;

    protected override void Update() => ALS();

    public void ALS() => ListSpacing.ALS<ITDVMAR>(PRNT, VLG, SGRO);
}
