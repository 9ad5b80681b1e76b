using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Shows a car model's stored plate (or "Tarvolin" and "63") on its front and rear plates outside the garage.</summary>
public sealed class LPE : Component
{
    /// <summary>Key suffixes of the number and the text part; the car's key prefix.</summary>
    public string NPE = "", TPE = "", CR = "";
    /// <summary>Labels left unset with the scene are taken from the model's plates.</summary>
    public TextLabel3D? NUMF, TXTF, TXTR, NUMR;

    protected override void Awake() => CR = GetComponent<PRFSMAR>()?.KYS ?? "";

    protected override void Start()
    {
        if (TXTF == null && GameObject.GetComponentInChildren<CarParts>() is { } parts)
            (NUMF, TXTF, TXTR, NUMR) = (parts.FrontNumber, parts.FrontText, parts.RearText, parts.RearNumber);
        var store = new ENMS(Services.Preferences);
        var text = store.GetString(CR + TPE, "Tarvolin");
        var number = store.GetString(CR + NPE, "63");
        foreach (var l in new[] { TXTR, TXTF }) if (l != null) l.Text = text;
        foreach (var l in new[] { NUMR, NUMF }) if (l != null) l.Text = number;
    }
}
