/*
 * Builds the garage screens where a player changes a car's body parts, colours, plate and ride
 * height, and connects them to the shop, the camera and one CustomizationMenu. Build makes the
 * menu first, because the entry buttons and the panels' close buttons call it, then the panels,
 * and last gives the menu its editors, the check and the framing. The three-letter codes tie it
 * together: an entry opens by its code, and the panel and the design label are stored under the
 * same code.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Garage.Customizations;
using Kavir.Game.Shell;

namespace Kavir.Game.Scenes;

/// <summary>
/// The garage's customisation side, laid out right to left on the 1920×1080 reference: an open button beside the
/// upgrades, the menu of nine entries, a panel per body part (previous, next, buy, fit, the fitted mark, the
/// price and which design is on show), the body and rim colour panels with their pickers, the plate panel and the
/// ride height panel; the button wiring, the editors, the availability check and the camera's framing.
/// </summary>
public static class GarageCustomization
{
    /// <summary>What the builder made, for the scene and for tests.</summary>
    public sealed record Parts(CustomizationMenu Menu, GameObject MenuPanel, IReadOnlyDictionary<string, GameObject> Panels,
        AECEMAR Check, UCR Body, URR Rims, UPE Plate, USN Suspension, Button OpenButton);

    /// <summary>The menu's entries: code, caption and object name, in reading order (from the right).</summary>
    public static readonly (string Code, string Caption, string Name)[] Entries =
    {
        ("SES", "اگزوز", "Exhaust"), ("SHD", "کاپوت", "Hood"), ("SRG", "رینگ", "Ring"),
        ("SRF", "سقف", "Roof"), ("SSR", "باله", "Spoiler"), ("SCR", "رنگ بدنه", "BodyColor"),
        ("SRR", "رنگ رینگ", "RingColor"), ("SPE", "پلاک", "Plate"), ("SSN", "پنوماتیک", "Suspension"),
    };

    /// <summary>
    /// Offset from the canvas's top left corner, 30 units under the header. The menu and the panels
    /// all use it, so two of them active at once would overlap.
    /// </summary>
    private static readonly Vector2 PanelAt = new(36, GarageScene.HeaderHeight + 30);
    private static readonly Vector2 PanelSize = new(600, 600);

    /// <summary>
    /// Call this once the shop's CROS list holds its cars with their part items: the part panels go
    /// through those cars during the build to hand out their price labels, and a car added
    /// afterwards would be passed over.
    /// </summary>
    public static Parts Build(Scene scene, Transform canvas, CRSMAR shop, CAMMAR camera, Transform? root = null)
    {
        var holder = scene.Create("Customization", root);
        // Both dictionaries go to the menu while still empty; the panel builders below fill them,
        // keyed by entry code.
        var panels = new Dictionary<string, GameObject>();
        var counters = new Dictionary<string, Label>();

        // The menu of entries: three rows of three, read from the right.
        var menuPanel = Ui.Panel(canvas, "CustomizationMenuPanel", Ui.TopLeft, PanelAt, new Vector2(600, 460));
        Ui.Label(menuPanel.Transform, "Title", "شخصی‌سازی", Ui.TopRight, new Vector2(-28, 20), new Vector2(400, 60), Theme.Title, color: Theme.Accent);
        var menu = holder.AddComponent(new CustomizationMenu { Shop = shop, Menu = menuPanel, Panels = panels, Counters = counters });
        for (var i = 0; i < Entries.Length; i++)
        {
            // These locals are new on each pass, so each button's action keeps its own code. An
            // action that used i instead would see its final value, 9, which is past the end of
            // Entries.
            var (code, caption, name) = Entries[i];
            // Index 5, the body colour, gives row 1 and column 2, so its button sits at x = -24 -
            // 2 * 186 = -396 and y = 100 + 112 = 212. Columns count leftwards from the right edge.
            var (row, col) = (i / 3, i % 3);
            Ui.Button(menuPanel.Transform, name + "Entry", caption, Ui.TopRight, new Vector2(-24 - col * 186, 100 + row * 112),
                new Vector2(172, 96), () => menu.Open(code), fontSize: 32);
        }
        // The menu's own button just hides the menu, while the panels' buttons go through
        // menu.Close.
        Close(menuPanel, () => menuPanel.SetActive(false));
        menuPanel.SetActive(false);

        // One panel per body part, each with its own button wiring.
        PartPanel<UES, SES>(scene, holder, canvas, "SES", "اگزوز", "Exhaust", shop, menu, panels, counters);
        // The code has to match the one in Entries, since that is what the entry button passes to
        // menu.Open. The two type arguments must be of the same kind too: the first handles the
        // buttons, the second decides which items belong to the panel.
        PartPanel<UHD, SHD>(scene, holder, canvas, "SHD", "کاپوت", "Hood", shop, menu, panels, counters);
        PartPanel<URG, SRG>(scene, holder, canvas, "SRG", "رینگ", "Ring", shop, menu, panels, counters);
        PartPanel<URF, SRF>(scene, holder, canvas, "SRF", "سقف", "Roof", shop, menu, panels, counters);
        PartPanel<USR, SSR>(scene, holder, canvas, "SSR", "باله", "Spoiler", shop, menu, panels, counters);

        // The rims flag chooses the materials and must agree with the editor's type: false with
        // UCR, true with URR.
        var body = ColorPanel(new UCR(), canvas, holder, "SCR", "رنگ بدنه", "BodyColor", shop, menu, panels, rims: false);
        var rims = ColorPanel(new URR(), canvas, holder, "SRR", "رنگ رینگ", "RingColor", shop, menu, panels, rims: true);
        var plate = PlatePanel(canvas, holder, shop, menu, panels);
        var suspension = SuspensionPanel(canvas, holder, shop, menu, panels);

        var check = holder.AddComponent(new AECEMAR { crs = shop });
        var framing = holder.AddComponent(new PartFraming { Orbit = camera, Shop = shop });
        // The menu had to exist before these components, because each panel's close button binds
        // to it when the panel is built, so its references are filled in only now.
        menu.Check = check;
        menu.Framing = framing;
        menu.Body = body;
        menu.Rims = rims;
        menu.Plate = plate;
        menu.Suspension = suspension;

        // Opened from a button beside the upgrades.
        var open = Ui.Button(canvas, "OpenCustomization", "شخصی‌سازی", Ui.BottomLeft, new Vector2(36, -150), new Vector2(220, 96),
            menu.ToggleMenu, color: Theme.Info, fontSize: 34);
        return new Parts(menu, menuPanel, panels, check, body, rims, plate, suspension, open);
    }

    /// <summary>
    /// Makes the hidden, titled frame that the part, colour, plate and height panels start from,
    /// and hands back its transform for their contents. "Hood" becomes an object named "HoodPanel".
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
    /// Builds the panel of one body part, registers it and its design label under the code, and
    /// adds the button component. The new() constraint is what lets it create that component from
    /// the type argument alone.
    /// </summary>
    private static void PartPanel<TButtons, TSelector>(Scene scene, GameObject holder, Transform canvas, string code, string title, string name,
        CRSMAR shop, CustomizationMenu menu, Dictionary<string, GameObject> panels, Dictionary<string, Label> counters)
        where TButtons : PartButtons<TButtons, TSelector>, new() where TSelector : PartSelector
    {
        var panel = Panel(canvas, name, title, out var t);
        Close(panel, menu.Close);
        // Stored under the code so that the menu can reach the design text of each part panel; it
        // starts empty.
        counters[code] = Ui.Label(t, "Design", "", Ui.Top, new Vector2(0, 120), new Vector2(540, 60), Theme.Body, TextAlign.Center);

        var priceRow = Ui.Node(t, "PriceRow", Ui.Top, new Vector2(0, 200), new Vector2(540, 70));
        priceRow.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 14, RaycastTarget = false });
        Ui.Label(priceRow.Transform, "Caption", "قیمت", Ui.Right, new Vector2(-20, 0), new Vector2(200, 60), Theme.Body, color: Theme.Muted);
        // One label serves the whole panel: the loop at the end gives it to each matching item on
        // each car.
        var price = Ui.Label(priceRow.Transform, "Price", "", Ui.Left, new Vector2(20, 0), new Vector2(300, 60), Theme.Body, TextAlign.Left, Theme.Good);

        // Previous on the right, next on the left, as a right-to-left reader steps; buy, fit and the fitted mark
        // share the middle.
        var previous = Ui.Button(t, "Previous", "قبلی", Ui.Bottom, new Vector2(195, -150), new Vector2(170, 90), fontSize: 34);
        var next = Ui.Button(t, "Next", "بعدی", Ui.Bottom, new Vector2(-195, -150), new Vector2(170, 90), fontSize: 34);
        var buy = Ui.Button(t, "Buy", "خرید", Ui.Bottom, new Vector2(0, -150), new Vector2(200, 90), color: Theme.Good, fontSize: 38);
        var choose = Ui.Button(t, "Choose", "نصب", Ui.Bottom, new Vector2(0, -150), new Vector2(200, 90), color: Theme.Info, fontSize: 38);
        // Buy, fit and this mark have the same place and size, so just one of the three should be
        // active at a time. All three go to the button component as objects.
        var fitted = Ui.Panel(t, "Fitted", Ui.Bottom, new Vector2(0, -150), new Vector2(200, 90), Color.FromHex("#14532D"), 20);
        // The mark is only a picture, so it must not catch the pointer. The lookup relies on
        // Ui.Panel having added an Image and would throw without one.
        fitted.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(fitted.Transform, "Text", "نصب شده", Ui.Center, Vector2.Zero, new Vector2(190, 80), 34, TextAlign.Center, Theme.Text).Bold = true;
        Ui.Label(t, "Hint", "طرح‌ها را ببین، بخر و روی خودرو نصب کن.", Ui.Bottom, new Vector2(0, -40), new Vector2(540, 60),
            Theme.Small, TextAlign.Center, Theme.Muted);

        // Each kind gets its own child object, named after its button class, such as "UHD" for the
        // hood.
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
    /// True when the car has a selector of this kind and one of its lists holds the item's object.
    /// A car without that selector gives false, and so does a spoiler item tested against the
    /// hood's selector, so an item never gets the price label of another kind's panel.
    /// </summary>
    private static bool SelectorOwns<TSelector>(GameObject car, PartItem item) where TSelector : PartSelector =>
        car.GetComponent<TSelector>() is { } s && s.Lists.Any(l => l.Contains(item.GameObject));

    /// <summary>
    /// Builds a colour panel around an editor the caller has created, fills the editor's fields and
    /// returns it in its own type, so Build needs no cast.
    /// </summary>
    private static T ColorPanel<T>(T editor, Transform canvas, GameObject holder, string code, string title, string name, CRSMAR shop,
        CustomizationMenu menu, Dictionary<string, GameObject> panels, bool rims) where T : Component
    {
        var panel = Panel(canvas, name, title, out var t);
        Close(panel, menu.Close);
        var picker = Ui.Node(t, "Picker", Ui.Top, new Vector2(0, 96), new Vector2(540, 290)).AddComponent(new ColorPicker());
        var swatch = Ui.Image(t, "Swatch", Ui.TopRight, new Vector2(-30, 404), new Vector2(110, 70), Color.White);
        swatch.CornerRadius = 12;
        swatch.OutlineColor = Theme.Muted;
        swatch.OutlineWidth = 2;
        // The swatch starts white and is given the picker to follow, so the colour being chosen
        // shows as a flat patch beside the hint.
        swatch.GameObject.AddComponent(new SwatchFollower { Picker = picker, Swatch = swatch });
        Ui.Label(t, "Hint", "با کشیدن یا کلیدهای جهت رنگ را انتخاب کن.", Ui.TopRight, new Vector2(-156, 404), new Vector2(414, 70),
            Theme.Small, TextAlign.Right, Theme.Muted);
        // The price is on the buy button.
        var buy = Ui.Button(t, "Buy", "", Ui.Bottom, new Vector2(0, -24), new Vector2(360, 80), color: Theme.Good, fontSize: 34, pivot: Ui.Bottom);
        // The button's own caption stays blank, since the word and the price need separate labels
        // at opposite ends of the button.
        Ui.Caption(buy)!.Text = "";
        Ui.Label(buy.Transform, "Caption", "خرید", Ui.Right, new Vector2(-24, 0), new Vector2(140, 70), 34, TextAlign.Right).Bold = true;
        var price = Ui.Label(buy.Transform, "Price", "", Ui.Left, new Vector2(24, 0), new Vector2(180, 70), 34, TextAlign.Left);
        price.Bold = true;

        // The stored material: rims are far more metallic than body paint, 0.9 against 0.35, and
        // slightly less smooth.
        var paint = rims
            ? new Material(Color.White, "RimStored") { Smoothness = 0.8f, Metallic = 0.9f }
            : new Material(Color.White, "PaintStored") { Smoothness = 0.85f, Metallic = 0.35f };
        // A second material with the same finish, so the preview and the stored paint can differ
        // in colour. The new name tells the two apart.
        var preview = paint.Clone();
        preview.Name = rims ? "RimPreview" : "PaintPreview";
        // T is only known to be a Component, so the fields are set by the actual type. An editor
        // of a further type needs its own case here, or it would be added with none of them set.
        switch (editor)
        {
            case UCR u: (u.BDMT, u.X, u.CP, u.PCE, u.PT, u.CRS) = (paint, preview, picker, buy, price, shop); break;
            case URR u: (u.BDMT, u.X, u.CP, u.PCE, u.PT, u.CRS) = (paint, preview, picker, buy, price, shop); break;
        }
        // Added after its fields are set, so that code run on adding it finds them filled.
        holder.AddComponent(editor);
        panels[code] = panel;
        return editor;
    }

    /// <summary>
    /// Builds the plate panel. The plate is free, so there is no price label or buy button, just a
    /// text field and a save button.
    /// </summary>
    private static UPE PlatePanel(Transform canvas, GameObject holder, CRSMAR shop, CustomizationMenu menu, Dictionary<string, GameObject> panels)
    {
        var panel = Panel(canvas, "Plate", "پلاک", out var t);
        Close(panel, menu.Close);
        Ui.Label(t, "Hint", "متن پلاک، یک فاصله و شماره را بنویس؛ پلاک رایگان است.", Ui.Top, new Vector2(0, 110), new Vector2(540, 90),
            Theme.Small, TextAlign.Center, Theme.Muted);
        // The sample text shows the expected form, words, a space and a number; the limit of 20
        // characters counts the space as well.
        var input = Ui.Input(t, "PlateInput", "Tarvolin 63", Ui.Top, new Vector2(0, 230), new Vector2(500, 84), characterLimit: 20);
        var save = Ui.Button(t, "Save", "ذخیره", Ui.Bottom, new Vector2(0, -60), new Vector2(300, 90), color: Theme.Good, pivot: Ui.Bottom);
        var editor = holder.AddComponent(new UPE
        {
            SB = save, IP = input, CR = shop, TXTK = Content.Customizations.PlateDefaultText, NUMK = Content.Customizations.PlateDefaultNumber,
        });
        // The new text is ignored here because the editor already holds the field as IP.
        input.ValueChanged += _ => editor.OICFN();
        panels["SPE"] = panel;
        return editor;
    }

    /// <summary>
    /// Builds the ride height panel. It has no save button: the slider goes straight to the editor,
    /// and the hint tells the player that changes are stored at once.
    /// </summary>
    private static USN SuspensionPanel(Transform canvas, GameObject holder, CRSMAR shop, CustomizationMenu menu, Dictionary<string, GameObject> panels)
    {
        var panel = Panel(canvas, "Suspension", "پنوماتیک", out var t);
        Close(panel, menu.Close);
        Ui.Label(t, "Hint", "ارتفاع خودرو را با نوار تنظیم کن؛ رایگان است و همان لحظه ذخیره می‌شود.", Ui.Top, new Vector2(0, 110),
            new Vector2(540, 90), Theme.Small, TextAlign.Center, Theme.Muted);
        Ui.Label(t, "Low", "پایین", Ui.Top, new Vector2(-230, 220), new Vector2(100, 50), Theme.Small, TextAlign.Center, Theme.Muted);
        Ui.Label(t, "High", "بالا", Ui.Top, new Vector2(230, 220), new Vector2(100, 50), Theme.Small, TextAlign.Center, Theme.Muted);
        var slider = Ui.Node(t, "Height", Ui.Top, new Vector2(0, 280), new Vector2(500, 60)).AddComponent(new Slider());
        var value = Ui.Label(t, "Value", "", Ui.Top, new Vector2(0, 360), new Vector2(300, 60), Theme.Body, TextAlign.Center, Theme.Accent);
        // One decimal with the invariant culture, so 0.34 reads "0.3" with a point whatever the
        // system's language. The label stays empty until the slider first reports a change.
        slider.ValueChanged += v => value.Text = v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var sound = holder.AddComponent(new AudioSource { Clip = CustomizationSounds.PneumaticLoop, Loop = true, Volume = 0.5f });
        // The editor gets the slider, the glide speed, the shop and the looping sound together, so
        // it is the one place that links the slider to the car.
        var editor = holder.AddComponent(new USN { SR = slider, SS = Content.Customizations.GlideSpeed, CRS = shop, PNU = sound });
        panels["SSN"] = panel;
        return editor;
    }
}
