using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>Keeps a list's spacing at a fraction of its tallest bubble, every frame.</summary>
public sealed class VGLMAR : Component
{
    public GameObject? PRNT;
    public VerticalLayoutGroup? VLG;
    public float SGRO = 0.1f;

    protected override void Update() => ALS();

    public void ALS() => ListSpacing.ALS<ITDVMAR>(PRNT, VLG, SGRO);
}
