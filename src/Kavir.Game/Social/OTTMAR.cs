using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>The leaderboard's podium: the widgets of places 1 to 3 and the logo pictures.</summary>
public sealed class OTTMAR : Component
{
    public Label? UNP1, UNP2, UNP3;
    public Label? URP1, URP2, URP3;
    public Label? UTP1, UTP2, UTP3;
    public Image? ULP1, ULP2, ULP3;
    public List<Picture> ULGS = new();

    /// <summary>The name, rank, money and logo widgets of a place (0 for the first).</summary>
    public (Label?, Label?, Label?, Image?) Place(int index) => index switch
    {
        0 => (UNP1, URP1, UTP1, ULP1),
        1 => (UNP2, URP2, UTP2, ULP2),
        _ => (UNP3, URP3, UTP3, ULP3),
    };
}
