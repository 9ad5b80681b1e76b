using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Garage.Customizations;

/// <summary>A garage car's number plates: the four labels (text and number part, front and rear) and the keys.</summary>
public sealed class SPE : Component
{
    /// <summary>The front plate's number label.</summary>
    public TextLabel3D? NUMF;
    /// <summary>The front plate's text label.</summary>
    public TextLabel3D? TXTF;
    /// <summary>The rear plate's text label.</summary>
    public TextLabel3D? TXTR;
    /// <summary>The rear plate's number label.</summary>
    public TextLabel3D? NUMR;
    /// <summary>Key suffix of the number part.</summary>
    public string NUMKY = "";
    /// <summary>Key suffix of the text part.</summary>
    public string TXTKY = "";
    /// <summary>The car's key prefix.</summary>
    public string CKY = "";

    /// <summary>Writes a plate into both plates' labels.</summary>
    public void Show(string text, string number)
    {
        if (TXTR != null) TXTR.Text = text;
        if (TXTF != null) TXTF.Text = text;
        if (NUMR != null) NUMR.Text = number;
        if (NUMF != null) NUMF.Text = number;
    }
}
