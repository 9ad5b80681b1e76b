using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

/// <summary>The catalogue's figures against the cars the race builds from them.</summary>
public class RaceCarsTests
{
    private const float WattsPerHp = 745.7f, LbPerKg = 2.20462f;

    public static TheoryData<int> EveryCar()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Cars.All.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void TheRaceCarHasTheEngineTheShopShows(int index)
    {
        var entry = Cars.All[index];
        var car = RaceCars.Build(entry, new VehicleSettings());
        Assert.InRange(entry.EngineSpeed, RaceCar.LowestMaxRpm, RaceCar.HighestMaxRpm);
        Assert.Equal(entry.EngineSpeed, car.MaxEngineRpm);
        Assert.Equal(entry.Torque, car.MaxEngineTorque);
        Assert.Equal(entry.Power, car.PeakPower / WattsPerHp, 0.5);
        Assert.Equal(entry.Gears, car.Gears.Count);
    }

    /// <summary>
    /// Hale: ET = 5.825 (lb/hp)^(1/3) s; Huntington: ET = 6.290 (lb/hp)^(1/3) s. At the catalogue's mass, full throttle,
    /// the automatic gearbox. Those formulas assume tyres that take the power; a car that spends a good part of the
    /// run spinning its wheels (more than half a second: the 1050 HP Kavir X, and the front-driven Sahra, whose front
    /// tyres lose load as it pulls away) may run up to 3 % over Huntington's time.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryCar))]
    public void TheQuarterMileLiesInTheHaleHuntingtonBand(int index)
    {
        var entry = Cars.All[index];
        var car = RaceCars.Build(entry, new VehicleSettings());
        car.Mass = entry.Mass;
        car.ThrottleInput = 1;
        float t = 0, spinning = 0;
        while (car.Distance < DragStrip.QuarterMile)
        {
            Assert.True(t < 60, "the car reaches the line");
            car.Step(DragStrip.Step);
            t += DragStrip.Step;
            if (car.WheelSlip > 0) spinning += DragStrip.Step;
        }
        double k = Math.Cbrt(entry.Mass * LbPerKg / entry.Power);
        double margin = spinning > 0.5f ? 1.03 : 1.0;
        Assert.InRange(t, 5.825 * k, 6.290 * k * margin + DragStrip.Step);
    }
}
