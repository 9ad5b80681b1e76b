/*
 * Lays out the garage's two panels and hands their changing widgets to the components that work
 * with them: the CRSMAR gets the car card's labels and the buy, select, rent and sell buttons, the
 * GUPMAR gets the price label, level images and buy button of each upgrade row. No car or price is
 * read here, so the value labels start empty. GarageShop.Build makes both components, calls the
 * two builders, and only then adds the components to their objects, so the references are in place
 * by that time.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Garage;
using Kavir.Game.Shell;

namespace Kavir.Game.Scenes;

/// <summary>
/// The shop panel (logo, name, statistics, prices, buy, rent, select, sell, next and previous) and the upgrade
/// panel (turbo, engine, nitro and weight rows with price, level marks and a buy button, and the refresh button),
/// laid out right to left on the 1920×1080 reference.
/// </summary>
public static class GarageShopPanels
{
    /// <summary>
    /// Fills the shop's widget fields as it builds. The returned card does not contain the action
    /// buttons: they hang on the canvas in a bar of their own, so hiding the card leaves them
    /// showing.
    /// </summary>
    public static GameObject BuildShopPanel(Transform canvas, CRSMAR shop)
    {
        // The car card on the right.
        var card = Ui.Panel(canvas, "ShopPanel", Ui.TopRight, new Vector2(-36, GarageScene.HeaderHeight + 30), new Vector2(520, 640));
        var t = card.Transform;
        shop.CLG = Ui.Image(t, "CarLogo", Ui.TopRight, new Vector2(-28, 26), new Vector2(96, 96), Color.White);
        shop.CNT = Ui.Label(t, "CarName", "", Ui.TopRight, new Vector2(-140, 26), new Vector2(352, 60), Theme.Title, color: Theme.Accent);
        shop.CB = Ui.Label(t, "CarClass", "", Ui.TopRight, new Vector2(-140, 88), new Vector2(352, 40), Theme.Small, color: Theme.Muted);

        // One entry makes one row, top to bottom in this order. Bind stores the new value label in
        // its shop field: the Power entry makes StatPower and puts its label in shop.PT.
        var stats = new (string Caption, string Name, Action<Label> Bind)[]
        {
            ("قدرت", "Power", l => shop.PT = l),
            ("حداکثر سرعت", "TopSpeed", l => shop.ST = l),
            ("دور موتور", "EngineSpeed", l => shop.RT = l),
            ("وزن", "Mass", l => shop.MT = l),
            ("تعداد دنده", "Gears", l => shop.GT = l),
            ("محور محرک", "Drive", l => shop.DT = l),
            ("سیلندر", "Cylinders", l => shop.CR = l),
        };
        // Running offset from the card's top. Rows are 46 high and 54 apart, so the seven take y
        // from 150 to 528; with 10 more the price block starts at 538 and ends at 628, inside the
        // card's 640.
        var y = 150f;
        foreach (var (caption, name, bind) in stats)
        {
            var row = Ui.Node(t, "Stat" + name, Ui.TopRight, new Vector2(-28, y), new Vector2(464, 46));
            row.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 10, RaycastTarget = false });
            Ui.Label(row.Transform, "Caption", caption, Ui.Right, new Vector2(-16, 0), new Vector2(230, 46), Theme.Small, color: Theme.Muted);
            bind(Ui.Label(row.Transform, "Value", "", Ui.Left, new Vector2(16, 0), new Vector2(210, 46), Theme.Small, TextAlign.Left));
            y += 54;
        }

        // Prices.
        y += 10;
        var priceRow = Ui.Node(t, "Prices", Ui.TopRight, new Vector2(-28, y), new Vector2(464, 90));
        Ui.Label(priceRow.Transform, "PriceCaption", "قیمت خرید", Ui.TopRight, new Vector2(0, 0), new Vector2(220, 40), Theme.Small, color: Theme.Muted);
        shop.CPT = Ui.Label(priceRow.Transform, "Price", "", Ui.TopRight, new Vector2(0, 40), new Vector2(220, 50), Theme.Body, color: Theme.Good);
        Ui.Label(priceRow.Transform, "RentCaption", "اجاره", Ui.TopLeft, new Vector2(0, 0), new Vector2(220, 40), Theme.Small, TextAlign.Left, Theme.Muted);
        shop.RPT = Ui.Label(priceRow.Transform, "RentPrice", "", Ui.TopLeft, new Vector2(0, 40), new Vector2(220, 50), Theme.Body, TextAlign.Left, Theme.Info);

        // Action buttons along the bottom centre: buy and select share a place, as do rent and sell
        // (a car never offers both of a pair). Previous on the right, next on the left, as a right-to-left reader steps.
        var bar = Ui.Node(canvas, "ShopButtons", Ui.Bottom, new Vector2(0, -40), new Vector2(1000, 96), Ui.Bottom);
        var b = bar.Transform;
        // The two stepping buttons get their click actions here; the four below are only handed to
        // the shop.
        Ui.Button(b, "PreviousCar", "قبلی", Ui.Right, Vector2.Zero, new Vector2(190, 96), shop.PCF);
        Ui.Button(b, "NextCar", "بعدی", Ui.Left, Vector2.Zero, new Vector2(190, 96), shop.NCF);
        shop.BB = Ui.Button(b, "BuyButton", "خرید", Ui.Center, new Vector2(140, 0), new Vector2(260, 96), color: Theme.Good, fontSize: 40);
        shop.SB = Ui.Button(b, "SelectButton", "انتخاب", Ui.Center, new Vector2(140, 0), new Vector2(260, 96), color: Theme.Info, fontSize: 40);
        shop.RB = Ui.Button(b, "RentButton", "اجاره", Ui.Center, new Vector2(-140, 0), new Vector2(260, 96), color: Theme.Accent, fontSize: 40,
            textColor: Color.FromHex("#161B26"));
        shop.SLB = Ui.Button(b, "SellButton", "فروش", Ui.Center, new Vector2(-140, 0), new Vector2(260, 96), color: Theme.Danger, fontSize: 40);
        return card;
    }

    /// <summary>
    /// The caller passes the highest MaxUpgrade in the catalogue as marks, so one set of level
    /// slots is enough for any car; zero gives rows with empty lists. The panel comes back hidden.
    /// </summary>
    public static GameObject BuildUpgradePanel(Transform canvas, GUPMAR upgrades, int marks)
    {
        var panel = Ui.Panel(canvas, "UpgradePanel", Ui.TopLeft, new Vector2(36, GarageScene.HeaderHeight + 30), new Vector2(600, 640));
        var t = panel.Transform;
        Ui.Label(t, "Title", "ارتقاء عملکرد", Ui.TopRight, new Vector2(-28, 20), new Vector2(400, 60), Theme.Title, color: Theme.Accent);

        var rows = new (string Caption, string Name)[] { ("توربو", "Turbo"), ("موتور", "Engine"), ("نیترو", "Nitro"), ("وزن", "Weight") };
        var y = 100f;
        for (var k = 0; k < rows.Length; k++)
        {
            var (caption, name) = rows[k];
            var row = Ui.Node(t, name + "Row", Ui.TopRight, new Vector2(-24, y), new Vector2(552, 92));
            row.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 14, RaycastTarget = false });
            var r = row.Transform;
            Ui.Label(r, "Caption", caption, Ui.TopRight, new Vector2(-18, 6), new Vector2(160, 44), Theme.Body);
            // Level marks, read from the right like the text.
            var lit = new List<Image>();
            for (var m = 0; m < marks; m++)
            {
                // Each mark steps 34 further left: offsets -18, -52, -86 and so on. The dark slot
                // stays as a background, and the smaller accent image over it goes in the list, so
                // index 0 is the rightmost level.
                var slot = Ui.Image(r, "Mark" + m, Ui.BottomRight, new Vector2(-18 - m * 34, -12), new Vector2(26, 18), Color.FromHex("#0B0E15"));
                lit.Add(Ui.Image(slot.Transform, "Lit", Ui.Center, Vector2.Zero, new Vector2(22, 14), Theme.Accent));
            }
            var price = Ui.Label(r, "Price", "", Ui.Center, new Vector2(-10, 0), new Vector2(190, 60), Theme.Body, TextAlign.Center, Theme.Good);
            var buy = Ui.Button(r, "Buy" + name, "ارتقاء", Ui.Left, new Vector2(14, 0), new Vector2(130, 66), color: Theme.Accent, fontSize: 30,
                textColor: Color.FromHex("#161B26"));
            // The row's position decides which fields it fills, so the cases must keep step with
            // the order of rows: k = 1 is Engine and fills EPT, EI and UEB. The default branch is
            // weight's, and a fifth row would overwrite its fields.
            switch (k)
            {
                case 0: upgrades.TPT = price; upgrades.TI = lit; upgrades.UTB = buy; break;
                case 1: upgrades.EPT = price; upgrades.EI = lit; upgrades.UEB = buy; break;
                case 2: upgrades.NPT = price; upgrades.NI = lit; upgrades.UNB = buy; break;
                default: upgrades.WPT = price; upgrades.WI = lit; upgrades.UWB = buy; break;
            }
            y += 104;
        }
        upgrades.UPGB = Ui.Button(t, "RefreshUpgrades", "نمایش ارتقاء خودروی فعلی", Ui.Bottom, new Vector2(0, -22), new Vector2(552, 70),
            color: Theme.Button, fontSize: 30, pivot: Ui.Bottom);

        // Opened and closed from a button in the corner; opening shows the levels of the car on show.
        panel.SetActive(false);
        // Sits inside the panel and disappears with it, while the open button hangs on the canvas
        // and stays reachable when the panel is hidden.
        var close = Ui.Button(t, "CloseUpgrades", "×", Ui.TopLeft, new Vector2(20, 20), new Vector2(64, 64), fontSize: 44);
        close.AddListener(() => panel.SetActive(false));
        var open = Ui.Button(canvas, "OpenUpgrades", "ارتقاء", Ui.BottomLeft, new Vector2(36, -40), new Vector2(220, 96),
            color: Theme.Accent, fontSize: 40, textColor: Color.FromHex("#161B26"));
        open.AddListener(() =>
        {
            // Read before the change, so the same button opens and closes. Only opening clicks the
            // refresh button, from code, after the panel has been made active.
            var opening = !panel.ActiveSelf;
            panel.SetActive(opening);
            if (opening) upgrades.UPGB?.Click();
        });
        return panel;
    }
}
