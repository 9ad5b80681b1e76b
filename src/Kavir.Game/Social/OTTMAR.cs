using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>The leaderboard's podium: the widgets of places 1 to 3 and the logo pictures.</summary>
public sealed class OTTMAR : Component
{
    /// <summary>The name of place 1.</summary>
    public Label? UNP1;
    /// <summary>The name of place 2.</summary>
    public Label? UNP2;
    /// <summary>The name of place 3.</summary>
    public Label? UNP3;
    /// <summary>The rank of place 1.</summary>
    public Label? URP1;
    /// <summary>The rank of place 2.</summary>
    public Label? URP2;
    /// <summary>The rank of place 3.</summary>
    public Label? URP3;
    /// <summary>The money of place 1.</summary>
    public Label? UTP1;
    /// <summary>The money of place 2.</summary>
    public Label? UTP2;
    /// <summary>The money of place 3.</summary>
    public Label? UTP3;
    /// <summary>The logo of place 1.</summary>
    public Image? ULP1;
    /// <summary>The logo of place 2.</summary>
    public Image? ULP2;
    /// <summary>The logo of place 3.</summary>
    public Image? ULP3;
    /// <summary>The logo pictures, indexed by logo number.</summary>
    public List<Picture> ULGS = new();

    /// <summary>The name, rank, money and logo widgets of a place (0 for the first).</summary>
    public (Label?, Label?, Label?, Image?) Place(int index) => index switch
    {
        0 => (UNP1, URP1, UTP1, ULP1),
        1 => (UNP2, URP2, UTP2, ULP2),
        _ => (UNP3, URP3, UTP3, ULP3),
    };
}
