using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Garage.Customizations;

/// <summary>A garage car's number plates: the four labels (text and number part, front and rear) and the keys.</summary>
public sealed class SPE : Component
{
    public TextLabel3D? NUMF, TXTF, TXTR, NUMR;
    /// <summary>Key suffixes of the number and the text part, and the car's key prefix.</summary>
    public string NUMKY = "", TXTKY = "", CKY = "";

    /// <summary>Writes a plate into both plates' labels.</summary>
    public void Show(string text, string number)
    {
        if (TXTR != null) TXTR.Text = text;
        if (TXTF != null) TXTF.Text = text;
        if (NUMR != null) NUMR.Text = number;
        if (NUMF != null) NUMF.Text = number;
    }
}
