using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir.Game.Race;

/// <summary>
/// Animates the opponent search: every few seconds a random opponent picture and name, and beside them the
/// player's own name and avatar copied from the garage header.
/// </summary>
public sealed class RDPRMAR : Component
{
    /// <summary>The opponent picture.</summary>
    public Image? IMGCOM;
    /// <summary>Pictures to choose from.</summary>
    public List<Picture> IMGS = new();
    /// <summary>The opponent name.</summary>
    public Label? NME;
    /// <summary>Seconds between changes of picture and name.</summary>
    public float CI = 0.5f;
    /// <summary>The player's name on the search panel.</summary>
    public Label? PLYRTT;
    /// <summary>The player's avatar on the search panel.</summary>
    public Image? PLYRIE;
    /// <summary>The header's player-name label, copied from.</summary>
    public Label? TBG;
    /// <summary>The header's avatar image, copied from.</summary>
    public Image? IBG;

    protected override void Start()
    {
        FNDPR();
        if (CI > 0) Every(CI, CI, FNDPR);
        else Log.Warn("RDPRMAR: فاصله تغییر تصویر باید بیشتر از صفر باشد.");   // the change interval must be above zero
        After(3, LDD);
    }

    /// <summary>A new random opponent picture and name.</summary>
    public void FNDPR()
    {
        if (IMGCOM != null && IMGS.Count > 0) IMGCOM.Picture = IMGS[Services.Random.Range(0, IMGS.Count)];
        if (NME != null) NME.Text = "Travolin" + Services.Random.Range(0, 10000000).ToString(CultureInfo.InvariantCulture);
        LDD();
    }

    /// <summary>Copies the player's name and avatar from the header.</summary>
    public void LDD()
    {
        if (PLYRTT != null && TBG != null) PLYRTT.Text = TBG.Text;
        if (PLYRIE != null && IBG != null) PLYRIE.Picture = IBG.Picture;
    }
}
