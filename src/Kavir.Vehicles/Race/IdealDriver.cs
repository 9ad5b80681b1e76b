namespace Kavir.Vehicles;

/// <summary>
/// A driver with perfect timing: it shifts at each gear's best shift point and holds the nitro from second gear. The
/// predictor shows its run to the player; the server takes its run in the lightest car as the quickest a car can go.
/// </summary>
public static class IdealDriver
{
    /// <summary>The ideal driver holds the nitro from this gear on.</summary>
    public const int NitroFromGear = 2;

    /// <summary>
    /// The shift, decided between two physics steps: up when the engine will pass the gear's shift point within the
    /// next half step (it rises by about as much each step as in the last), so the shift lands on the step nearest
    /// the point rather than up to a step beyond it.
    /// </summary>
    public static bool ShouldShift(Vehicle v, float lastRpm, float[] shiftAt) =>
        !v.IsShifting && !v.NeutralGear && v.GearIndex < shiftAt.Length
        && v.EngineRpm + 0.5f * MathF.Max(0, v.EngineRpm - lastRpm) >= shiftAt[v.GearIndex];

    /// <summary>
    /// Drives the player's car of <paramref name="race"/> until it is over the line or <paramref name="maxSteps"/>
    /// have passed; <paramref name="shiftAt"/> replaces the best shift points (rpm per gear). The inputs it made are
    /// added to <paramref name="inputs"/> when one is given.
    /// </summary>
    public static void Drive(RaceSimulation race, int maxSteps = RaceSimulation.MaxSteps, float[]? shiftAt = null, List<RaceInput>? inputs = null)
    {
        var v = race.Player;
        shiftAt ??= BestShiftPoints.For(v);
        float lastRpm = v.EngineRpm;
        while (!race.PlayerFinished && race.StepCount < maxSteps)
        {
            if (ShouldShift(v, lastRpm, shiftAt) && race.Apply(RaceAction.ShiftUp)) inputs?.Add(new RaceInput(race.StepCount, RaceAction.ShiftUp));
            if (v.GearNumber >= NitroFromGear && !v.NitroInput && race.Apply(RaceAction.NitroOn)) inputs?.Add(new RaceInput(race.StepCount, RaceAction.NitroOn));
            lastRpm = v.EngineRpm;
            race.Step();
        }
    }

    /// <summary>Seconds from the release to the line of the quickest run a car can make: this driver, every upgrade at its top.</summary>
    public static double QuickestRun(RaceRules rules, RaceCar car)
    {
        int top = car.MaxUpgrade;
        var race = new RaceSimulation(rules, car, new UpgradeLevels(top, top, top, top), 0);
        Drive(race);
        return race.PlayerTimer.TimeAt(race.PlayerTimer.Marks.Finish);
    }
}
