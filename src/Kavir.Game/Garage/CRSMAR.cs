using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Garage;

/// <summary>
/// The car shop and hub of the garage: shows one car of the catalogue at a time with its name, prices and
/// statistics, steps through the list, and buys, rents, selects and sells cars. Ownership and the selection are
/// kept in the secure store; money moves only through the profile service.
/// </summary>
public sealed class CRSMAR : Component
{
    public const string NotEnoughMoney = "اسکناس کافی ندارید!";
    public const string ServerError = "خطا در ارتباط با سرور!";
    public const string Purchased = "خودرو خریدارى شد!";
    public const string Rented = "خودرو اجاره شد!";
    public const string Sold = "خودرو فروخته شد!";

    /// <summary>Upgrade panel.</summary>
    public GUPMAR? GUP;
    /// <summary>The car catalogue, one object per car, in catalogue order.</summary>
    public List<GameObject> CROS = new();
    /// <summary>Labels of the car on show: name, price, rent price, power, top speed, engine speed, mass, drive, gears, cylinders, class.</summary>
    public Label? CNT, CPT, RPT, PT, ST, RT, MT, DT, GT, CR, CB;
    /// <summary>Buy, rent, select and sell.</summary>
    public Button? BB, RB, SB, SLB;
    /// <summary>Index of the car on show.</summary>
    public int SINDX;
    /// <summary>The last purchased car's object; none until known.</summary>
    public GameObject? LPC;
    /// <summary>The selected-car key.</summary>
    public string KYS = "";
    /// <summary>The last-purchased-car key.</summary>
    public string LPCS = "";
    /// <summary>Car logo.</summary>
    public Image? CLG;

    private ENMS Store => new(Services.Preferences);

    public static string PurchasedKey(int index) => "Car_" + index.ToString(CultureInfo.InvariantCulture) + "_ISP";
    public static string RentedKey(int index) => "Car_" + index.ToString(CultureInfo.InvariantCulture) + "_ISR";

    /// <summary>The record of the car at an index.</summary>
    public CRDMAR Record(int index) => CROS[index].GetComponent<CRDMAR>()
        ?? throw new InvalidOperationException($"Car object {CROS[index].Name} has no CRDMAR.");

    /// <summary>The car on show.</summary>
    public GameObject? Shown => SINDX >= 0 && SINDX < CROS.Count ? CROS[SINDX] : null;

    protected override void Start()
    {
        if (CROS.Count == 0) { Log.Warn("CRSMAR: فهرست خودروها خالی است."); return; }
        LLPCF();
        SINDX = SelectedIndex();
        UI();
        ACF(SINDX);
        SLB?.AddListener(SLCF);
        SB?.AddListener(SCF);
        RB?.AddListener(RCF);
        BB?.AddListener(BCF);
    }

    protected override void OnDisable()
    {
        if (LPC == null || Shown == null) return;
        var store = Store;
        store.SetInt(KYS, SINDX);
        // When the whole scene goes down the car objects may already be gone; their flags were stored when they changed.
        if (Shown.GetComponent<CRDMAR>() is { } record) store.SetInt(PurchasedKey(SINDX), record.ISP ? 1 : 0);
    }

    /// <summary>Loads the flags of every car and the last purchased car.</summary>
    public void LLPCF()
    {
        var store = Store;
        for (var i = 0; i < CROS.Count; i++)
        {
            var r = Record(i);
            r.ISP = store.GetInt(PurchasedKey(i), 0) == 1;
            r.ISR = store.GetInt(RentedKey(i), 0) == 1;
        }
        var last = store.GetInt(LPCS, -1);
        if (last >= 0 && last < CROS.Count) LPC = CROS[last];
    }

    /// <summary>The stored selected index; an index outside the list reads as 0.</summary>
    private int SelectedIndex()
    {
        var i = Store.GetInt(KYS, 0);
        return i >= 0 && i < CROS.Count ? i : 0;
    }

    /// <summary>Refreshes the display and the four buttons for the car on show.</summary>
    public void UI()
    {
        if (Shown == null) return;
        GUP?.UP();

        var r = Record(SINDX);
        var inv = CultureInfo.InvariantCulture;
        if (CLG != null) CLG.Picture = r.CI;
        Set(CNT, r.CN);
        Set(CPT, r.CP.ToString(inv));
        Set(RPT, r.RP.ToString(inv) + "$");
        Set(PT, r.P.ToString(inv) + "HP");
        Set(ST, r.S.ToString(inv) + "KMH");
        Set(RT, r.R.ToString(inv) + "RMP");
        Set(MT, r.M.ToString(inv) + "KG");
        Set(DT, r.D);
        Set(GT, r.G.ToString(inv));
        Set(CR, r.C.ToString(inv) + "CL");
        Set(CB, r.CB);

        bool buy, rent, select, sell;
        if (r.ISP) { buy = false; rent = false; select = true; sell = true; }
        else if (r.ISR) { buy = false; rent = false; select = true; sell = false; }
        else { buy = true; rent = true; select = false; sell = false; }
        if (SelectedIndex() == SINDX) buy = rent = select = sell = false;
        Show(BB, buy); Show(RB, rent); Show(SB, select); Show(SLB, sell);
    }

