/*
 * Builds the garage's customisation side: a menu of nine entries and one hidden panel for each,
 * registered in a dictionary by a three-letter code. Build makes the menu component first, since
 * the panels' close buttons call it, then the panels through PartPanel, ColorPanel, PlatePanel and
 * SuspensionPanel, and last gives the menu its editors, check and framing. An entry button passes
 * its code to menu.Open, so a code has to be spelt the same in Entries and where its panel is
 * registered. The editors and the wiring sit under an always-on holder, apart from the panels that
 * get hidden.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Garage.Customizations;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The garage's customisation side, laid out right to left on the 1920×1080 reference: an entry in the button row,
/// the menu of nine entries, a panel per body part (previous, next, buy, fit, the fitted mark, the
/// price and which design is on show), the body and rim colour panels with their pickers, the plate panel and the
/// ride height panel; the button wiring, the editors, the availability check and the camera's framing.
/// </summary>
public sealed record CustomizationPanel(CustomizationMenu Menu, GameObject MenuPanel, IReadOnlyDictionary<string, GameObject> PanelsByCode,
    AECEMAR Check, UCR Body, URR Rims, UPE Plate, USN Suspension, Button Open) : IGaragePart
{
    /// <summary>
    /// The menu panel comes first, then the panels in the dictionary; a new list is made on each
    /// read.
    /// </summary>
    public IReadOnlyList<GameObject> Panels => PanelsByCode.Values.Prepend(MenuPanel).ToList();

    /// <summary>The menu's entries: code and object name, in reading order (from the right).</summary>
    public static readonly (string Code, string Name)[] Entries =
    {
        ("SES", "Exhaust"), ("SHD", "Hood"), ("SRG", "Ring"), ("SRF", "Roof"), ("SSR", "Spoiler"),
        ("SCR", "BodyColor"), ("SRR", "RingColor"), ("SPE", "Plate"), ("SSN", "Suspension"),
    };

    /// <summary>
    /// Leaves room for one line of entry buttons, the default of Bottom(): HeaderHeight + 20 + 84,
    /// and 16 more as a gap.
    /// </summary>
    private static readonly Vector2 PanelAt = new(36, GarageButtonRow.Bottom() + 16);
    private static readonly Vector2 PanelSize = new(600, 600);

    public static CustomizationPanel Build(GarageContext garage, Showroom room, ShopPanel shopPanel, UpgradePanel upgrades)
    {
        var scene = garage.Scene;
        var canvas = garage.Canvas.Transform;
        var shop = shopPanel.Shop;
        var x = garage.Data.Texts.Customization;
        var holder = scene.Create("Customization", garage.AlwaysOn);
        // Both dictionaries go to the menu while still empty and are filled by the panel builders
        // below, so the menu has to hold these instances and not copies.
        var panels = new Dictionary<string, GameObject>();
        var counters = new Dictionary<string, Label>();

        // The menu of entries: three rows of three, read from the right.
        var menuPanel = Ui.Panel(canvas, "CustomizationMenuPanel", Ui.TopLeft, PanelAt, new Vector2(600, 460));
        Ui.Label(menuPanel.Transform, "Title", x.Title, Ui.TopRight, new Vector2(-28, 20), new Vector2(400, 60), Theme.Title, color: Theme.Accent);
        var menu = holder.AddComponent(new CustomizationMenu { Shop = shop, Menu = menuPanel, Panels = panels, Counters = counters, Others = { upgrades.Panel } });
        // Matched to Entries by position alone: a new or moved entry needs the same change here,
        // or a button shows another entry's caption.
        var captions = new[] { x.Exhaust, x.Hood, x.Rims, x.Roof, x.Spoiler, x.BodyColor, x.RimColor, x.Plate, x.Suspension };
        for (var i = 0; i < Entries.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own code.
            var (code, name) = Entries[i];
            var caption = captions[i];
            var (row, col) = (i / 3, i % 3);
            // Entry 5 (SCR) has row 1 and column 2, which puts it at x = -24 - 372 = -396 and y =
            // 100 + 112 = 212.
            Ui.Button(menuPanel.Transform, name + "Entry", caption, Ui.TopRight, new Vector2(-24 - col * 186, 100 + row * 112),
                new Vector2(172, 96), () => menu.Open(code), fontSize: 32);
        }
        // This cross only hides the menu panel; the crosses on the other panels go through
        // menu.Close.
        Close(menuPanel, () => menuPanel.SetActive(false));
        menuPanel.SetActive(false);

        // One panel per body part, each with its own button wiring.
        PartPanel<UES, SES>(scene, holder, canvas, "SES", x.Exhaust, "Exhaust", shop, menu, panels, counters, x);
        PartPanel<UHD, SHD>(scene, holder, canvas, "SHD", x.Hood, "Hood", shop, menu, panels, counters, x);
        PartPanel<URG, SRG>(scene, holder, canvas, "SRG", x.Rims, "Ring", shop, menu, panels, counters, x);
        PartPanel<URF, SRF>(scene, holder, canvas, "SRF", x.Roof, "Roof", shop, menu, panels, counters, x);
        PartPanel<USR, SSR>(scene, holder, canvas, "SSR", x.Spoiler, "Spoiler", shop, menu, panels, counters, x);

        var body = ColorPanel(new UCR(), canvas, holder, "SCR", x.BodyColor, "BodyColor", shop, menu, panels, x, rims: false);
        var rims = ColorPanel(new URR(), canvas, holder, "SRR", x.RimColor, "RingColor", shop, menu, panels, x, rims: true);
        var plate = PlatePanel(canvas, holder, shop, menu, panels, x);
        var suspension = SuspensionPanel(canvas, holder, shop, menu, panels, x);

        var check = holder.AddComponent(new AECEMAR { crs = shop });
        // LeftPanel is the menu's rectangle even when a part panel is open: both start at PanelAt
        // and are 600 wide, so they cover the same strip of the screen.
        var framing = holder.AddComponent(new PartFraming
        {
            Orbit = room.Camera, Shop = shop, LeftPanel = menuPanel.GetComponent<RectTransform>(),
            RightPanel = shopPanel.Card.GetComponent<RectTransform>(),
        });
        // The menu and the editors need each other: the panels were built with the menu's Close,
        // so the menu can get the finished editors only now.
        menu.Check = check;
        menu.Framing = framing;
        menu.Body = body;
        menu.Rims = rims;
        menu.Plate = plate;
        menu.Suspension = suspension;

        // Opened from its entry in the button row; the upgrades and the customisation take turns on the left.
        var open = garage.Buttons.Add("OpenCustomization", x.Open, menu.ToggleMenu, Theme.Info);
        // One word that only just fits the row's button: kept on one line.
        if (Ui.Caption(open) is { } openCaption) openCaption.Wrap = false;
        // The menu panel is hidden explicitly as well, so this does not depend on menu.Close doing
        // it.
        upgrades.Open.AddListener(() => { menu.Close(); menuPanel.SetActive(false); });
        return new CustomizationPanel(menu, menuPanel, panels, check, body, rims, plate, suspension, open);
    }

    /// <summary>
    /// Starts a panel with its title, already hidden, and hands back its transform for the caller's
    /// own controls. Registering it under a code is left to the caller.
    /// </summary>
    private static GameObject Panel(Transform canvas, string name, string title, out Transform t)
    {
        var panel = Ui.Panel(canvas, name + "Panel", Ui.TopLeft, PanelAt, PanelSize);
        t = panel.Transform;
        Ui.Label(t, "Title", title, Ui.TopRight, new Vector2(-28, 20), new Vector2(440, 60), Theme.Title, color: Theme.Accent);
        panel.SetActive(false);
        return panel;
    }

    private static void Close(GameObject panel, Action close) =>
        Ui.Button(panel.Transform, "Close", "×", Ui.TopLeft, new Vector2(20, 20), new Vector2(64, 64), close, fontSize: 44);

    /// <summary>
    /// Builds the panel for one body part. TButtons is the component that runs the buttons and
    /// TSelector the car's component that lists the designs of this kind; the two must belong
    /// together, and code must be the one used in Entries.
    /// </summary>
    private static void PartPanel<TButtons, TSelector>(Scene scene, GameObject holder, Transform canvas, string code, string title, string name,
        CRSMAR shop, CustomizationMenu menu, Dictionary<string, GameObject> panels, Dictionary<string, Label> counters, CustomizationTexts x)
        where TButtons : PartButtons<TButtons, TSelector>, new() where TSelector : PartSelector
    {
        var panel = Panel(canvas, name, title, out var t);
        Close(panel, menu.Close);
        counters[code] = Ui.Label(t, "Design", "", Ui.Top, new Vector2(0, 120), new Vector2(540, 60), Theme.Body, TextAlign.Center);

        var priceRow = Ui.Node(t, "PriceRow", Ui.Top, new Vector2(0, 200), new Vector2(540, 70));
        priceRow.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 14, RaycastTarget = false });
        Ui.Label(priceRow.Transform, "Caption", x.Price, Ui.Right, new Vector2(-20, 0), new Vector2(200, 60), Theme.Body, color: Theme.Muted);
        var price = Ui.Label(priceRow.Transform, "Price", "", Ui.Left, new Vector2(20, 0), new Vector2(300, 60), Theme.Body, TextAlign.Left, Theme.Good);

        // Previous on the right, next on the left, as a right-to-left reader steps; buy, fit and the fitted mark
        // share the middle.
        var previous = Ui.Button(t, "Previous", x.Previous, Ui.Bottom, new Vector2(195, -150), new Vector2(170, 90), fontSize: 34);
        var next = Ui.Button(t, "Next", x.Next, Ui.Bottom, new Vector2(-195, -150), new Vector2(170, 90), fontSize: 34);
        // Buy, Choose and Fitted have the same place and size, so which of them shows is left to
        // the wiring component, which receives all three.
        var buy = Ui.Button(t, "Buy", x.Buy, Ui.Bottom, new Vector2(0, -150), new Vector2(200, 90), color: Theme.Good, fontSize: 38);
        var choose = Ui.Button(t, "Choose", x.Choose, Ui.Bottom, new Vector2(0, -150), new Vector2(200, 90), color: Theme.Info, fontSize: 38);
        var fitted = Ui.Panel(t, "Fitted", Ui.Bottom, new Vector2(0, -150), new Vector2(200, 90), Color.FromHex("#14532D"), 20);
        // The mark is no control: with raycasts on, its image could take clicks in the spot it
        // shares with the two buttons.
        fitted.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(fitted.Transform, "Text", x.Fitted, Ui.Center, Vector2.Zero, new Vector2(190, 80), 34, TextAlign.Center, Theme.Text).Bold = true;
        Ui.Label(t, "Hint", x.PartHint, Ui.Bottom, new Vector2(0, -40), new Vector2(540, 60),
            Theme.Small, TextAlign.Center, Theme.Muted);

        // The references are set in the initializer, before AddComponent receives the component,
        // so it never joins the scene without them.
        var wiring = scene.Create(typeof(TButtons).Name, holder.Transform).AddComponent(new TButtons
        {
            BYOBJ = buy.GameObject, SCTOBJ = choose.GameObject, SCTDOBJ = fitted, NXTBT = next.GameObject, PRSBT = previous.GameObject, crs = shop,
        });
        // Every item of this kind writes its price into the panel's price label.
        foreach (var car in shop.CROS)
            foreach (var item in car.GetComponentsInChildren<PartItem>(includeInactive: true))
                if (SelectorOwns<TSelector>(car, item)) item.PRC_TXT = price;
        _ = wiring;
        panels[code] = panel;
    }

    /// <summary>
    /// True when one of the car's lists for this kind holds the item's object; a car without such a
    /// selector gives false, so its items are left alone.
    /// </summary>
    private static bool SelectorOwns<TSelector>(GameObject car, PartItem item) where TSelector : PartSelector =>
        car.GetComponent<TSelector>() is { } s && s.Lists.Any(l => l.Contains(item.GameObject));

    /// <summary>
    /// Builds the panel for the body or the rim colour and returns the editor it was given, now
    /// wired and added to the holder. The rims flag chooses the materials and T the wiring, so the
    /// two must agree: URR with true, UCR with false.
    /// </summary>
    private static T ColorPanel<T>(T editor, Transform canvas, GameObject holder, string code, string title, string name, CRSMAR shop,
        CustomizationMenu menu, Dictionary<string, GameObject> panels, CustomizationTexts x, bool rims) where T : Component
    {
        var panel = Panel(canvas, name, title, out var t);
        Close(panel, menu.Close);
        var picker = Ui.Node(t, "Picker", Ui.Top, new Vector2(0, 96), new Vector2(540, 290)).AddComponent(new ColorPicker());
        var swatch = Ui.Image(t, "Swatch", Ui.TopRight, new Vector2(-30, 404), new Vector2(110, 70), Color.White);
        swatch.CornerRadius = 12;
        swatch.OutlineColor = Theme.Muted;
        swatch.OutlineWidth = 2;
        swatch.GameObject.AddComponent(new SwatchFollower { Picker = picker, Swatch = swatch });
        Ui.Label(t, "Hint", x.ColorHint, Ui.TopRight, new Vector2(-156, 404), new Vector2(414, 70),
            Theme.Small, TextAlign.Right, Theme.Muted);
        // The price is on the buy button.
        var buy = Ui.Button(t, "Buy", "", Ui.Bottom, new Vector2(0, -24), new Vector2(360, 80), color: Theme.Good, fontSize: 34, pivot: Ui.Bottom);
        // The button's own caption stays blank, as a caption on the right and the price on the
        // left take its place.
        Ui.Caption(buy)!.Text = "";
        Ui.Label(buy.Transform, "Caption", x.Buy, Ui.Right, new Vector2(-24, 0), new Vector2(140, 70), 34, TextAlign.Right).Bold = true;
        var price = Ui.Label(buy.Transform, "Price", "", Ui.Left, new Vector2(24, 0), new Vector2(180, 70), 34, TextAlign.Left);
        price.Bold = true;

        var paint = rims
            ? new Material(Color.White, "RimStored") { Smoothness = 0.8f, Metallic = 0.9f }
            : new Material(Color.White, "PaintStored") { Smoothness = 0.85f, Metallic = 0.35f };
        // A second material with the same finish, so the editor has one for the stored colour and
        // one for the preview.
        var preview = paint.Clone();
        preview.Name = rims ? "RimPreview" : "PaintPreview";
        // T is only known to be a Component, so the fields are reached by type. An editor of a
        // third type would match no case and be added without its references.
        switch (editor)
        {
            case UCR u: (u.BDMT, u.X, u.CP, u.PCE, u.PT, u.CRS) = (paint, preview, picker, buy, price, shop); break;
            case URR u: (u.BDMT, u.X, u.CP, u.PCE, u.PT, u.CRS) = (paint, preview, picker, buy, price, shop); break;
        }
        holder.AddComponent(editor);
        panels[code] = panel;
        return editor;
    }

    private static UPE PlatePanel(Transform canvas, GameObject holder, CRSMAR shop, CustomizationMenu menu, Dictionary<string, GameObject> panels,
        CustomizationTexts x)
    {
        var panel = Panel(canvas, "Plate", x.Plate, out var t);
        Close(panel, menu.Close);
        Ui.Label(t, "Hint", x.PlateHint, Ui.Top, new Vector2(0, 110), new Vector2(540, 90),
            Theme.Small, TextAlign.Center, Theme.Muted);
        var input = Ui.Input(t, "PlateInput", "Tarvolin 63", Ui.Top, new Vector2(0, 230), new Vector2(500, 84), characterLimit: 20);
        var save = Ui.Button(t, "Save", x.Save, Ui.Bottom, new Vector2(0, -60), new Vector2(300, 90), color: Theme.Good, pivot: Ui.Bottom);
        var editor = holder.AddComponent(new UPE
        {
            SB = save, IP = input, CR = shop, TXTK = Content.Customizations.PlateDefaultText, NUMK = Content.Customizations.PlateDefaultNumber,
        });
        // The new text is ignored because OICFN takes no argument; the editor has the field itself
        // as IP.
        input.ValueChanged += _ => editor.OICFN();
        panels["SPE"] = panel;
        return editor;
    }

    private static USN SuspensionPanel(Transform canvas, GameObject holder, CRSMAR shop, CustomizationMenu menu, Dictionary<string, GameObject> panels,
        CustomizationTexts x)
    {
        var panel = Panel(canvas, "Suspension", x.Suspension, out var t);
        Close(panel, menu.Close);
        Ui.Label(t, "Hint", x.SuspensionHint, Ui.Top, new Vector2(0, 110),
            new Vector2(540, 90), Theme.Small, TextAlign.Center, Theme.Muted);
        var slider = Ui.Node(t, "Height", Ui.Top, new Vector2(0, 240), new Vector2(500, 60)).AddComponent(new Slider());
        // Steps for a finer touch than the drag (and for the keyboard's players): lower on the left, higher on the right.
        Ui.Button(t, "Lower", x.Low, Ui.Top, new Vector2(-170, 440), new Vector2(180, 80), () => slider.Value -= 0.5f, fontSize: 32);
        Ui.Button(t, "Higher", x.High, Ui.Top, new Vector2(170, 440), new Vector2(180, 80), () => slider.Value += 0.5f, fontSize: 32);
        var value = Ui.Label(t, "Value", "", Ui.Top, new Vector2(0, 330), new Vector2(300, 60), Theme.Body, TextAlign.Center, Theme.Accent);
        // The invariant culture keeps the decimal point the same on every device: 1.24 shows as
        // 1.2. Subscribed before the editor gets the slider, so a value it sets can reach the
        // label too.
        slider.ValueChanged += v => value.Text = v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var sound = holder.AddComponent(new AudioSource { Clip = CustomizationSounds.PneumaticLoop, Loop = true, Volume = 0.5f });
        var editor = holder.AddComponent(new USN { SR = slider, SS = Content.Customizations.GlideSpeed, CRS = shop, PNU = sound });
        panels["SSN"] = panel;
        return editor;
    }
}
