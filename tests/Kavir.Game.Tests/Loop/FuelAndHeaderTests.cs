/*
 * Drives the garage's fuel shop, its money and fuel header and the rule that rests the orbit
 * camera, all against a fake server. A test sets the server's money, fuel or replies, opens the
 * garage through GarageHarness, clicks or calls a component, then runs simulated time so that
 * replies and polls are handled. Outcomes are read from the shown texts, the lit pips and the
 * recorded requests. A changed record reaches the profile's text within about a second and the
 * header within about another, so the waits before an assertion matter.
 */
using Kavir.Engine.UI;
using Kavir.Engine.Services;
using Kavir.Game.Race;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Loop;

public class FuelAndHeaderTests
{
    /// <summary>The shop and header rules are counted against a tank of 10 here, whatever the game's tank is.</summary>
    private static readonly GarageSceneData TenUnits = new() { TankCapacity = 10 };

    /// <summary>
    /// Money and fuel are set before Open so that the first record carries them. Tests click right
    /// after this returns, so Open has to run long enough for that record to arrive.
    /// </summary>
    private static GarageHarness Garage(int money, int fuel)
    {
        var g = new GarageHarness(data: TenUnits);
        g.Server.Money = money;
        g.Server.Fuel = fuel;
        g.Open();
        g.Parts.FuelShop.Panel.SetActive(true);   // the player opened the fuel shop
        return g;
    }

    /// <summary>
    /// The cases sit on the edges: 999 is one short of the least money, 10 fills the tank exactly
    /// and 12 overfills it. The refusal text is there as soon as the click returns; the second that
    /// follows would expose a late booking.
    /// </summary>
    [Theory]
    [InlineData(999, 3, RFLMAR.NotEnoughMoney)]
    [InlineData(50000, 10, RFLMAR.TankFull)]
    [InlineData(50000, 12, RFLMAR.TankFull)]
    public void NoBookingWithoutTheMoneyOrWithAFullTank(int money, int fuel, string text)
    {
        var g = Garage(money, fuel);
        g.Parts.FuelShop.Shop.BYS!.Click();
        Assert.Equal(text, g.Parts.FuelShop.Shop.RES!.Text);
        g.Runtime.Run(1);
        Assert.Empty(g.Bookings("update_money"));
        Assert.Empty(g.Bookings("update_fuel"));
    }

    [Theory]
    [InlineData(1000, 9)]    // exactly the least money; one below capacity
    [InlineData(25000, 0)]
    public void APurchaseTakesTheMoneyThenAddsTheFuel(int money, int fuel)
    {
        var g = Garage(money, fuel);
        // The entry has a leading zero, yet the fuel booking below must carry "1".
        g.Parts.FuelShop.Shop.VLE[3] = "01";
        g.Parts.FuelShop.Shop.BYS!.Click();
        g.Runtime.Run(0.1);

        var paid = Assert.Single(g.Bookings("update_money"));
        Assert.Equal(("-1000", "Buy Fuel"), (paid.Field("money_change"), paid.Field("operation")));
        var added = Assert.Single(g.Bookings("update_fuel"));
        Assert.Equal(("1", "Increase Fuel"), (added.Field("fuel_change"), added.Field("operation")));
        // The order matters because a payment can fail: fuel booked first would be handed out
        // unpaid.
        Assert.True(g.Fake.Requests.ToList().IndexOf(paid) < g.Fake.Requests.ToList().IndexOf(added));
        Assert.Equal(RFLMAR.FuelAdded, g.Parts.FuelShop.Shop.RES!.Text);

        // The server applies both bookings to its own record, and the next poll brings them back:
        // 25000 and 0 become 24000 and 1.
        g.Runtime.Run(1.1);
        Assert.Equal((money - 1000).ToString(), g.Profile.PMT!.Text);
        Assert.Equal(fuel + 1, g.Profile.FL);
    }