    private static void Set(Label? label, string text) { if (label != null) label.Text = text; }
    private static void Show(Button? button, bool shown) => button?.GameObject.SetActive(shown);

    /// <summary>Shows the car object at an index.</summary>
    public void ACF(int index) { if (index >= 0 && index < CROS.Count) CROS[index].SetActive(true); }

    /// <summary>Hides the car object at an index.</summary>
    public void DCF(int index) { if (index >= 0 && index < CROS.Count) CROS[index].SetActive(false); }

    /// <summary>Next car.</summary>
    public void NCF()
    {
        if (CROS.Count == 0) return;
        DCF(SINDX);
        SINDX = (SINDX + 1) % CROS.Count;
        ACF(SINDX);
        UI();
    }

    /// <summary>Previous car.</summary>
    public void PCF()
    {
        if (CROS.Count == 0) return;
        DCF(SINDX);
        SINDX--;
        if (SINDX < 0) SINDX = CROS.Count - 1;
        ACF(SINDX);
        UI();
    }

    /// <summary>Selects the car on show for racing.</summary>
    public void SCF()
    {
        Store.SetInt(KYS, SINDX);
        UI();
    }

    /// <summary>Buys the car on show; the purchase is recorded for this car even if the player moves on meanwhile.</summary>
    public void BCF()
    {
        if (Shown == null) return;
        var index = SINDX;
        var r = Record(index);
        if (!GarageHub.TryReadMoney(this, out var money)) return;
        if (money < r.CP) { GarageHub.Popup(this, NotEnoughMoney, 3, 4); return; }
        if (r.ISP) return;
        GarageHub.Book(this, BookingReasons.BuyCar, "-" + r.CP.ToString(CultureInfo.InvariantCulture), (ok, refusal) =>
        {
            // A refusal is already on screen as the server's reason: the popup is for a failed request only.
            if (!ok) { if (refusal is null) GarageHub.Popup(this, ServerError, 3, 4); return; }
            GarageHub.Popup(this, Purchased, 1, 4);
            Log.Info(r.CN + " has been purchased for " + r.CP.ToString(CultureInfo.InvariantCulture) + " coins.");
            r.ISP = true;
            r.ISR = false;
            LPC = CROS[index];
            var store = Store;
            store.SetInt(PurchasedKey(index), 1);
            store.SetInt(LPCS, index);
            store.SetInt(KYS, index);
            // Paid for on the server: write it down now, so a crash cannot lose the car.
            store.Save();
            UI();
        });
    }

    /// <summary>Rents the car on show; renting does not select it.</summary>
    public void RCF()
    {
        if (Shown == null) return;
        var index = SINDX;
        var r = Record(index);
        if (!GarageHub.TryReadMoney(this, out var money)) return;
        if (money < r.RP) { GarageHub.Popup(this, NotEnoughMoney, 3, 4); return; }
        if (r.ISR || r.ISP) return;
        GarageHub.Book(this, BookingReasons.RentCar, "-" + r.RP.ToString(CultureInfo.InvariantCulture), (ok, refusal) =>
        {
            // A refusal is already on screen as the server's reason: the popup is for a failed request only.
            if (!ok) { if (refusal is null) GarageHub.Popup(this, ServerError, 3, 4); return; }
            GarageHub.Popup(this, Rented, 1, 4);
            Log.Info(r.CN + " has been rented for " + r.RP.ToString(CultureInfo.InvariantCulture) + " coins.");
            r.ISR = true;
            Store.SetInt(RentedKey(index), 1);
            Store.Save();
            UI();
        });
    }

    /// <summary>Sells the car on show (nothing is paid back); the selection moves to the lowest other purchased car.</summary>
    public void SLCF()
    {
        if (Shown == null) return;
        var r = Record(SINDX);
        if (!r.ISP) return;
        GarageHub.Popup(this, Sold, 1, 4);
        Log.Info(r.CN + " has been sold.");
        r.ISP = false;
        var store = Store;
        store.SetInt(PurchasedKey(SINDX), 0);
        DCF(SINDX);

        var next = -1;
        for (var j = 0; j < CROS.Count; j++)
            if (j != SINDX && Record(j).ISP) { next = j; break; }

        if (next < 0) store.DeleteKey(LPCS);
        else
        {
            store.SetInt(LPCS, next);
            store.SetInt(KYS, next);
            SINDX = next;
            ACF(next);
        }
        UI();
    }

    /// <summary>Before leaving for a race: the race car is the selected car when the player has it (bought or
    /// rented), else the starter car (the first of the list), which then becomes the selection. It is shown again
    /// (<see cref="BCGF"/>) with its labels, so the car that leaves the garage is the car that races, whichever car
    /// was on show.</summary>
    public void ShowRaceCar()
    {
        if (CROS.Count == 0) return;
        var selected = SelectedIndex();
        var record = Record(selected);
        if (!record.ISP && !record.ISR && selected != 0)
        {
            var store = Store;
            store.SetInt(KYS, 0);
            store.Save();
        }
        BCGF();
        UI();
    }

    /// <summary>Back to the garage view: shows the selected car again (the labels are not refreshed).</summary>
    public void BCGF()
    {
        if (CROS.Count == 0) return;
        SINDX = SelectedIndex();
        for (var i = 0; i < CROS.Count; i++) CROS[i].SetActive(i == SINDX);
    }
}
