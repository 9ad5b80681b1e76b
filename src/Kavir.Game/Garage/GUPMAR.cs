using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.UI;

namespace Kavir.Game.Garage;

/// <summary>
/// The upgrade panel: for the car it is pointed at, the price of the next turbo, engine, nitro and weight level
/// and a row of level marks for each; buys one level at a time through the profile service.
/// </summary>
public sealed class GUPMAR : Component
{
    public const string MaxText = "حداکثر ارتقاء!";

    /// <summary>Upgrade data of the car the panel is pointed at.</summary>
    public UPMAR? UPG;
    /// <summary>The car shop.</summary>
    public CRSMAR? CS;
    /// <summary>Price labels of the next turbo, engine, nitro, weight level.</summary>
    public Label? TPT, EPT, NPT, WPT;
    /// <summary>Level marks of turbo, engine, nitro, weight.</summary>
    public List<Image> TI = new(), EI = new(), NI = new(), WI = new();
    /// <summary>Buy one level of turbo, engine, nitro, weight.</summary>
    public Button? UTB, UEB, UNB, UWB;
    /// <summary>Played after each successful upgrade.</summary>
    public AudioClip? UPS;
    /// <summary>Current levels, as loaded for <see cref="UPG"/>.</summary>
    public int TL, EL, NL, WL;
    /// <summary>Price growth factors.</summary>
    public int TM = 2, EM = 2, NM = 2, WM = 2;
    /// <summary>Re-points the panel at the car on show and reloads it.</summary>
    public Button? UPGB;

    /// <summary>The upgrade data the levels were last loaded for.</summary>
    private UPMAR? loaded;

    protected override void Start()
    {
        UPGB?.AddListener(UP);
        UPGB?.AddListener(LU);
        UPGB?.AddListener(UI);
        UP(); LU(); UI();
        UTB?.AddListener(UTF);
        UEB?.AddListener(UEF);
        UNB?.AddListener(UNF);
        UWB?.AddListener(UWF);
    }

    /// <summary>Points the panel at the upgrade data of the car on show.</summary>
    public void UP()
    {
        if (CS == null || CS.SINDX < 0 || CS.SINDX >= CS.CROS.Count) return;
        UPG = CS.CROS[CS.SINDX].GetComponent<UPMAR>();
    }

    /// <summary>Loads the four levels of the car the panel is pointed at.</summary>
    public void LU()
    {
        if (UPG == null) return;
        TL = UPG.LU(UPG.AUE + UPG.KT);
        EL = UPG.LU(UPG.AUE + UPG.KE);
        NL = UPG.LU(UPG.AUE + UPG.KN);
        WL = UPG.LU(UPG.AUE + UPG.KW);
        loaded = UPG;
    }

    /// <summary>Refreshes the price labels and the level marks.</summary>
    public void UI()
    {
        if (UPG == null) return;
        SetPrice(TPT, TL, TM);
        SetPrice(EPT, EL, EM);
        SetPrice(NPT, NL, NM);
        SetPrice(WPT, WL, WM);
        UUI(TI, TL); UUI(EI, EL); UUI(NI, NL); UUI(WI, WL);
    }

    private void SetPrice(Label? label, int level, int factor)
    {
        if (label != null && UPG != null) label.Text = UPG.GUP(level, UPG.BSE, factor).ToString(CultureInfo.InvariantCulture) + "$";
    }

    /// <summary>Lights mark i exactly when i is below the level.</summary>
    public void UUI(List<Image> images, int level)
    {
        for (var i = 0; i < images.Count; i++) images[i].Enabled = i < level;
    }

    /// <summary>True while a level can still be bought.</summary>
    public bool CU(int level) => UPG != null && level < UPG.MUL;

    /// <summary>Writes the maximum message into the price label of kind 0 to 3 (turbo, engine, nitro, weight).</summary>
    public void MAXF(int index)
    {
        var label = index switch { 0 => TPT, 1 => EPT, 2 => NPT, 3 => WPT, _ => null };
        if (label != null) label.Text = MaxText;
    }

    public void UTF() => Buy(0);
    public void UEF() => Buy(1);
    public void UNF() => Buy(2);
    public void UWF() => Buy(3);

    private static readonly string[] Reasons = { BookingReasons.UpTurbo, BookingReasons.UpEngine, BookingReasons.UpNitro, BookingReasons.UpWeight };

    private int Level(int kind) => kind switch { 0 => TL, 1 => EL, 2 => NL, _ => WL };
    private int Factor(int kind) => kind switch { 0 => TM, 1 => EM, 2 => NM, _ => WM };
    private static string Suffix(UPMAR u, int kind) => kind switch { 0 => u.KT, 1 => u.KE, 2 => u.KN, _ => u.KW };

    private void SetLevel(int kind, int level)
    {
        switch (kind) { case 0: TL = level; break; case 1: EL = level; break; case 2: NL = level; break; default: WL = level; break; }
    }

    /// <summary>Buys one level of a kind for the car the panel is pointed at.</summary>
    private void Buy(int kind)
    {
        var upg = UPG;
        if (upg == null) return;
        // The shop re-points the panel as the player steps through the cars without reloading it, so the labels may
        // still show the last car's prices: such a press reloads and refreshes them and buys nothing; the next
        // press buys at the price shown.
        if (loaded != upg)
        {
            LU();
            UI();
            return;
        }
        var level = Level(kind);
        if (!CU(level)) { MAXF(kind); return; }
        var price = upg.GUP(level, upg.BSE, Factor(kind));
        if (!GarageHub.TryReadMoney(this, out var money)) return;
        if (money < price) return;
        var key = upg.AUE + Suffix(upg, kind);
        GarageHub.Book(this, Reasons[kind], "-" + price.ToString(CultureInfo.InvariantCulture), ok =>
        {
            if (!ok) return;
            var next = level + 1;
            upg.SU(key, next);
            if (loaded == upg) SetLevel(kind, next);
            upg.PUS(UPS);
            UI();
        });
    }
}
