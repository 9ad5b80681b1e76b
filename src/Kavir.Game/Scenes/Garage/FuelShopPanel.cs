/*
 * Builds the fuel shop's modal window and the RFLMAR component that runs it. The component
 * receives the buy button, the result label, the shop values and the header's money label, while
 * opening and closing are plain handlers here that show and hide the panel. The button that opens
 * it is passed in, so it has to exist before Build is called.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Race;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The fuel shop panel, opened from the fuel strip's "+" button.</summary>
public sealed record FuelShopPanel(RFLMAR Shop, GameObject Panel) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { Panel };

    public static FuelShopPanel Build(GarageContext garage, Button open)
    {
        var texts = garage.Data.Texts;
        var (panel, box) = Ui.Modal(garage.Dialogs, "FuelShopPanel", new Vector2(1000, 560));
        Ui.Label(box.Transform, "Title", texts.FuelShopTitle, Ui.Top, new Vector2(0, 36), new Vector2(900, 80), Theme.Title,
            TextAlign.Center, Theme.Accent, Ui.Top);
        Ui.Image(box.Transform, "Pump", Ui.Left, new Vector2(60, -10), new Vector2(200, 260), Color.White, GaragePictures.FuelPump(),
            Ui.Left);
        // The help line is given the price of one unit: a price of 500 for 5 units gives 100.
        // Math.Max keeps the divisor at 1 or more, so 0 units gives 500 and not a division by
        // zero.
        var result = Ui.Label(box.Transform, "Result", RFLMAR.HelpFor(garage.Data.FuelPrice / Math.Max(1, garage.Data.FuelUnits)), Ui.Right, new Vector2(-50, -30), new Vector2(640, 220),
            Theme.Body, TextAlign.Right, Theme.Text, Ui.Right);
        var buy = Ui.Button(box.Transform, "BuyFuelButton", texts.BuyFuel, Ui.Bottom, new Vector2(170, -40),
            new Vector2(320, 96), color: Theme.Good, pivot: Ui.Bottom);
        Ui.Button(box.Transform, "CloseButton", texts.Close, Ui.Bottom, new Vector2(-170, -40), new Vector2(260, 96),
            () => panel.SetActive(false), pivot: Ui.Bottom);
        // On an object that is never hidden, so the result line is reset even after the panel is closed.
        var shop = Ui.Fill(garage.AlwaysOn, "FuelShop").AddComponent(new RFLMAR
        {
            BYS = buy, RES = result, VLE = garage.Data.FuelShopValues.ToList(), CG = garage.Header.Money,
        });
        panel.SetActive(false);
        open.AddListener(() => panel.SetActive(true));
        return new FuelShopPanel(shop, panel);
    }
}
