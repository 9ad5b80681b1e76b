using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The car shop: the car card on the right (logo, name, class, statistics, prices) and the action buttons along
/// the bottom (buy, rent, select, sell, next and previous), laid out right to left on the 1920×1080 reference.
/// The card is always shown, so it is no panel that rests the camera.
/// </summary>
public sealed record ShopPanel(CRSMAR Shop, GameObject Card, GameObject ButtonBar) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    /// <summary>Builds the shop over the showroom's cars; the upgrade panel is built first, so that the shop's first
    /// refresh finds it ready to be pointed.</summary>
    public static ShopPanel Build(GarageContext garage, Showroom room, UpgradePanel upgrades)
    {
        var texts = garage.Data.Texts;
        var shop = new CRSMAR
        {
            CROS = room.Cars.ToList(),
            KYS = Cars.SelectedCarKey,
            LPCS = Cars.LastPurchasedCarKey,
            GUP = upgrades.Upgrades,
        };
        upgrades.Upgrades.CS = shop;
        var canvas = garage.Canvas.Transform;

        var card = Ui.Panel(canvas, "ShopPanel", Ui.TopRight, new Vector2(-36, GarageScene.HeaderHeight + 30), new Vector2(520, 640));
        var t = card.Transform;
        shop.CLG = Ui.Image(t, "CarLogo", Ui.TopRight, new Vector2(-28, 26), new Vector2(96, 96), Color.White);
        shop.CNT = Ui.Label(t, "CarName", "", Ui.TopRight, new Vector2(-140, 26), new Vector2(352, 60), Theme.Title, color: Theme.Accent);
        shop.CB = Ui.Label(t, "CarClass", "", Ui.TopRight, new Vector2(-140, 88), new Vector2(352, 40), Theme.Small, color: Theme.Muted);

        var stats = new (string Caption, string Name, Action<Label> Bind)[]
        {
            (texts.ShopPower, "Power", l => shop.PT = l),
            (texts.ShopTopSpeed, "TopSpeed", l => shop.ST = l),
            (texts.ShopEngineSpeed, "EngineSpeed", l => shop.RT = l),
            (texts.ShopMass, "Mass", l => shop.MT = l),
            (texts.ShopGears, "Gears", l => shop.GT = l),
            (texts.ShopDrive, "Drive", l => shop.DT = l),
            (texts.ShopCylinders, "Cylinders", l => shop.CR = l),
        };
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
        Ui.Label(priceRow.Transform, "PriceCaption", texts.ShopPrice, Ui.TopRight, new Vector2(0, 0), new Vector2(220, 40), Theme.Small, color: Theme.Muted);
        shop.CPT = Ui.Label(priceRow.Transform, "Price", "", Ui.TopRight, new Vector2(0, 40), new Vector2(220, 50), Theme.Body, color: Theme.Good);
        Ui.Label(priceRow.Transform, "RentCaption", texts.ShopRentPrice, Ui.TopLeft, new Vector2(0, 0), new Vector2(220, 40), Theme.Small, TextAlign.Left, Theme.Muted);
        shop.RPT = Ui.Label(priceRow.Transform, "RentPrice", "", Ui.TopLeft, new Vector2(0, 40), new Vector2(220, 50), Theme.Body, TextAlign.Left, Theme.Info);

        // Action buttons along the bottom centre: buy and select share a place, as do rent and sell
        // (a car never offers both of a pair). Previous on the right, next on the left, as a right-to-left reader steps.
        var bar = Ui.Node(canvas, "ShopButtons", Ui.Bottom, new Vector2(0, -40), new Vector2(1000, 96), Ui.Bottom);
        var b = bar.Transform;
        Ui.Button(b, "PreviousCar", texts.PreviousCar, Ui.Right, Vector2.Zero, new Vector2(190, 96), shop.PCF);
        Ui.Button(b, "NextCar", texts.NextCar, Ui.Left, Vector2.Zero, new Vector2(190, 96), shop.NCF);
        shop.BB = Ui.Button(b, "BuyButton", texts.Buy, Ui.Center, new Vector2(140, 0), new Vector2(260, 96), color: Theme.Good, fontSize: 40);
        shop.SB = Ui.Button(b, "SelectButton", texts.Select, Ui.Center, new Vector2(140, 0), new Vector2(260, 96), color: Theme.Info, fontSize: 40);
        shop.RB = Ui.Button(b, "RentButton", texts.Rent, Ui.Center, new Vector2(-140, 0), new Vector2(260, 96), color: Theme.Accent, fontSize: 40,
            textColor: Color.FromHex("#161B26"));
        shop.SLB = Ui.Button(b, "SellButton", texts.Sell, Ui.Center, new Vector2(-140, 0), new Vector2(260, 96), color: Theme.Danger, fontSize: 40);

        garage.Scene.Create("CarShop", room.Stage.Transform).AddComponent(shop);
        return new ShopPanel(shop, card, bar);
    }
}
