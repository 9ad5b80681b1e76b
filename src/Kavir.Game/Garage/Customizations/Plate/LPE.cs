using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Shows a car model's stored plate (or "Tarvolin" and "63") on its front and rear plates outside the garage.</summary>
public sealed class LPE : Component
{
    /// <summary>Key suffix of the number part.</summary>
    public string NPE = "";
    /// <summary>Key suffix of the text part.</summary>
    public string TPE = "";
    /// <summary>The car's key prefix.</summary>
    public string CR = "";
    /// <summary>The front plate's number label; left unset with the scene, taken from the model.</summary>
    public TextLabel3D? NUMF;
    /// <summary>The front plate's text label; left unset with the scene, taken from the model.</summary>
    public TextLabel3D? TXTF;
    /// <summary>The rear plate's text label; left unset with the scene, taken from the model.</summary>
    public TextLabel3D? TXTR;
    /// <summary>The rear plate's number label; left unset with the scene, taken from the model.</summary>
    public TextLabel3D? NUMR;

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
