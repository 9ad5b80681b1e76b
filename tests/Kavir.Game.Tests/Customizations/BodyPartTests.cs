/*
 * Drives the garage's part panels through their buttons and checks the row on show, the variants
 * on the car, the money bookings and the stored entries. Each test builds its own rig, opens a
 * panel by its code, steps through the variants, then buys or chooses. Buying has two halves: the
 * click sends a booking, and the variant counts as bought only after Garage.Answer(true) gives the
 * server's yes. Of the row letters, B stands for a variant still to buy, C for one owned but not
 * fitted and F for the fitted one.
 */
using Data = Kavir.Game.Content.Customizations;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Garage.Customizations;

namespace Kavir.Game.Tests.Customizations;

public class BodyPartTests
{
    public static TheoryData<string, string, string, string> Kinds() => new()
    {
        // code, panel, reason, slot key
        { "SES", "Exhaust", "Buy Hood", Data.ExhaustSlot },
        { "SHD", "Hood", "Buy Hood", Data.HoodSlot },
        { "SRF", "Roof", "Buy Roof", Data.RoofSlot },
        { "SSR", "Spoiler", "Buy Spoiler", Data.SpoilerSlot },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BuyingAVariantBooksItsPriceWithTheKindsReasonAndChoosingFitsIt(string code, string panel, string reason, string slot)
    {
        var rig = new CustomizationRig();
        rig.Open(code);
        // Empty store: the standard variant is fitted and on show.
        Assert.Equal("F", rig.Row(panel));
        var selector = CustomizationMenu.Selector(rig.Car, code)!;
        Assert.Equal(new[] { 0 }, CustomizationRig.Shown(selector.Lists[0]));

        rig.Button(panel, "Next").Click();
        Assert.Equal("B", rig.Row(panel));
        Assert.Equal(new[] { 1 }, CustomizationRig.Shown(selector.Lists[0]));
        // The label groups digits and the booking does not: a price of 1500 would show as "1,500"
        // and be booked as "-1500".
        var price = Data.Price(0, 1);
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), rig.Text(panel, "PriceRow/Price"));

        rig.Button(panel, "Buy").Click();
        rig.Garage.Answer(true);
        Assert.Equal((reason, "-" + price), rig.Garage.MoneyBookings.Single());
        Assert.Equal("C", rig.Row(panel));
        // Owning and fitting are stored apart. The item's own key holds 1 once it is bought; the
        // slot key, checked below after Choose, holds the index of the fitted variant.
        Assert.Equal(1, rig.Garage.Store.GetInt(Cars.All[0].KeyPrefix + selector.Lists[0][1].GetComponent<PartItem>()!.ItemName));

        rig.Button(panel, "Choose").Click();
        Assert.Equal("F", rig.Row(panel));
        Assert.Equal(1, rig.Garage.Store.GetInt(Cars.All[0].KeyPrefix + slot));