    [Fact]
    public void FailedBookingsSayWhichStepFailedAndTheLineResetsAfterFourSeconds()
    {
        var g = Garage(5000, 2);
        g.Server.MoneyReply = _ => HttpOutcome.Network("refused");
        g.Parts.FuelShop.Shop.BYS!.Click();
        g.Runtime.Run(0.1);
        Assert.Equal(RFLMAR.PayFailed, g.Parts.FuelShop.Shop.RES!.Text);
        Assert.Empty(g.Bookings("update_fuel"));
        // This brings the time since the click to 3.8 s, just before the line resets; the next 0.3
        // s makes it 4.1 s.
        g.Runtime.Run(3.7);
        Assert.Equal(RFLMAR.PayFailed, g.Parts.FuelShop.Shop.RES.Text);
        g.Runtime.Run(0.3);
        Assert.Equal(RFLMAR.Help, g.Parts.FuelShop.Shop.RES.Text);

        g.Server.MoneyReply = null;
        g.Server.FuelReply = _ => HttpOutcome.HttpError(409, "full");
        g.Parts.FuelShop.Shop.BYS.Click();
        g.Runtime.Run(0.1);
        Assert.Equal(RFLMAR.AddFailed, g.Parts.FuelShop.Shop.RES.Text);
        Assert.Equal(4000, g.Server.Money);   // the money stays taken: nothing is refunded
        // The refused payment was sent too, so it counts here, though it took no money: 5000 less
        // one price is 4000.
        Assert.Equal(2, g.Bookings("update_money").Count());
        g.Runtime.Run(4);
        Assert.Equal(RFLMAR.Help, g.Parts.FuelShop.Shop.RES.Text);
    }

    [Fact]
    public void NoPurchaseWhileTheMoneyIsUnknownOrAnEarlierPaymentIsInFlight()
    {
        var g = Garage(5000, 2);
        g.Server.RecordFails = true;
        g.Runtime.Run(1);
        Assert.Equal("Error!", g.Profile.PMT!.Text);
        g.Parts.FuelShop.Shop.BYS!.Click();
        // Unknown money is not treated as zero, which would have shown the not-enough-money text;
        // the click leaves the line as it was.
        Assert.Equal(RFLMAR.Help, g.Parts.FuelShop.Shop.RES!.Text);

        g.Server.RecordFails = false;
        g.Runtime.Run(1);
        g.Profile.ISREQ = true;   // a payment of another shop still running: this one is dropped
        g.Parts.FuelShop.Shop.BYS.Click();
        g.Runtime.Run(5);
        Assert.Equal(RFLMAR.Help, g.Parts.FuelShop.Shop.RES.Text);
        Assert.Empty(g.Bookings("update_money"));
    }

    /// <summary>
    /// The last case covers two limits: a negative amount keeps its sign in front of the
    /// separators, and 12 units light no more than the 10 pips there are.
    /// </summary>
    [Theory]
    [InlineData(1234567, 3, "1,234,567", 3)]
    [InlineData(999, 0, "999", 0)]
    [InlineData(-2500, 12, "-2,500", 10)]
    public void TheHeaderShowsMoneyWithSeparatorsAndOnePipPerFuelUnit(int money, int fuel, string shown, int pips)
    {
        var g = Garage(money, fuel);
        g.Runtime.Run(1.1);
        var header = g.Parts.Strip.Header;
        Assert.Equal(shown, header.CSH!.Text);
        Assert.Equal(money, header.C);
        Assert.Equal(pips, header.FLS.Count(p => p.ActiveSelf));
        // The count alone would accept gaps, so this also requires the lit pips to be the first
        // ones.
        Assert.All(header.FLS.Take(pips), p => Assert.True(p.ActiveSelf));

        // A failed poll: the shown money says so and no pip is lit, until a record comes again.
        g.Server.RecordFails = true;
        g.Runtime.Run(1);
        Assert.Equal("Error!", g.Profile.PMT!.Text);
        // The failed poll has reached the profile's text by now; the header takes it over later,
        // hence a second wait.
        g.Runtime.Run(1);
        Assert.Equal("Error!", header.CSH.Text);
        Assert.DoesNotContain(header.FLS, p => p.ActiveSelf);
        g.Server.RecordFails = false;
        g.Runtime.Run(2);
        Assert.Equal(shown, header.CSH.Text);
        Assert.Equal(pips, header.FLS.Count(p => p.ActiveSelf));
    }

