/*
 * Drives the garage's car shop through a harness and checks what it shows, what it stores and
 * which money changes it sends. A test moves to a car, presses a shop action and then settles the
 * waiting booking with Answer, so the state between press and reply is under its control. Selling
 * needs no reply. Ownership, rental, selection and last purchase are kept in the preferences,
 * which a test can seed before the shop starts or hand to a second harness to imitate a restart.
 * One table covers single sessions; the other tests cover refusals, labels, a late reply and
 * persistence.
 */
using Kavir.Engine.Services;
using Kavir.Game.Scenes;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Garage;

namespace Kavir.Game.Tests.Garage;

public class CarShopTests
{
    /// <summary>
    /// Sets just the per-car flag. Selection and last purchase have keys of their own, so a row
    /// that needs them stores them too; without them the shop reads car 0 as selected and -1 as
    /// last purchased.
    /// </summary>
    private static void Owned(ENMS s, params int[] cars) { foreach (var c in cars) s.SetInt(CRSMAR.PurchasedKey(c), 1); }

    /// <summary>
    /// Buttons are written as letters: B buy, R rent, S select, L sell; an empty string means none
    /// are offered, as for the selected car. A last purchase of -1 means no car. Selected is the
    /// stored number, so the row with 99 still expects 99 although car 0 is shown.
    /// </summary>
    public static TheoryData<string, Action<ENMS>?, Action<GarageHarness>, int, string, int, int, string?, int> Cases => new()
    {
        // name, stored before start, what the player does, car on show, buttons, selected, last purchased, popup, bookings sent
        { "first run: car 0 is shown and selected, unowned, with no buttons", null, _ => { }, 0, "", 0, -1, null, 0 },
        { "first run: every other car offers buy and rent", null, r => r.GoTo(3), 3, "BR", 0, -1, null, 0 },
        { "previous from car 0 shows the last car", null, r => r.Shop.PCF(), 7, "BR", 0, -1, null, 0 },
        { "next from the last car shows car 0", null, r => { r.Shop.PCF(); r.Shop.NCF(); }, 0, "", 0, -1, null, 0 },
        { "a bought car becomes selected and last purchased; its buttons hide", null,
            r => { r.GoTo(1); r.Shop.BCF(); r.Answer(true); }, 1, "", 1, 1, CRSMAR.Purchased, 1 },
        { "a failed purchase changes nothing", null,
            r => { r.GoTo(1); r.Shop.BCF(); r.Answer(false); }, 1, "BR", 0, -1, CRSMAR.ServerError, 1 },
        { "not enough money: no booking, a popup", null,
            r => { r.Money = "2999"; r.GoTo(1); r.Shop.BCF(); r.Shop.RCF(); },
            1, "BR", 0, -1, CRSMAR.NotEnoughMoney, 0 },
        { "a money label that is no number starts nothing", null,
            r => { r.Money = "Error!"; r.GoTo(1); r.Shop.BCF(); }, 1, "BR", 0, -1, null, 0 },
        { "a rented car that is not selected offers only select", s => s.SetInt(CRSMAR.RentedKey(3), 1), r => r.GoTo(3), 3, "S", 0, -1, null, 0 },
        { "renting does not select the car", null,
            r => { r.GoTo(2); r.Shop.RCF(); r.Answer(true); }, 2, "S", 0, -1, CRSMAR.Rented, 1 },
        { "a purchased car that is not selected offers select and sell", s => Owned(s, 4), r => r.GoTo(4), 4, "SL", 0, -1, null, 0 },
        { "selling the only purchased car while a rented car is selected",
            s => { Owned(s, 2); s.SetInt(CRSMAR.RentedKey(4), 1); s.SetInt(Cars.SelectedCarKey, 4); s.SetInt(Cars.LastPurchasedCarKey, 2); },
            r => { r.GoTo(2); r.Shop.SLCF(); }, 2, "BR", 4, -1, CRSMAR.Sold, 0 },
        { "selling car 5 with 2 and 7 owned and 7 selected selects and shows car 2",
            s => { Owned(s, 2, 5, 7); s.SetInt(Cars.SelectedCarKey, 7); s.SetInt(Cars.LastPurchasedCarKey, 7); },
            r => { r.GoTo(5); r.Shop.SLCF(); }, 2, "", 2, 2, CRSMAR.Sold, 0 },
        { "a stored selection outside the list reads as car 0", s => s.SetInt(Cars.SelectedCarKey, 99), _ => { }, 0, "", 99, -1, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shop_shows_and_stores_what_the_player_did(string name, Action<ENMS>? seed, Action<GarageHarness> act,
        int shown, string buttons, int selected, int lastPurchased, string? popup, int bookings)
    {
        // The seed has to be in the store before the shop starts, because the shop reads its
        // starting state from there.
        var rig = GarageHarness.ForShop(seed: seed);
        act(rig);

        // Compared through Assert.True so that a failure here carries the row's name.
        Assert.True(rig.Shop.SINDX == shown, name);
        Assert.Equal(buttons, rig.Buttons);
        Assert.Equal(selected, rig.Selected);
        Assert.Equal(lastPurchased, rig.LastPurchased);
        Assert.Equal(popup, rig.Popup);
        // Counts bookings sent, not those that succeeded: the failed purchase expects 1, a sale
        // expects 0.
        Assert.Equal(bookings, rig.MoneyBookings.Count);
        // The labels describe the car on show; only the car on show is visible (a sold car stays hidden).
        Assert.Equal(Cars.All[shown].Name, rig.Shop.CNT!.Text);
        // After a sale the car on show may be the one sold or another. With car 2 sold as the sole
        // purchase, its ISP is false and every car must be hidden; with car 5 sold and owned car 2
        // taking its place, ISP is true and car 2 must be visible.
        var sold = rig.Shop.Record(shown) is { ISP: false } && popup == CRSMAR.Sold;
        for (var i = 0; i < rig.Cars.Count; i++)
            Assert.Equal(i == shown && !sold, rig.Cars[i].ActiveSelf);
    }

    // A purchase or rental the server refuses shows its reason once (the toast), with no popup over it; a request
    // that failed or a 5xx keeps the shop's server-error popup. Nothing is owned or rented either way.
    [Theory]
    [InlineData(true, 409, "اسکناس کافی نیست.", null)]
    [InlineData(false, 403, "حساب شما مسدود شده است.", null)]
    [InlineData(true, 429, "درخواست‌های شما بیش از حد است.", null)]
    [InlineData(true, 500, "خطای سرور", CRSMAR.ServerError)]
    [InlineData(false, 404, "<html>not found</html>", CRSMAR.ServerError)]
    public void A_refused_purchase_or_rental_says_only_the_servers_reason(bool buy, int status, string body, string? popup)
    {
        var rig = GarageHarness.ForShop();
        rig.GoTo(2);
        // Remembers how many toasts there already are, so that the check below sees just those
        // raised by the reply.
        var toasts = rig.Shell.Toasts.Count;
        if (buy) rig.Shop.BCF(); else rig.Shop.RCF();
        // A 4xx status is not enough to count as a refusal with a reason: the 404 with an HTML
        // body must give the popup and no toast.
        rig.Answer(HttpOutcome.HttpError(status, body));

        Assert.Equal(popup, rig.Popup);
        Assert.Equal(popup is null ? [(body, true)] : [], rig.Shell.Toasts.Skip(toasts).ToArray());
        Assert.False(rig.Shop.Record(2).ISP || rig.Shop.Record(2).ISR);
        Assert.Equal("BR", rig.Buttons);
    }

    [Fact]
    public void Labels_carry_their_units_and_the_buy_books_the_price_with_its_reason()
    {
        var rig = GarageHarness.ForShop();
        rig.GoTo(3);
        var car = Cars.All[3];
        Assert.Equal(
            new[] { car.Price.ToString(), car.RentPrice + "$", car.Power + "HP", car.TopSpeed + "KMH", car.EngineSpeed + "RMP", car.Mass + "KG", car.Cylinders + "CL" },
            new[] { rig.Shop.CPT!.Text, rig.Shop.RPT!.Text, rig.Shop.PT!.Text, rig.Shop.ST!.Text, rig.Shop.RT!.Text, rig.Shop.MT!.Text, rig.Shop.CR!.Text });

        rig.Shop.BB!.Click();
        rig.Shop.RB!.Click();                 // dropped: the profile service books one change at a time
        // The failure frees the profile service for the next booking and leaves the car unowned,
        // so rent is still on offer.
        rig.Answer(false);
        rig.Shop.RB!.Click();
        // Exactly two entries prove that the dropped click was not queued and sent later. Amounts
        // are signed text, negative for money spent.
        Assert.Equal(new[] { ("Buy Car", "-" + car.Price), ("Rent Car", "-" + car.RentPrice) },
            rig.MoneyBookings);
    }

    [Fact]
    public void A_pending_purchase_is_recorded_for_the_car_on_which_buy_was_pressed()
    {
        var rig = GarageHarness.ForShop();
        rig.GoTo(3);
        rig.Shop.BCF();
        // Moves on while the purchase is still in flight. If the shop looked up the car on show
        // when the reply came, it would record car 5 instead of car 3.
        rig.GoTo(5);
        rig.Answer(true);

        Assert.True(rig.Shop.Record(3).ISP);
        Assert.False(rig.Shop.Record(5).ISP);
        Assert.Equal(1, rig.Store.GetInt(CRSMAR.PurchasedKey(3)));
        Assert.Equal(0, rig.Store.GetInt(CRSMAR.PurchasedKey(5)));
        // Selection follows the purchase even though another car is on show; the two indices are
        // separate.
        Assert.Equal(3, rig.Selected);
        Assert.Equal(3, rig.LastPurchased);
        Assert.Same(rig.Cars[3], rig.Shop.LPC);
        Assert.True(rig.Log.Contains($"{Cars.All[3].Name} has been purchased for {Cars.All[3].Price} coins."));
        // The player is still looking at car 5, which is still for sale.
        Assert.Equal(5, rig.Shop.SINDX);
        Assert.Equal("BR", rig.Buttons);
    }

    [Fact]
    public void Ownership_and_selection_survive_a_restart_and_leaving_keeps_the_car_on_show_selected()
    {
        var rig = GarageHarness.ForShop();
        rig.GoTo(2); rig.Shop.BCF(); rig.Answer(true);
        rig.GoTo(4); rig.Shop.RCF(); rig.Answer(true);
        rig.GoTo(6);
        // Leaving the garage while car 6 is on show makes it the selected car.
        rig.Shop.Enabled = false;

        // The same preferences under a new harness act as the restart, so this must come after the
        // shop is disabled, which stores car 6.
        var again = GarageHarness.ForShop(rig.Prefs);
        Assert.Equal(6, again.Shop.SINDX);
        Assert.True(again.Shop.Record(2).ISP);
        Assert.True(again.Shop.Record(4).ISR);
        // Being selected on leaving does not make a car owned.
        Assert.False(again.Shop.Record(6).ISP);
        // Renting car 4 after buying car 2 leaves the last purchase at car 2.
        Assert.Same(again.Cars[2], again.Shop.LPC);

        // Leaving for the race, where the scene's objects go down together, does the same without an error.
        again.GoTo(2);
        again.Runtime.LoadScene(SceneNames.Race);
        Assert.DoesNotContain(again.Log.Lines, l => l.Level == LogLevel.Error);
        // Car 2 replaces car 6 as the starting car, which shows that the scene change stored the
        // selection as well.
        var third = GarageHarness.ForShop(rig.Prefs);
        Assert.Equal(2, third.Shop.SINDX);
        Assert.True(third.Shop.Record(2).ISP);
    }
}
