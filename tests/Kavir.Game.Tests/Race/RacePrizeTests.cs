using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

/// <summary>What a race pays: the car raced picks its row of the prize table, and the table keeps the economy's promises.</summary>
public class RacePrizeTests
{
    [Fact]
    public void The_race_pays_the_prize_of_the_car_raced()
    {
        var seen = new HashSet<(int, int)>();
        for (int car = 0; car < Cars.All.Count; car++)
        {
            var prefs = new MemoryPreferences();
            new ENMS(prefs).SetInt(Cars.SelectedCarKey, car);
            var (rt, _) = RaceSceneTests.Load(prefs);
            var race = rt.FindObjectOfType<STRCMAR>()!;
            var row = RacePrizes.For(car);
            Assert.Equal(new[] { row.Win, row.Loss }, race.RWD);
            seen.Add((row.Win, row.Loss));
        }
        Assert.Equal(Cars.All.Count, seen.Count); // every car has a row of its own
    }

    [Fact]
    public void Every_car_has_a_row_a_win_pays_more_than_its_fuel_and_a_loss_less_and_a_better_car_pays_more()
    {
        Assert.Equal(Cars.All.Count, RacePrizes.ByCar.Count);
        Assert.Equal(RaceCatalogue.All.Count, RacePrizes.ByCar.Count);
        for (int car = 0; car < RacePrizes.ByCar.Count; car++)
        {
            var p = RacePrizes.ByCar[car];
            // The random rise of an attempt (1 to 99) is on top: a win clears the fuel by more than that.
            Assert.True(p.Win >= RacePrizes.FuelPrice + 100, $"car {car}: a win of {p.Win} does not clearly beat the fuel");
            Assert.True(p.Loss + 99 < RacePrizes.FuelPrice, $"car {car}: a loss of {p.Loss} pays for its fuel");
            if (car > 0) Assert.True(p.Win > RacePrizes.ByCar[car - 1].Win, $"car {car} wins no more than the car before");
        }
        // An index outside the catalogue (a damaged store) races the first car, and pays its prize.
        Assert.Equal(RacePrizes.ByCar[0], RacePrizes.For(-1));
        Assert.Equal(RacePrizes.ByCar[0], RacePrizes.For(RacePrizes.ByCar.Count));
    }
}
