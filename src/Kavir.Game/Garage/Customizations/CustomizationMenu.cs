using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Content;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// The garage's customisation menu and its panels: an entry opens its panel only when the car on show offers it
/// (the availability check toasts otherwise), one panel at a time, with the camera framing the part. Closing a panel,
/// or stepping to another car, puts the fitted parts, the stored colours and the stored plate back on show.
/// </summary>
public sealed class CustomizationMenu : Component
{
    /// <summary>The body-part panels' counter: design {0} of {1}.</summary>
    public const string DesignCounter = "طرح {0} از {1}";
    /// <summary>The counter's text while the first (standard) design is on show.</summary>
    public const string StandardText = "استاندارد";

    /// <summary>The car shop, for the car on show.</summary>
    public CRSMAR? Shop;
    /// <summary>The availability check an entry runs before its panel opens.</summary>
    public AECEMAR? Check;
    /// <summary>The camera framing of the open panel's part.</summary>
    public PartFraming? Framing;
    /// <summary>The menu of entries.</summary>
    public GameObject? Menu;
    /// <summary>Each customisation's panel by its code.</summary>
    public Dictionary<string, GameObject> Panels = new();
    /// <summary>Counters of the body-part panels ("design 2 of 4"), by code.</summary>
    public Dictionary<string, Label> Counters = new();
    /// <summary>The body-colour editor.</summary>
    public UCR? Body;
    /// <summary>The rim-colour editor.</summary>
    public URR? Rims;
    /// <summary>The plate editor.</summary>
    public UPE? Plate;
    /// <summary>The ride-height editor.</summary>
    public USN? Suspension;
    /// <summary>Panels of the garage that close while a customisation panel is open (the upgrades).</summary>
    public List<GameObject> Others = new();

    /// <summary>The code of the open panel, or none.</summary>
    public string? OpenCode { get; private set; }
    /// <summary>The index of the car last on show; a change puts the fitted parts and stored settings back on show.</summary>
    private int shownCar = -1;

    /// <summary>The body-part selector of a code on a car, or none.</summary>
    public static PartSelector? Selector(GameObject? car, string code) => code switch
    {
        "SES" => car?.GetComponent<SES>(),
        "SHD" => car?.GetComponent<SHD>(),
        "SRG" => car?.GetComponent<SRG>(),
        "SRF" => car?.GetComponent<SRF>(),
        "SSR" => car?.GetComponent<SSR>(),
        _ => null,
    };

    /// <summary>The codes of the body-part customisations.</summary>
    private static readonly string[] PartCodes = { "SES", "SHD", "SRG", "SRF", "SSR" };

    /// <summary>Opens or closes the menu of entries (closing whatever panel is open).</summary>
    public void ToggleMenu()
    {
        if (Menu == null) return;
        var opening = !Menu.ActiveSelf && OpenCode == null;
        Close();
        Menu.SetActive(opening);
        if (opening) foreach (var o in Others) o.SetActive(false);
    }

    /// <summary>An entry of the menu: the check, then the panel if the car offers it.</summary>
    public void Open(string code)
    {
        Check?.ISD(code);
        if (Check != null && !Check.Offers(code)) return;
        if (!Panels.TryGetValue(code, out var panel)) return;
        Close();
        Menu?.SetActive(false);
        foreach (var o in Others) o.SetActive(false);
        panel.SetActive(true);
        OpenCode = code;
        Framing?.Frame(code);
        var car = Shop?.Shown;
        switch (code)
        {
            case "SCR" or "SRR":
                Preview(code, car, true);
                break;
            case "SPE":
                if (Plate?.IP is { } field) { field.Text = ""; field.Focus(); }
                break;
            case "SSN":
                Suspension?.LD();
                break;
            default:
                if (Selector(car, code) is { } s) { s.ShowFitted(); s.Check(); }
                break;
        }
    }

    /// <summary>Closes the open panel: back to what is fitted and stored, and the camera back to the orbit.</summary>
    public void Close()
    {
        if (OpenCode is not { } code) return;
        if (Panels.TryGetValue(code, out var panel)) panel.SetActive(false);
        OpenCode = null;
        Framing?.Release();
        Restore(Shop?.Shown);
    }

    /// <summary>The car shows its fitted parts, stored colours and stored plate.</summary>
    private void Restore(GameObject? car)
    {
        foreach (var c in PartCodes) Selector(car, c)?.ShowFitted();
        Preview("SCR", car, false);
        Preview("SRR", car, false);
        Plate?.LVFN();
    }

    /// <summary>Puts the preview material (or the stored one) on the car's body or rims, and presets the picker.</summary>
    private void Preview(string code, GameObject? car, bool on)
    {
        var parts = car?.GetComponentInChildren<CarParts>();
        ColorPicker? picker;
        Material? stored, preview;
        if (code == "SCR") { picker = Body?.CP; stored = Body?.BDMT; preview = Body?.X; Body?.LCM(); }
        else { picker = Rims?.CP; stored = Rims?.BDMT; preview = Rims?.X; Rims?.LCM(); }
        var m = on ? preview : stored;
        if (parts != null && m != null)
        {
            if (code == "SCR") parts.Paint(m);
            else parts.PaintRims(m);
        }
        if (on && picker != null && stored != null)
        {
            picker.SetColor(stored.Color);
            picker.Focus();
        }
    }

    protected override void Update()
    {
        if (Shop == null) return;
        if (Shop.SINDX != shownCar)
        {
            var previous = shownCar >= 0 && shownCar < Shop.CROS.Count ? Shop.CROS[shownCar] : null;
            shownCar = Shop.SINDX;
            foreach (var c in PartCodes) Selector(previous, c)?.ShowFitted();
            Body?.ShowPrice();
            Rims?.ShowPrice();
            Body?.LCM();
            Rims?.LCM();
            Plate?.LVFN();
            Suspension?.LD();
            var code = OpenCode;
            if (code != null)
            {
                // The new car may not offer what was open.
                if (Check != null && !Check.Offers(code)) { Close(); Check.ISD(code); }
                else
                {
                    if (code is "SCR" or "SRR") Preview(code, Shop.Shown, true);
                    if (Selector(Shop.Shown, code) is { } s) { s.ShowFitted(); s.Check(); }
                }
            }
            else Restore(Shop.Shown);
        }
        if (OpenCode is { } open && Counters.TryGetValue(open, out var counter) && Selector(Shop.Shown, open) is { } sel)
        {
            var inv = CultureInfo.InvariantCulture;
            counter.Text = sel.Index == 0 ? StandardText
                : string.Format(inv, DesignCounter, (sel.Index + 1).ToString(inv), sel.Count.ToString(inv));
        }
    }
}
