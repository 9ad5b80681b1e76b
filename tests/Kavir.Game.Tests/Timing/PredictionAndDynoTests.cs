using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Timing;

public class PredictionAndDynoTests
{
    /// <summary>
    /// The prediction against the real race scene driven as the ideal driver drives: at each gear's best shift
    /// point, nitro from second gear. The slip's finish and trap speed are the
    /// headless run's, to the slip's own precision.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(3, 2, 3)]
    public void PredictionMatchesAFullRaceDrivenTheSameWay(int car, int turbo, int weight)
    {
        var levels = new UpgradeLevels(turbo, 0, 0, weight);
        var data = new RaceSceneData();
        var predicted = new RunPredictor(data).Predict(Cars.All[car], levels);
        var race = TimedRace.Load(car, data, levels);
        var shiftAt = ShiftPoints.For(RaceCarSetup.Build(Cars.All[car], levels, data));
        var slip = race.Driven(shiftAt, 2).Run(1.0 / 60);

        Assert.True(predicted.Finished);
        Assert.Equal(predicted.ElapsedTime, slip.Player.Finish!.Value, 3);
        Assert.Equal(predicted.TrapSpeed, slip.Player.TrapSpeed!.Value, 2);
        // The driver shifted where the prediction does, so every up-shift rates perfect.
        Assert.All(slip.Player.Shifts, s => Assert.Equal(ShiftRating.Perfect, s.Rating));
    }

    [Fact]
    public void PredictionIsCachedPerCarAndLevelsAndALighterCarIsQuicker()
    {
        var predictor = new RunPredictor();
        var car = Cars.All[1];
        var now = predictor.Predict(car, default);
        var lighter = predictor.Predict(car, new UpgradeLevels(0, 0, 0, 1));
        Assert.Equal(now, predictor.Predict(car, default));
        Assert.Equal(2, predictor.CachedRuns);
        Assert.True(lighter.ElapsedTime < now.ElapsedTime);
    }

    /// <summary>The dyno reads the car's own torque curve: idle to the limiter, torque = peak × curve, power = torque × ω.</summary>
    [Fact]
    public void DynoFollowsTheTorqueCurveItIsDrawnFrom()
    {
        var car = RaceCars.Build(Cars.All[3]);
        car.RevLimiter = true;
        var run = Dyno.Run(car, 50);
        Assert.Equal(car.MinEngineRpm, run[0].Rpm);
        Assert.Equal(car.MaxEngineRpm, run[^1].Rpm);
        foreach (var p in run)
        {
            float expected = car.MaxEngineTorque * car.TorqueCurve.Evaluate(p.Rpm / car.MaxEngineRpm);
            Assert.Equal(expected, p.Torque, 3);
            Assert.Equal(p.Torque * p.Rpm * 2 * MathF.PI / 60 / 1000, p.Power, 3);
        }
        var (peakTorque, peakPower) = Dyno.Peaks(Dyno.Run(car, 400));
        Assert.InRange(peakTorque.Torque, car.MaxEngineTorque * 0.999f, car.MaxEngineTorque);
        Assert.InRange(car.TorqueCurve.Evaluate(peakTorque.Rpm / car.MaxEngineRpm), 0.995f, 1f);   // where the curve peaks
        Assert.Equal(car.PeakPower / 1000f, peakPower.Power, 0);

        // With the limiter off (as the car races), the governor eases the torque out over the last 2 %.
        car.RevLimiter = false;
        var governed = Dyno.Run(car, 50);
        Assert.Equal(0f, governed[^1].Torque, 3);
        Assert.Equal(run[^3].Torque, governed[^3].Torque, 3);
    }

    /// <summary>The rating bands around a best shift point of 7000 rpm on a 7200 rpm engine.</summary>
    [Theory]
    [InlineData(7072, ShiftRating.Perfect)]   // +1 % of 7200: the top of the perfect band
    [InlineData(7073, ShiftRating.Late)]
    [InlineData(7200, ShiftRating.Late)]
    [InlineData(7000, ShiftRating.Perfect)]
    [InlineData(6748, ShiftRating.Perfect)]   // -3.5 %
    [InlineData(6747, ShiftRating.Good)]
    [InlineData(6424, ShiftRating.Good)]      // -8 %
    [InlineData(6423, ShiftRating.Early)]
    [InlineData(3000, ShiftRating.Early)]
    public void ShiftRatingBands(float rpm, ShiftRating expected) => Assert.Equal(expected, ShiftPoints.Rate(rpm, 7000, 7200));

    [Fact]
    public void BestShiftPointIsWhereTheNextGearPullsHarder()
    {
        var car = RaceCars.Build(Cars.All[1]);
        car.RevLimiter = false;
        var points = ShiftPoints.For(car);
        Assert.Equal(car.Gears.Count - 1, points.Length);
        for (int g = 0; g < points.Length; g++)
        {
            float step = car.Gears[g + 1].Ratio / car.Gears[g].Ratio;
            // Just below the point this gear still pulls harder; at it, the next one does (the governor's ease-out counted).
            float Pull(float rpm) => car.TorqueCurve.Evaluate(rpm / car.MaxEngineRpm) * Math.Clamp((car.MaxEngineRpm - rpm) / (0.02f * car.MaxEngineRpm), 0, 1);
            float below = points[g] - 20;
            Assert.True(Pull(below) * car.Gears[g].Ratio > Pull(below * step) * car.Gears[g + 1].Ratio);
            Assert.True(Pull(points[g]) * car.Gears[g].Ratio <= Pull(points[g] * step) * car.Gears[g + 1].Ratio + 1e-4f);
            Assert.InRange(points[g], car.MaxEngineRpm * 0.9f, car.MaxEngineRpm);
        }
    }
}
