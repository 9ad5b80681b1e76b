using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Garage;

namespace Kavir.Game.Tests.Garage;

public class RaceCarTests
{
    /// <summary>A garage whose player owns (1) or rents (2) the listed cars, with a stored selection.</summary>
    private static GarageHarness Garage(int[] owned, int[] rented, int selected, bool realRace = false) =>
        GarageHarness.ForShop(seed: store =>
        {
            foreach (var i in owned) store.SetInt(CRSMAR.PurchasedKey(i), 1);
            foreach (var i in rented) store.SetInt(CRSMAR.RentedKey(i), 1);
            if (owned.Length > 0) store.SetInt(Cars.LastPurchasedCarKey, owned[^1]);
            if (selected >= 0) store.SetInt(Cars.SelectedCarKey, selected);
        }, realRace: realRace);

    [Theory]
    [InlineData(new[] { 2 }, new int[0], 2, 7, 2)]        // an unowned car on show: the selected car races
    [InlineData(new[] { 1, 3 }, new int[0], 3, 1, 3)]     // another owned car on show: still the selected one
    [InlineData(new int[0], new[] { 4 }, 4, 6, 4)]        // a rented car that was selected races
    [InlineData(new int[0], new int[0], -1, 5, 0)]        // a new player owns nothing: the starter car
    [InlineData(new int[0], new int[0], 3, 6, 0)]         // the selection points at a car no longer owned
    public void PressingStartShowsTheCarThatRacesAndTheGarageLeavesItSelected(int[] owned, int[] rented, int selected,
        int onShow, int races)
    {
        var g = Garage(owned, rented, selected);
        g.GoTo(onShow);
        Assert.True(g.Widget("StartRaceButton").Click());

        Assert.Equal(races, g.Shop.SINDX);
        for (var i = 0; i < g.Cars.Count; i++) Assert.Equal(i == races, g.Cars[i].ActiveSelf);
        Assert.Equal(Cars.All[races].Name, g.Shop.CNT!.Text);

        g.Run(12);
        Assert.Equal(1, g.RaceScenesBuilt);
        Assert.Equal(races, g.Store.GetInt(Cars.SelectedCarKey, 0));
    }

    [Fact]
    public void TheRaceSceneDrivesTheSelectedCarNotTheOneThatWasOnShow()
    {
        var g = Garage(new[] { 2 }, new int[0], 2, realRace: true);
        g.GoTo(7);   // the 320,000 car, not bought
        Assert.True(g.Widget("StartRaceButton").Click());
        g.Run(12);
        var player = g.Runtime.FindObjectOfType<CRLMAR>()!;
        Assert.Equal(2, player.SINDX);
    }
}
