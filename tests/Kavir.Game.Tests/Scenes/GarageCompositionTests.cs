/*
 * Checks how the garage is put together from builders, each returning an IGaragePart whose Panels
 * go to the camera guard and whose entry joins a shared button row. ExamplePanel is a small
 * builder of that kind, handed to GarageHarness to show that a new panel needs nothing else. The
 * tests open a garage, then inspect its parts or press a button and run the clock to see the
 * camera rest and wake. Others check that captions fit and that the tank size reaches the screen.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Scenes;
using Kavir.Game.UiKit;

namespace Kavir.Game.Tests.Scenes;

/// <summary>A panel built the way every garage panel is: one builder, its entry in the button row, its panel in
/// its record, the profile service and the header from the context.</summary>
internal sealed record ExamplePanel(GameObject Panel, Button Open, Label Money) : IGaragePart
{
    /// <summary>
    /// The camera guard's list is gathered from this property, so a panel left out of it would open
    /// without resting the camera.
    /// </summary>
    public IReadOnlyList<GameObject> Panels => new[] { Panel };

    public static ExamplePanel Build(GarageContext garage)
    {
        var (panel, box) = Ui.Modal(garage.Dialogs, "ExamplePanel", new Vector2(800, 400));
        var money = Ui.Label(box.Transform, "Money", "", Ui.Top, new Vector2(0, 40), new Vector2(700, 80));
        Ui.Button(box.Transform, "CloseButton", garage.Data.Texts.Close, Ui.Bottom, new Vector2(0, -30), new Vector2(260, 84),
            () => panel.SetActive(false), pivot: Ui.Bottom);
        // The panel must start hidden, because the guard rests the camera for as long as a watched
        // panel is active.
        panel.SetActive(false);
        var open = garage.Buttons.Add("OpenExample", "نمونه", () =>
        {
            // Read at each press, not at build time, so the label shows the money and profile
            // values as they stand when the panel opens.
            money.Text = garage.Header.Money.Text + " / " + garage.Profile.FL;
            panel.SetActive(true);
        });
        return new ExamplePanel(panel, open, money);
    }
}

public class GarageCompositionTests
{
    [Fact]
    public void TheCameraGuardWatchesExactlyThePanelsTheBuildersMade()
    {
        var g = new GarageHarness().Open();
        // Names are sorted ordinally, so this list does not depend on build order or culture; the
        // next assertion checks the order itself.
        Assert.Equal(
            new[] { "BannedPanel", "BestTimesPanel", "BodyColorPanel", "ConnectionErrorPanel", "CustomizationMenuPanel", "ExhaustPanel", "FuelShopPanel",
                "GiftCodePanel", "HoodPanel", "LeaderboardPanel", "MessageBoardPanel", "NewVersionPanel", "NoOpponentPanel", "PausePanel", "PlatePanel",
                "RegistrationPanel", "RenamePanel", "RingColorPanel", "RingPanel", "RoofPanel", "SearchPanel", "SettingsPanel", "SpoilerPanel",
                "SuspensionPanel", "TransferPanel", "UpgradePanel" },
            g.Parts.CameraGuard.PNLS.Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(g.Parts.All.SelectMany(p => p.Panels), g.Parts.CameraGuard.PNLS);
        Assert.Same(g.Orbit.GameObject, g.Parts.CameraGuard.CM);
    }

    [Fact]
    public void ANewPanelIsOneBuilderWhoseEntryGoesLeftOfTheLastAndWhosePanelRestsTheCamera()
    {
        ExamplePanel example = null!;
        // The variable is filled when the harness runs the builder, so it can be used only after
        // Open.
        var g = new GarageHarness(more: new Func<GarageContext, IGaragePart>[] { c => example = ExamplePanel.Build(c) });
        g.Server.Money = 4321;
        g.Open();
        var orbit = g.Parts.Room.Camera;

        var row = g.Parts.Garage.Buttons.Buttons;
        Assert.Equal(new[] { "OpenUpgrades", "OpenCustomization", "WatchAdvert", "OpenSettings", "OpenBoard", "OpenLeaderboard", "OpenBestTimes", "OpenGift", "OpenTransfer", "OpenExample" },
            row.Select(b => b.GameObject.Name));
        // Read from the right: each entry left of the one before, a full line going on in the next.
        for (var i = 0; i < row.Count; i++)
        {
            var at = row[i].GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
            // The remainder is the place in the line and the integer quotient is the line: entry 0
            // sits at (0, 0), entry 1 one button and gap to the left, and entry PerLine is back at
            // x 0, one height and gap along y.
            Assert.Equal(-(i % GarageButtonRow.PerLine) * (GarageButtonRow.ButtonWidth + GarageButtonRow.Gap), at.X);
            Assert.Equal(i / GarageButtonRow.PerLine * (GarageButtonRow.ButtonHeight + GarageButtonRow.Gap), at.Y);
        }
        Assert.Contains(example.Panel, g.Parts.CameraGuard.PNLS);

        // The guard need not react in the frame a panel changes, so the camera is checked only
        // after 2.05 seconds have run.
        g.Runtime.Run(2.05);
        Assert.True(orbit.Enabled);
        Assert.True(example.Open.Click());
        // 4321 is the server's money as the header shows it, and 3 comes from the profile's FL.
        Assert.Equal("4321 / 3", example.Money.Text);
        g.Runtime.Run(2.05);
        Assert.False(orbit.Enabled);
        example.Panel.SetActive(false);
        g.Runtime.Run(2.05);
        Assert.True(orbit.Enabled);
    }

    [Fact]
    public void AnEntryCaptionTooWideForItsButtonIsDrawnSmallerOnOneLine()
    {
        var g = new GarageHarness().Open(0);
        var row = g.Parts.Garage.Buttons;
        var shortOne = Ui.Caption(row.Add("ShortEntry", "گاراژ", () => { }))!;
        var longOne = Ui.Caption(row.Add("LongEntry", "انتقال اسکناس", () => { }))!;
        Assert.Equal(GarageButtonRow.FontSize, shortOne.FontSize);
        // The upper bound is one below the normal size, so the caption must really have shrunk,
        // and the lower bound stops it becoming unreadable.
        Assert.InRange(longOne.FontSize, GarageButtonRow.MinFontSize, GarageButtonRow.FontSize - 1);
        Assert.False(longOne.Wrap);
        var measure = g.Runtime.Services.TextMeasurer;
        // Measured with the runtime's own text measurer at the reduced size, so it is the drawn
        // width that has to fit the button.
        Assert.True(measure.Measure(longOne.Text, longOne.FontSize).Width <= GarageButtonRow.ButtonWidth);
    }

    [Fact]
    public void TheFuelStripHasAPipForEveryTankSlotOfTheScenesData()
    {
        var g = new GarageHarness(data: new GarageSceneData { TankCapacity = 7 }).Open();
        Assert.Equal(7, g.Parts.Strip.Header.FLS.Count);
        // The shop's text must follow the same scene data as the strip; a capacity fixed in either
        // place would fail with 7.
        Assert.Equal("7", g.Parts.FuelShop.Shop.VLE[1]);
    }
}
