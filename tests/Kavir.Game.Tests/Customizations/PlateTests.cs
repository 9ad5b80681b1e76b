/*
 * Covers the number plate from typed text to stored value. The first test calls
 * PlateInput.TrySplit directly; the second types into the garage's plate panel through
 * CustomizationRig and follows the text to the car's labels and, after Save, into the store.
 */
using Kavir.Game.Content;
using Kavir.Game.Garage.Customizations;
using Data = Kavir.Game.Content.Customizations;

namespace Kavir.Game.Tests.Customizations;

public class PlateTests
{
    /// <summary>
    /// Either half may be empty, as "ABC " and " 12" show, but two spaces or none are refused. "A "
    /// is refused too, although it has its one space. A refused input gives two empty strings, not
    /// null.
    /// </summary>
    [Theory]
    [InlineData("AB 12", true, "AB", "12")]
    [InlineData("ایران 63", true, "ایران", "63")]
    [InlineData("AB12", false, "", "")]
    [InlineData("A ", false, "", "")]
    [InlineData("AB  12", false, "", "")]
    [InlineData("ABC ", true, "ABC", "")]
    [InlineData(" 12", true, "", "12")]
    public void ATypedPlateIsTextOneSpaceAndNumber(string input, bool ok, string text, string number)
    {
        Assert.Equal(ok, PlateInput.TrySplit(input, out var t, out var n));
        Assert.Equal((text, number), (t, n));
    }

    [Fact]
    public void TypingShowsThePlateOnBothPlatesAndSaveKeepsItForTheCar()
    {
        var rig = new CustomizationRig();
        rig.Open("SPE");
        var parts = rig.Parts;
        var labels = new[] { parts.FrontText, parts.RearText, parts.FrontNumber, parts.RearNumber };
        Assert.Equal(new[] { "Tarvolin", "Tarvolin", "63", "63" }, labels.Select(l => l.Text));

        var field = rig.Panel("Plate").GetComponentInChildren<Engine.UI.InputField>()!;
        // Without a space this does not split, so the labels keep the last valid plate.
        field.Text = "AB";
        Assert.Equal("Tarvolin", parts.FrontText.Text);
        field.Text = "AB 12";
        Assert.Equal(new[] { "AB", "AB", "12", "12" }, labels.Select(l => l.Text));
        // Typing is only a preview; nothing is stored until Save.
        Assert.False(rig.Garage.Store.HasKey(Cars.All[0].KeyPrefix + Data.PlateTextSuffix));

        rig.Button("Plate", "Save").Click();
        Assert.Equal("AB", rig.Garage.Store.GetString(Cars.All[0].KeyPrefix + Data.PlateTextSuffix));
        Assert.Equal("12", rig.Garage.Store.GetString(Cars.All[0].KeyPrefix + Data.PlateNumberSuffix));

        // Unsaved typing on another car is thrown away when it is shown again.
        rig.Garage.Shop.NCF();
        rig.Garage.Frame();
        field.Text = "XY 99";
        rig.Garage.Shop.NCF();
        rig.Garage.Frame();
        rig.Garage.Shop.PCF();
        rig.Garage.Frame();
        // Parts is read again because it follows the car now on show, while the earlier variable
        // still points at the first car.
        Assert.Equal("Tarvolin", rig.Parts.FrontText.Text);
    }
}
