using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// Colours one material straight from the picker and keeps its colour in the plain preferences under the
/// object's name and "_Color"; buying pays its own price.
/// </summary>
public sealed class CLRMAR : Component
{
    /// <summary>Follows the picker every frame.</summary>
    public Material? BDMT;
    /// <summary>The colour picker the material follows.</summary>
    public ColorPicker? CP;
    /// <summary>The buy button.</summary>
    public Button? PCE;
    /// <summary>Price in banknotes as decimal text.</summary>
    public string CPR = "";
    /// <summary>Key suffix used for loading.</summary>
    public string K = "_Color";
    /// <summary>The price label.</summary>
    public Label? PT;
    /// <summary>The loaded colour.</summary>
    public Color SC = Color.White;

    /// <summary>The store key the colour is saved under: the object's name and "_Color".</summary>
    private string SaveKey => Name + "_Color";

    protected override void Start()
    {
        PCE?.AddListener(OBCC);
        if (PT != null) PT.Text = CPR;
        LCC();
        UCM();
    }

    /// <summary>Loads the colour (white when there is none or it is no colour) and presets the picker with it.</summary>
    public void LCC()
    {
        var text = Services.Preferences.GetString(Name + K, "");
        SC = ColorText.TryParse(text, out var c) ? c : Color.White;
        CP?.SetColor(SC);
    }

    /// <summary>Applies the picker's colour to the material.</summary>
    public void UCM()
    {
        if (BDMT != null && CP != null) BDMT.Color = CP.CurrentColor;
    }

    protected override void Update() => UCM();

    /// <summary>Stores the picker's colour in the plain preferences.</summary>
    public void SCC()
    {
        if (CP == null) return;
        Services.Preferences.SetString(SaveKey, ColorText.Format(CP.CurrentColor));
        Services.Preferences.Save();
    }

    public void OBCC()
    {
        if (!int.TryParse(CPR, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var price)) return;
        if (!GarageHub.TryReadMoney(this, out var money) || money < price) return;
        GarageHub.Book(this, "Buy Ring", "-" + price.ToString(CultureInfo.InvariantCulture), ok =>
        {
            if (!ok) return;
            SCC();
            Log.Info("Color purchased and saved!");
        });
    }
}
