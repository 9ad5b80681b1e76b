using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Loop;

/// <summary>What the garage tells the player about the economy: the time to the next unit of fuel beside the pips,
/// the fuel shop's price, and the line a new player is shown once.</summary>
public class EconomyGarageTests
{
    [Theory]
    [InlineData(1799, "بعدی 29:59")]
    [InlineData(59, "بعدی 0:59")]
    [InlineData(3725, "بعدی 1:02:05")]
    [InlineData(0, "")]       // a full tank: nothing is coming
    [InlineData(null, "")]    // a server that sends only the eight fields
    public void The_header_shows_the_time_to_the_next_unit_beside_the_pips(int? seconds, string shown)
    {
        var g = new GarageHarness();
        g.Server.NextFuel = seconds;
        g.Open();
        g.Run(1.1);
        var next = g.Parts.Strip.Header.NXT!;
        Assert.Equal(shown, next.Text);

        // A failed poll leaves no stale time standing.
        g.Server.RecordFails = true;
        g.Run(2);
        Assert.Equal("", next.Text);
    }

    [Fact]
    public void The_fuel_shops_help_text_states_the_price_in_force()
    {
        Assert.Equal(RFLMAR.Help, RFLMAR.HelpFor(1000));
        var g = new GarageHarness(data: new GarageSceneData { FuelPrice = 3000, FuelUnits = 2, FuelLeastMoney = 3000 });
        g.Open();
        var shop = g.Parts.FuelShop.Shop;
        Assert.Equal(RFLMAR.HelpFor(1500), shop.RES!.Text);
        Assert.Contains("1,500", shop.RES.Text);
        g.Server.Fuel = 4;
        g.Run(1.1);
        shop.BYS!.Click();
        g.Run(4.5); // the result line goes back to the help text
        Assert.Equal(RFLMAR.HelpFor(1500), shop.RES.Text);
    }

    [Fact]
    public void A_new_player_is_told_once_after_registering_how_fuel_and_prizes_work()
    {
        var data = new GarageSceneData();
        var text = data.EconomyIntroText;
        var prize = RacePrizes.For(0);
        foreach (var number in new[] { RacePrizes.RefillMinutes.ToString(), RacePrizes.TankCapacity.ToString(), "1,000",
                     prize.Win.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), prize.Loss.ToString() })
            Assert.Contains(number, text);

        static bool Shown(GarageHarness h) => h.Runtime.Find("EconomyIntroCanvas/EconomyIntroPanel")!.ActiveSelf;
        var g = new GarageHarness();
        g.Server.Login = 0;
        g.Open();
        Assert.Equal(text, g.Runtime.Find("EconomyIntroCanvas/EconomyIntroPanel/Text")!.GetComponent<Kavir.Engine.UI.Label>()!.Text);
        g.Run(3);
        Assert.False(Shown(g));         // not over the registration form
        g.Server.Login = 1;             // registered, the form still up
        g.Run(2);
        Assert.False(Shown(g));
        g.Runtime.Find("RegistrationPanel")!.SetActive(false);
        g.Run(1);
        Assert.True(Shown(g));
        g.Run(EconomyIntroLine.ShowFor);
        Assert.False(Shown(g));         // gone by itself

        // The next visit, on the same device: not again.
        var again = new GarageHarness(prefs: g.Prefs);
        again.Server.Login = 0;
        again.Open();
        again.Runtime.Find("RegistrationPanel")!.SetActive(false);
        again.Server.Login = 1;
        again.Run(3);
        Assert.False(Shown(again));

        // A player who was registered before never gets it.
        var old = new GarageHarness();
        old.Open();
        old.Run(3);
        Assert.False(Shown(old));
    }
}
