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
    /// <summary>How many predictions are cached.</summary>
    public int CachedRuns => cache.Count;

    public Prediction Predict(CarSpec car, UpgradeLevels levels)
    {
        var key = (car.KeyPrefix + "|" + car.Name, levels);
        if (!cache.TryGetValue(key, out var p)) cache[key] = p = Run(car, levels, Data);
        return p;
    }

    /// <summary>The ideal driver holds the nitro from this gear on.</summary>
    public const int NitroFromGear = 2;

    /// <summary>
    /// The ideal driver's shift, decided between two physics steps: up when the engine will pass the gear's shift
    /// point within the next half step (it rises by about as much each step as in the last), so the shift lands on
    /// the step nearest the point rather than up to a step beyond it.
    /// </summary>
    public static bool ShouldShift(Vehicle v, float lastRpm, float[] shiftAt) =>
        !v.IsShifting && !v.NeutralGear && v.GearIndex < shiftAt.Length
        && v.EngineRpm + 0.5f * MathF.Max(0, v.EngineRpm - lastRpm) >= shiftAt[v.GearIndex];

    /// <summary>One uncached run (the bench times this); <paramref name="shiftAt"/> replaces the best shift points (rpm per gear).</summary>
    public static Prediction Run(CarSpec car, UpgradeLevels levels, RaceSceneData data, float timeLimit = 90f, float[]? shiftAt = null)
    {
        var v = RaceCarSetup.Build(car, levels, data);
        shiftAt ??= ShiftPoints.For(v);
        var timer = new RunTimer(new SlipMarks(data.FinishDistance));
        float dt = data.Rules.Step;
        v.ThrottleInput = 1f;
        double t = 0;
        bool common = false;
        timer.Add(t, v.Distance, v.Speed);
        float lastRpm = v.EngineRpm;
        while (!timer.Finished && t < timeLimit)
        {
            if (!common && t >= data.Rules.CommonTopSpeedAfter - 1e-6) { RaceCarSetup.ApplyCommonTopSpeed(v, data); common = true; }
            if (ShouldShift(v, lastRpm, shiftAt)) v.ShiftUp();
            v.NitroInput = v.GearNumber >= NitroFromGear;
            lastRpm = v.EngineRpm;
            v.Step(dt);
            t += dt;
            timer.Add(t, v.Distance, v.Speed);
        }
        var m = timer.Marks;
        return timer.Finished
            ? new Prediction(true, timer.TimeAt(m.Finish), timer.TrapSpeed(m.FinishTrapStart, m.Finish))
            : new Prediction(false, t, v.Speed);
    }
}
