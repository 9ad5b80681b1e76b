using Kavir.Game.Content;
using Kavir.Game.Garage;

namespace Kavir.Game.Tests.Garage;

public class UpgradeTests
{
    [Theory]
    [InlineData(0, 1000, 3, 1000)]
    [InlineData(1, 1000, 3, 3000)]
    [InlineData(2, 1000, 3, 9000)]
    [InlineData(3, 500, 2, 4000)]
    [InlineData(5, 5000, 3, 1215000)]
    public void Next_level_price_is_base_times_the_truncated_power(int level, int basePrice, int factor, int price) =>
        Assert.Equal(price, UPMAR.Price(level, basePrice, factor));

    [Fact]
    public void Every_car_keeps_its_top_level_price_in_range_and_its_level_sum_below_the_mass_limit()
    {
        var growth = new[] { Cars.TurboGrowth, Cars.EngineGrowth, Cars.NitroGrowth, Cars.WeightGrowth };
        foreach (var car in Cars.All)
        {
            Assert.True(car.MaxUpgrade * 4 < 40, car.Name);
            foreach (var f in growth)
                Assert.True((long)car.UpgradeBase * (long)Math.Pow(f, car.MaxUpgrade) < int.MaxValue, car.Name);
        }
    }

    [Fact]
    public void Buying_up_to_the_top_level_lights_the_marks_and_then_shows_the_maximum_without_booking()
    {
        var rig = GarageHarness.ForShop();
        var up = rig.Upgrades;
        var car = rig.Shop.CROS[0].GetComponent<UPMAR>()!;
        car.MUL = 3;
        car.BSE = 1000;
        up.TM = 3;
        // Opening the panel reloads it for the car on show.
        Assert.True(rig.Widget("GarageCanvas/GarageButtons/OpenUpgrades").Click());

        // Empty store: level 0 everywhere, every label shows the base price, no mark lit.
        Assert.Equal(new[] { "1000$", "1000$", "1000$", "1000$" }, new[] { up.TPT!.Text, up.EPT!.Text, up.NPT!.Text, up.WPT!.Text });
        Assert.DoesNotContain(up.TI, m => m.Enabled);

        var saves = rig.Prefs.SaveCount;
        for (var i = 0; i < 3; i++)
        {
            up.UTB!.Click();
            rig.Answer(true);
            rig.Frame();
        }
        Assert.Equal(new[] { "-1000", "-3000", "-9000" }, rig.MoneyBookings.Select(b => b.Amount));
        Assert.All(rig.MoneyBookings, b => Assert.Equal("Up Turbo", b.Reason));
        Assert.Equal(3, up.TL);
        Assert.Equal(3, rig.Store.GetInt(Cars.All[0].KeyPrefix + Cars.TurboSuffix));
        Assert.True(rig.Prefs.SaveCount >= saves + 3);
        Assert.Equal(3, rig.Sounds.Played.Count(n => n == "Upgrade"));
        Assert.Equal(new[] { true, true, true, false, false }, up.TI.Select(m => m.Enabled));
        Assert.Equal("27000$", up.TPT.Text);

        up.UTB!.Click();
        Assert.Equal(GUPMAR.MaxText, up.TPT.Text);
        Assert.Equal(3, rig.MoneyBookings.Count);
        Assert.Equal("1000$", up.EPT.Text);

        // A restart shows the stored level.
        var again = GarageHarness.ForShop(rig.Prefs);
        Assert.Equal(3, again.Upgrades.TL);
    }

    [Fact]
    public void A_failed_or_unaffordable_upgrade_changes_nothing_and_a_purchase_counts_for_the_car_it_was_made_for()
    {
        var rig = GarageHarness.ForShop();
        var up = rig.Upgrades;
        rig.Money = "10";
        up.UEF();
        Assert.Empty(rig.MoneyBookings);

        rig.Money = "100000";
        up.UEF();
        rig.Answer(false);
        Assert.Equal(0, up.EL);

        // Buy nitro for car 0, step to car 1 before the answer: the level belongs to car 0.
        up.UNF();
        rig.Shop.NCF();
        rig.Answer(true);
        Assert.Equal(1, rig.Store.GetInt(Cars.All[0].KeyPrefix + Cars.NitroSuffix));
        Assert.Equal(0, rig.Store.GetInt(Cars.All[1].KeyPrefix + Cars.NitroSuffix));

        // The shop re-points the panel without reloading it, so its labels are not car 1's. The first press
        // reloads them for car 1 and buys nothing; the next buys at the price then shown.
        up.UNF();
        Assert.Equal(2, rig.MoneyBookings.Count);
        Assert.Equal(Cars.All[1].UpgradeBase + "$", up.NPT!.Text);
        up.UNF();
        rig.Answer(true);
        Assert.Equal(1, rig.Store.GetInt(Cars.All[1].KeyPrefix + Cars.NitroSuffix));
        Assert.Equal("-" + Cars.All[1].UpgradeBase, rig.MoneyBookings[^1].Amount);
    }
}
