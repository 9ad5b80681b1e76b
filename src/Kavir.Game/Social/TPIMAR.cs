using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>A leaderboard row: rank, name, money and logo; the player's own row is tinted.</summary>
public sealed class TPIMAR : Component
{
    public Image? BKNUM;
    public Label? UNM;
    public Label? UTM;
    public Label? RNK;
    public int PRF;
    public Image? BK;
    public string UN = "";
    public Color ME = Color.FromHex("#F2A516");
    public string FA = "";
    public Image? PRFLE;
    public List<Picture> IMGS = new();
    /// <summary>The header label that shows the player's name.</summary>
    public Label? PNT;

    protected override void Start()
    {
        UN = PNT?.Text ?? "";
        Every(1, 1, UP);
    }

    public void UP()
    {
        if (PRFLE != null && PRF >= 0 && PRF < IMGS.Count) PRFLE.Picture = IMGS[PRF];
        if (UNM?.Text == UN || FA == UN)
        {
            if (BK != null) BK.Color = ME;
            if (BKNUM != null) BKNUM.Color = ME;
        }
    }
}
