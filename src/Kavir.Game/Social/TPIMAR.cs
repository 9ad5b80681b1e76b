using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>A leaderboard row: rank, name, money and logo; the player's own row is tinted.</summary>
public sealed class TPIMAR : Component
{
    /// <summary>The rank's background, tinted on the player's own row.</summary>
    public Image? BKNUM;
    /// <summary>The label with the player's name on this row.</summary>
    public Label? UNM;
    /// <summary>The label with the row's money.</summary>
    public Label? UTM;
    /// <summary>The label with the row's rank.</summary>
    public Label? RNK;
    /// <summary>The row's logo number, an index into IMGS.</summary>
    public int PRF;
    /// <summary>The row's background, tinted on the player's own row.</summary>
    public Image? BK;
    /// <summary>The player's own name, read from the header when the row starts.</summary>
    public string UN = "";
    /// <summary>The tint of the player's own row.</summary>
    public Color ME = Color.FromHex("#F2A516");
    /// <summary>The row's name as it came in the ranking record.</summary>
    public string FA = "";
    /// <summary>The image that shows the row's logo.</summary>
    public Image? PRFLE;
    /// <summary>The logo pictures, indexed by logo number.</summary>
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
