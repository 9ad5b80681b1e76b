using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Timing;

/// <summary>The predicted run of a car: elapsed time and trap speed (m/s) at the finish; not finished within the limit when <see cref="Finished"/> is false.</summary>
public readonly record struct Prediction(bool Finished, double ElapsedTime, float TrapSpeed);

/// <summary>
/// Predicts a car's time down the strip from a headless run of the race simulation with an ideal driver: it
/// shifts at each gear's best shift point and holds the nitro from second gear, timed by the same beams as the
/// slip. Runs are cached per car and upgrade levels, so pointing at an upgrade twice costs nothing.
/// </summary>
public sealed class RunPredictor(RaceSceneData data)
{
    /// <summary>The predictions made, by car key and upgrade levels.</summary>
    private readonly Dictionary<(string, UpgradeLevels), Prediction> cache = new();

    public RunPredictor() : this(new RaceSceneData()) { }

    /// <summary>The race's values the runs are made with.</summary>
    public RaceSceneData Data { get; } = data;
    public int CachedRuns => cache.Count;

    public Prediction Predict(CarSpec car, UpgradeLevels levels)
    {
        var key = (car.KeyPrefix + "|" + car.Name, levels);
        if (!cache.TryGetValue(key, out var p)) cache[key] = p = Run(car, levels, Data);
        return p;
    }

    /// <summary>The ideal driver holds the nitro from this gear on.</summary>
    public const int NitroFromGear = IdealDriver.NitroFromGear;

    /// <summary>The ideal driver's shift (see <see cref="IdealDriver.ShouldShift"/>).</summary>
    public static bool ShouldShift(Vehicle v, float lastRpm, float[] shiftAt) => IdealDriver.ShouldShift(v, lastRpm, shiftAt);

    /// <summary>One uncached run (the bench times this); <paramref name="shiftAt"/> replaces the best shift points (rpm per gear).</summary>
    public static Prediction Run(CarSpec car, UpgradeLevels levels, RaceSceneData data, float timeLimit = 90f, float[]? shiftAt = null)
    {
        // The race simulation itself, driven by the ideal driver; its seed only moves the opponent, which is not read.
        var race = new RaceSimulation(data.Rules, car.Race, levels, seed: 0);
        var v = race.Player;
        IdealDriver.Drive(race, (int)MathF.Min(RaceSimulation.MaxSteps, timeLimit / data.Rules.Step), shiftAt);
        var timer = race.PlayerTimer;
        var m = timer.Marks;
        return race.PlayerFinished
            ? new Prediction(true, timer.TimeAt(m.Finish), timer.TrapSpeed(m.FinishTrapStart, m.Finish))
            : new Prediction(false, race.Time, v.Speed);
    }
}