        // Leaving the panel keeps the fitted variant on the car.
        rig.Button(panel, "Close").Click();
        Assert.Equal(new[] { 1 }, CustomizationRig.Shown(selector.Lists[0]));
    }

    [Fact]
    public void SteppingWrapsRoundBothWaysAndLeavingWithoutChoosingShowsTheFittedVariantAgain()
    {
        var rig = new CustomizationRig();
        rig.Open("SSR");
        var selector = rig.Car.GetComponent<SSR>()!;
        var last = selector.SIR_ITM.Count - 1;
        rig.Button("Spoiler", "Previous").Click();
        Assert.Equal(last, selector.SIR_ITM_NM);
        rig.Button("Spoiler", "Next").Click();
        Assert.Equal(0, selector.SIR_ITM_NM);
        // Steps away from the fitted variant once more, so that Close has something to undo.
        // Browsing alone must not write the slot key.
        rig.Button("Spoiler", "Previous").Click();
        rig.Button("Spoiler", "Close").Click();
        Assert.Equal(new[] { 0 }, CustomizationRig.Shown(selector.SIR_ITM));
        Assert.False(rig.Garage.Store.HasKey(Cars.All[0].KeyPrefix + Data.SpoilerSlot));
    }

    /// <summary>
    /// The label is checked before anything is sent: text that is no number and 299 against a price
    /// of 300 both stop the purchase here. With enough money the server still has the last word.
    /// </summary>
    [Theory]
    [InlineData("Error!", true)]
    [InlineData("299", true)]
    [InlineData("300", false)]          // exactly the price
    [InlineData("1000000", false)]
    public void APurchaseNeedsAMoneyLabelThatReadsAsEnoughMoneyAndAServerThatSaysYes(string money, bool refusedHere)
    {
        var rig = new CustomizationRig();
        rig.Open("SHD");
        rig.Button("Hood", "Next").Click();
        Assert.Equal(300, rig.Car.GetComponent<SHD>()!.HOD_ITM[1].GetComponent<IHD>()!.Price);
        rig.Garage.Money = money;
        rig.Button("Hood", "Buy").Click();
        if (refusedHere)
        {
            Assert.Empty(rig.Garage.MoneyBookings);
            Assert.Equal("B", rig.Row("Hood"));
            return;
        }
        // A refusal must leave no trace: no bought flag, no stored key and the Buy row still on
        // show, so that the player can press again.
        rig.Garage.Answer(false);
        var item = rig.Car.GetComponent<SHD>()!.HOD_ITM[1].GetComponent<IHD>()!;
        Assert.False(item.BYD);
        Assert.False(rig.Garage.Store.HasKey(item.PurchaseKey));
        Assert.Equal("B", rig.Row("Hood"));
        // A later press tries again.
        rig.Button("Hood", "Buy").Click();
        rig.Garage.Answer(true);
        Assert.True(item.BYD);
        // One booking for the refused try and one for the accepted try.
        Assert.Equal(2, rig.Garage.MoneyBookings.Count);
    }

    /// <summary>
    /// The standard variant counts as owned without a purchase, so once another is fitted its row
    /// shows C and not B.
    /// </summary>
    [Fact]
    public void AfterAnotherVariantIsFittedTheStandardOneIsOwnedAndOnlyChosenAgain()
    {
        var rig = new CustomizationRig();
        rig.Open("SHD");
        rig.Button("Hood", "Next").Click();
        rig.Button("Hood", "Buy").Click();
        rig.Garage.Answer(true);
        rig.Button("Hood", "Choose").Click();
        Assert.Equal("F", rig.Row("Hood"));
        rig.Button("Hood", "Previous").Click();          // back to the standard hood
        Assert.Equal("C", rig.Row("Hood"));
        rig.Button("Hood", "Choose").Click();
        Assert.Equal("F", rig.Row("Hood"));
        Assert.Single(rig.Garage.MoneyBookings);         // the standard one was never paid for
    }

    [Fact]
    public void BuyingAnItemAlreadyBoughtSendsNothingAndWritesItsKeyAgain()
    {
        var key = Cars.All[0].KeyPrefix + Data.ItemName("Roof", 2);
        var rig = new CustomizationRig(store => store.SetInt(key, 1));
        rig.Open("SRF");
        // Previous from the standard roof wraps to the last variant, index 2, whose key was stored
        // before the rig was built.
        rig.Button("Roof", "Previous").Click();
        Assert.Equal("C", rig.Row("Roof"));
        // The key is removed behind the item's back. BY still sends no booking, so it goes by the
        // flag the item already holds, and it puts the key back.
        rig.Garage.Store.DeleteKey(key);
        rig.Car.GetComponent<SRF>()!.BY();
        Assert.Empty(rig.Garage.MoneyBookings);
        Assert.Equal(1, rig.Garage.Store.GetInt(key));
    }

    [Fact]
    public void RimButtonCompletesOneWheelPerPressInWheelOrderSkippingBoughtWheels()
    {
        // One wheel is owned from the start, so three presses complete the set of four.
        var rl = Cars.All[0].KeyPrefix + Data.ItemName("Ring", 1, "FL");
        var rig = new CustomizationRig(store => store.SetInt(rl, 1));
        rig.Open("SRG");
        var rims = rig.Car.GetComponent<SRG>()!;
        rig.Button("Ring", "Next").Click();
        Assert.Equal(new[] { 1 }, CustomizationRig.Shown(rims.RIGRL_ITM));

        // Reads the bought flag of variant 1 on each wheel, in the order of Lists; the rows of
        // expected follow that order. After the first press two are owned: the stored one and the
        // one just paid for.
        bool[] Bought() => rims.Lists.Select(l => l[1].GetComponent<IRG>()!.BYD).ToArray();
        var expected = new[]
        {
            new[] { true, true, false, false }, new[] { true, true, true, false }, new[] { true, true, true, true },
        };
        for (var press = 0; press < 3; press++)
        {
            rig.Button("Ring", "Buy").Click();
            // One request a press: the profile service drops the others while it is busy.
            Assert.Equal(press + 1, rig.Garage.MoneyBookings.Count);
            rig.Garage.Answer(true);
            Assert.Equal(expected[press], Bought());
            // The set can be fitted only once every wheel is owned.
            Assert.Equal(press == 2 ? "C" : "B", rig.Row("Ring"));
        }
        // Each press pays the price of a single wheel, and the wheel already owned is not charged.
        Assert.All(rig.Garage.MoneyBookings, b => Assert.Equal(("Buy Ring", "-" + Data.WheelPrice(0, 1)), b));
        rig.Button("Ring", "Choose").Click();
        Assert.Equal(1, rig.Garage.Store.GetInt(Cars.All[0].KeyPrefix + Data.RimSlot));
    }

    [Fact]
    public void BrokenWiringLogsOneWarningAndDoesNothing()
    {
        var rig = new CustomizationRig();
        var wiring = rig.Runtime.FindObjectOfType<USR>()!;
        var shop = wiring.crs;
        // Without the shop reference the call must log and return, not throw. The reference is put
        // back afterwards so that the second call gets past this check and reaches the missing
        // component.
        wiring.crs = null;
        wiring.CallIfComponentExists("NXT_SIR");
        Assert.Contains(rig.Garage.Log.Messages, m => m == "CROS آرایه معتبر نیست یا ایندکس درست نیست!");
        wiring.crs = shop;
        rig.Garage.GoTo(2);   // the SUV offers no spoiler
        wiring.CallIfComponentExists("NXT_SIR");
        Assert.Contains(rig.Garage.Log.Messages, m => m == "آبجکت " + rig.Car.Name + " کامپوننت SSR را ندارد!");
    }
}
