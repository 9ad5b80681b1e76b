namespace Kavir.Vehicles;

/// <summary>
/// A race against another player's verified run. The ghost's car is that run replayed: its own car, levels, seed and
/// inputs through <see cref="RaceSimulation"/>, step by step beside the player's race, so it drives exactly as it
/// drove. The cars share nothing on the strip, so the player's own race is the usual one; the ghost only takes the
/// computer's place as the one to beat: the slip's opponent finish and trap speed are the ghost's, and the player wins
/// by reaching the line in less time than the ghost did (a dead heat goes to the ghost).
/// </summary>
public sealed class GhostRace
{
    /// <summary>The ghost's own race replayed; its <see cref="RaceSimulation.Player"/> is the car drawn as the opponent.</summary>
    public RaceSimulation Ghost { get; }
    private readonly IReadOnlyList<RaceInput> inputs;
    private int next;

    public GhostRace(RaceRules rules, int car, UpgradeLevels levels, ulong seed, IReadOnlyList<RaceInput> inputs)
    {
        Ghost = new RaceSimulation(rules, RaceCatalogue.All[car], levels, seed);
        this.inputs = inputs;
    }

    /// <summary>One physics step of the ghost's race, with the inputs recorded for it applied first.</summary>
    public void Step()
    {
        if (Ghost.Over) return;
        while (next < inputs.Count && inputs[next].Step <= Ghost.StepCount) Ghost.Apply(inputs[next++].Action);
        Ghost.Step();
    }

    /// <summary>Steps the ghost until its race has run <paramref name="steps"/> steps (or is over).</summary>
    public void StepTo(int steps)
    {
        while (Ghost.StepCount < steps && !Ghost.Over) Step();
    }

    /// <summary>The ghost car's distance from the line (m), for drawing it.</summary>
    public float Distance => Ghost.Player.Distance;

    /// <summary>The player's slip against a ghost whose verified slip is <paramref name="ghost"/>.</summary>
    public static RaceSlip Against(RaceSlip own, RaceSlip ghost) => own with
    {
        OpponentFinish = ghost.Finish,
        OpponentTrapSpeed = ghost.TrapSpeed,
        Won = !double.IsNaN(own.Finish) && (double.IsNaN(ghost.Finish) || own.Finish < ghost.Finish),
    };
}
