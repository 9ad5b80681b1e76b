using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// Paints one colour of the car on show: the preview material follows the picker while the picker is in play,
/// the stored material holds the bought colour, and buying pays the car's colour price and stores the preview.
/// Every refresh of the shop loads the stored colour again, which throws an unbought preview away.
/// </summary>
public abstract class ColorEditor<TData> : Component where TData : ColorData
{
    /// <summary>Receives the stored colour; changed only when a colour is loaded or bought.</summary>
    public Material? BDMT;
    /// <summary>The preview: follows the picker, reset to the stored colour on every load.</summary>
    public Material? X;
    /// <summary>The colour picker.</summary>
    public ColorPicker? CP;
    /// <summary>The buy button.</summary>
    public Button? PCE;
    /// <summary>The price label.</summary>
    public Label? PT;
    /// <summary>Not used by the editor.</summary>
    public Color SC;
    /// <summary>The car shop, for the car on show.</summary>
    public CRSMAR? CRS;

    /// <summary>The reason sent with a purchase.</summary>
    protected abstract string Reason { get; }

    /// <summary>The colour data of the car on show, or none.</summary>
    public TData? Data => CRS?.Shown?.GetComponent<TData>();

    protected override void Start()
    {
        PCE?.AddListener(OBCC);
        ShowPrice();
        LCM();
    }

    /// <summary>Writes the car on show's colour price into the price label.</summary>
    public void ShowPrice()
    {
        if (PT != null && Data is { } d) PT.Text = d.CPR;
    }

    /// <summary>Loads the stored colour of the car on show into both materials (its factory colour when none is
    /// stored); a stored text that is no colour leaves both as they are.</summary>
    public void LCM() => Load(Data);

    private void Load(TData? data)
    {
        if (data == null) return;
        var store = new ENMS(Services.Preferences);
        var color = data.DC;
        if (store.HasKey(data.Key))
        {
            if (!ColorText.TryParse(store.GetString(data.Key), out color))
            {
                Log.Warn("Stored colour under " + data.Key + " is no colour; kept as it was.");
                return;
            }
        }
        if (X != null) X.Color = color;
        if (BDMT != null) BDMT.Color = X?.Color ?? color;
    }

    /// <summary>Stores the preview colour for a car's data, then flushes the store.</summary>
    public void SCM() => Store(Data);

    private void Store(TData? data)
    {
        if (X != null) Store(data, X.Color);
    }

    private void Store(TData? data, Color color)
    {
        if (data == null) return;
        var store = new ENMS(Services.Preferences);
        store.SetString(data.Key, ColorText.Format(color));
        store.Save();
    }

    protected override void Update()
    {
        if (X != null && CP != null && CP.IsActiveAndEnabled) X.Color = CP.CurrentColor;
    }

    /// <summary>Buys the preview colour for the car on show at the press.</summary>
    public void OBCC()
    {
        var data = Data;
        if (data == null) return;
        if (!int.TryParse(data.CPR, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var price)) return;
        if (!GarageHub.TryReadMoney(this, out var money) || money < price) return;
        // The colour paid for is the one on show at the press: closing the panel before the server answers puts the
        // stored colour back on the preview, and that must not be what gets stored.
        if (X == null) return;
        var bought = X.Color;
        GarageHub.Book(this, Reason, "-" + price.ToString(CultureInfo.InvariantCulture), ok =>
        {
            if (!ok) return;
            Store(data, bought);
            LCM();
            Log.Info("Color purchased and saved!");
        });
    }
}
