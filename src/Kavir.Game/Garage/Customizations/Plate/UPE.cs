using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// The garage's plate editor: shows the car on show's stored plate, shows a typed plate on both plates as soon as
/// it has the form text, space, number, and stores it on save. Plates cost nothing.
/// </summary>
public sealed class UPE : Component
{
    /// <summary>The save button.</summary>
    public Button? SB;
    /// <summary>The field the plate is typed in.</summary>
    public InputField? IP;
    /// <summary>The car shop, for the car on show.</summary>
    public CRSMAR? CR;
    /// <summary>The text part shown while a car has no stored plate.</summary>
    public string TXTK = "";
    /// <summary>The number part shown while a car has no stored plate.</summary>
    public string NUMK = "";

    protected override void Start()
    {
        LVFN();
        SB?.AddListener(SVFN);
    }

    /// <summary>The plate data of the car on show, or none (with a warning).</summary>
    public SPE? GetSPEComponent()
    {
        if (CR == null || CR.CROS == null || CR.SINDX < 0 || CR.SINDX >= CR.CROS.Count)
        {
            Log.Warn("CR یا CROS یا SINDX معتبر نیست!");
            return null;
        }
        var car = CR.CROS[CR.SINDX];
        if (car == null)
        {
            Log.Warn(string.Format("آبجکت در CROS[{0}] نال هست!", CR.SINDX));
            return null;
        }
        var spe = car.GetComponent<SPE>();
        if (spe == null) Log.Warn("آبجکت " + car.Name + " کامپوننت SPE را ندارد!");
        return spe;
    }

    /// <summary>Shows the stored plate of the car on show.</summary>
    public void LVFN()
    {
        if (GetSPEComponent() is not { } spe) return;
        var store = new ENMS(Services.Preferences);
        spe.Show(store.GetString(spe.CKY + spe.TXTKY, TXTK), store.GetString(spe.CKY + spe.NUMKY, NUMK));
    }

    /// <summary>Shows the input field's text on the plates when it reads as a plate; stores nothing.</summary>
    public void OICFN()
    {
        if (GetSPEComponent() is not { } spe || IP == null) return;
        if (PlateInput.TrySplit(IP.Text, out var text, out var number)) spe.Show(text, number);
    }

    /// <summary>Stores the plate shown for the car on show.</summary>
    public void SVFN()
    {
        if (GetSPEComponent() is not { } spe) return;
        var store = new ENMS(Services.Preferences);
        store.SetString(spe.CKY + spe.TXTKY, spe.TXTR?.Text ?? TXTK);
        store.SetString(spe.CKY + spe.NUMKY, spe.NUMR?.Text ?? NUMK);
        store.Save();
        Log.Error("Values Saved!");
    }
}
