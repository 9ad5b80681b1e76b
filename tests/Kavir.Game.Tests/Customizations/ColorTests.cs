/*
 * Checks how colours become stored text and how the paint and rim colour panels preview, sell and
 * keep them. The picker's colour reaches the materials on the next frame, so the tests run
 * Garage.Frame after SetColor. Buy books the price, and the colour is stored when the server says
 * yes. Closing the panel drops an unbought preview and shows the factory paint if no colour is
 * stored. The last test covers CLRMAR, which does the same for a single material through the plain
 * preferences.
 */
using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Garage.Customizations;
using Data = Kavir.Game.Content.Customizations;

namespace Kavir.Game.Tests.Customizations;

public class ColorTests
{
    /// <summary>
    /// The digits run red, green, blue, alpha. In the last row these come out as 40, 80, FF for the
    /// 2 cut to 1, and 00 for the -1 raised to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    // 127.5 rounds to even (128), 63.75 to 64; out of range is kept within 0..255.
    [InlineData(0.25f, 0.5f, 2f, -1f, "4080FF00")]
    public void ColoursAreStoredAsEightUppercaseHexDigits(float r, float g, float b, float a, string text)
    {
        Assert.Equal(text, ColorText.Format(new Color(r, g, b, a)));
        Assert.True(ColorText.TryParse("FF0000FF", out var red));
        Assert.Equal(Color.Red, red);
    }

    [Theory]
    [InlineData("SCR", "BodyColor", "Buy Color", Data.BodyColorSuffix, false)]
    [InlineData("SRR", "RingColor", "Buy Ring Color", Data.RimColorSuffix, false)]
    // Closed before the server answers: the colour on show at the press is what was paid for and is stored.
    [InlineData("SCR", "BodyColor", "Buy Color", Data.BodyColorSuffix, true)]
    [InlineData("SRR", "RingColor", "Buy Ring Color", Data.RimColorSuffix, true)]
    public void BuyingTheColourOnThePickerChargesTheCarsPriceAndTheRaceCarOfThatCarWearsIt(string code, string panel, string reason, string suffix,
        bool closedBeforeTheAnswer)
    {
        var rig = new CustomizationRig();
        rig.Open(code);
        var picker = rig.Panel(panel).GetComponentInChildren<Engine.UI.ColorPicker>()!;
        picker.SetColor(Color.Red);
        rig.Garage.Frame();
        var parts = rig.Parts;
        var shown = code == "SCR" ? parts.Painted : parts.RimRenderers;
        // The live preview is on every painted part of the car.
        Assert.All(shown, r => Assert.Equal(Color.Red, r.SharedMaterial.Color));

        var price = code == "SCR" ? Data.All[0].ColorPrice : Data.All[0].RimColorPrice;
        Assert.Equal(price.ToString(), rig.Text(panel, "Buy/Price"));
        rig.Button(panel, "Buy").Click();
        // Closing normally throws the preview away, so the purchase has to hold on to the colour
        // from the moment of the press until the answer arrives.
        if (closedBeforeTheAnswer) rig.Button(panel, "Close").Click();
        rig.Garage.Answer(true);
        Assert.Equal((reason, "-" + price), rig.Garage.MoneyBookings.Single());
        Assert.Equal("FF0000FF", rig.Garage.Store.GetString(Cars.All[0].KeyPrefix + suffix));
        if (!closedBeforeTheAnswer) rig.Button(panel, "Close").Click();
        // By now the panel is closed in either order, so the red on the car comes from the
        // purchase and not from a live preview.
        Assert.All(shown, r => Assert.Equal(Color.Red, r.SharedMaterial.Color));
    }

    [Fact]
    public void AnUnboughtPreviewIsThrownAwayWhenThePanelClosesOrTheCarChanges()
    {
        var rig = new CustomizationRig();
        rig.Open("SCR");
        var picker = rig.Panel("BodyColor").GetComponentInChildren<Engine.UI.ColorPicker>()!;
        picker.SetColor(Color.Green);
        rig.Garage.Frame();
        // Leaves the car and comes back to it with the panel still open, with a frame after each
        // move so that the change takes effect.
        rig.Garage.Shop.NCF();
        rig.Garage.Frame();
        rig.Garage.Shop.PCF();
        rig.Garage.Frame();
        rig.Button("BodyColor", "Close").Click();
        // No colour stored: the car's own factory paint.
        Assert.All(rig.Parts.Painted, r => Assert.Equal(Cars.All[0].Shape.Paint, r.SharedMaterial.Color));
    }

    /// <summary>
    /// Each row breaks one thing: the money label, the price, then the stored colour. The other
    /// values in a row are usable, so the broken one alone must stop the step.
    /// </summary>
    [Theory]
    [InlineData("", "400", "Error!")]
    [InlineData("", "4x0", "1000000")]
    [InlineData("zz", "400", "1000000")]
    public void ABadStoredTextAPriceOrAMoneyLabelThatDoesNotParseChangesNothing(string stored, string price, string money)
    {
        var key = Cars.All[0].KeyPrefix + Data.BodyColorSuffix;
        var rig = new CustomizationRig(store => { if (stored.Length > 0) store.SetString(key, stored); });
        rig.Open("SCR");
        var editor = rig.Runtime.FindObjectOfType<UCR>()!;
        rig.Car.GetComponent<SCR>()!.CPR = price;
        rig.Garage.Money = money;
        var before = editor.BDMT!.Color;
        editor.LCM();
        Assert.Equal(before, editor.BDMT.Color);
        // The row with a bad stored text ends here, because its price and money are valid and the
        // purchase would go through.
        if (stored.Length > 0) return;
        editor.OBCC();
        Assert.Empty(rig.Garage.MoneyBookings);
    }

    [Fact]
    public void TheSingleMaterialColourPresetsThePickerFromThePlainPreferencesAndBuyingKeepsThePickersColourThere()
    {
        var rig = new CustomizationRig();
        // The key is the name of the object carrying the component, "Mirror", followed by
        // "_Color". It is written before the first frame because the component takes its starting
        // colour from it.
        rig.Garage.Prefs.SetString("Mirror_Color", "00FF00FF");
        var material = new Engine.Rendering.Material(Color.White);
        var holder = rig.Runtime.ActiveScene.Create("Mirror");
        var picker = rig.Runtime.ActiveScene.Create("Picker", holder.Transform).AddComponent(new Engine.UI.ColorPicker());
        var c = holder.AddComponent(new CLRMAR { BDMT = material, CP = picker, CPR = "120" });
        rig.Garage.Frame();
        Assert.Equal(Color.Green, c.SC);
        Assert.Equal(Color.Green, material.Color);

        picker.SetColor(Color.Blue);
        rig.Garage.Frame();
        Assert.Equal(Color.Blue, material.Color);
        c.OBCC();
        rig.Garage.Answer(true);
        Assert.Equal(("Buy Ring", "-120"), rig.Garage.MoneyBookings.Single());
        Assert.Equal("0000FFFF", rig.Garage.Prefs.GetString("Mirror_Color", ""));
    }
}