    [Fact]
    public void ADeadServerShowsErrorWhereTheMoneyIsAndNoFuelUntilARecordArrives()
    {
        var g = new GarageHarness(data: TenUnits);
        g.Server.RecordFails = true;
        g.Open(2.1);
        var shown = g.Runtime.Find("PlayerMoneyShown")!.GetComponent<Label>()!;
        Assert.True(shown.Enabled && shown.GameObject.ActiveInHierarchy);
        Assert.Equal("Error!", shown.Text);
        Assert.False(g.Profile.PMT!.Enabled);   // the plain number is read, not drawn
        // A slot and its "Lit" child are separate objects: an empty slot stays visible while its
        // child is inactive.
        var slots = Enumerable.Range(0, 10).Select(i => g.Runtime.Find("FuelPip" + i)!).ToArray();
        Assert.All(slots, s => Assert.True(s.ActiveInHierarchy));
        Assert.DoesNotContain(slots, s => s.Transform.Find("Lit")!.GameObject.ActiveInHierarchy);

        g.Server.RecordFails = false;
        g.Run(2);
        Assert.Equal("5,000", shown.Text);
        Assert.Equal(3, slots.Count(s => s.Transform.Find("Lit")!.GameObject.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(10)]
    public void TheFuelStripShowsEverySlotOfTheTankLitForTheFuelHeld(int fuel)
    {
        var g = new GarageHarness(data: TenUnits);
        g.Server.Fuel = fuel;
        // Opening with no running time shows the strip before a record has arrived.
        g.Open(0);
        var slots = Enumerable.Range(0, 10).Select(i => g.Runtime.Find("FuelPip" + i)!).ToArray();
        bool Lit(int i) => slots[i].Transform.Find("Lit")!.GameObject.ActiveInHierarchy;
        Assert.DoesNotContain(Enumerable.Range(0, 10), Lit);   // nothing lit before the first record
        g.Run(1.1);
        Assert.All(slots, s => Assert.True(s.ActiveInHierarchy));
        // Compares position by position: with 4 units, slots 0 to 3 are lit and 4 to 9 are not.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < fuel), Enumerable.Range(0, 10).Select(Lit));
    }

    [Theory]
    [InlineData(999, 3, RFLMAR.NotEnoughMoney)]
    [InlineData(50000, 10, RFLMAR.TankFull)]
    public void AShopRefusalGoesBackToTheHelpTextAfterFourSeconds(int money, int fuel, string text)
    {
        var g = Garage(money, fuel);
        g.Parts.FuelShop.Shop.BYS!.Click();
        Assert.Equal(text, g.Parts.FuelShop.Shop.RES!.Text);
        // The refusal is shown at the click itself, so these waits check it at 3.9 s and at 4.1 s,
        // either side of the four-second reset.
        g.Runtime.Run(3.9);
        Assert.Equal(text, g.Parts.FuelShop.Shop.RES.Text);
        g.Runtime.Run(0.2);
        Assert.Equal(RFLMAR.Help, g.Parts.FuelShop.Shop.RES.Text);
    }

    [Fact]
    public void TheBatteryIsReadOnceAtStart()
    {
        var g = new GarageHarness(data: TenUnits);
        g.Device.BatteryLevel = 0.4f;
        g.Device.BatteryStatus = BatteryStatus.Charging;
        g.Open();
        Assert.Equal(0.4f, g.Parts.Strip.Header.BTR!.FillAmount);
        Assert.True(g.Parts.Strip.Header.CG!.ActiveSelf);

        // Level and status both change after the start, and three seconds later the header must
        // still show the first reading.
        g.Device.BatteryLevel = 0.9f;
        g.Device.BatteryStatus = BatteryStatus.Discharging;
        g.Runtime.Run(3);
        Assert.Equal(0.4f, g.Parts.Strip.Header.BTR.FillAmount);
        Assert.True(g.Parts.Strip.Header.CG.ActiveSelf);

        var mains = new GarageHarness().Open();   // no battery: full, not charging
        Assert.Equal(1f, mains.Parts.Strip.Header.BTR!.FillAmount);
        Assert.False(mains.Parts.Strip.Header.CG!.ActiveSelf);
    }

    [Fact]
    public void TheHeaderFuelChangeBooksOneUnit()
    {
        var g = Garage(5000, 4);
        // No time runs between the two calls, yet both changes must be sent, in call order and
        // under the same operation text.
        g.Parts.Strip.Header.V("-");
        g.Parts.Strip.Header.V("+");
        g.Runtime.Run(0.1);
        Assert.Equal(new[] { "-1", "1" }, g.Bookings("update_fuel").Select(r => r.Field("fuel_change")));
        Assert.All(g.Bookings("update_fuel"), r => Assert.Equal("Fuel In De", r.Field("operation")));
    }

    [Fact]
    public void TheOrbitCameraRestsWhileAGaragePanelIsOpen()
    {
        var g = Garage(5000, 4);
        g.Parts.FuelShop.Panel.SetActive(false);
        // The guard needs up to about two seconds to react to a panel, so each change is followed
        // by 2.05 s before the camera is read. The shop panel is closed first because the helper
        // leaves it open.
        g.Runtime.Run(2.05);
        Assert.True(g.Orbit.Enabled);
        Assert.Contains(g.Parts.FuelShop.Panel, g.Parts.CameraGuard.PNLS);
        Assert.Contains(g.Parts.Registration.Panel, g.Parts.CameraGuard.PNLS);

        g.Parts.FuelShop.Panel.SetActive(true);
        g.Runtime.Run(2.05);
        Assert.False(g.Orbit.Enabled);
        g.Parts.FuelShop.Panel.SetActive(false);
        g.Runtime.Run(2.05);
        Assert.True(g.Orbit.Enabled);
    }
}
