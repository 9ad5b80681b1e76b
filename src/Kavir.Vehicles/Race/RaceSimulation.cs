namespace Kavir.Vehicles;

/// <summary>One up-shift or down-shift the player made: the step, the gears and the engine speed at that moment.</summary>
public readonly record struct RaceShift(int Step, int FromGear, int ToGear, float Rpm);

/// <summary>
/// The race itself, with no scene: both cars from the release to the line at fixed physics steps, the opponent's
/// driver, every random draw taken from the race's seed (the opponent's torque offset and each of its driver's
/// decisions), the player's inputs keyed by step, the finish, the winner and the slip's beams. The same seed,
/// car, levels and inputs give the same race bit for bit on every machine: nothing in its path calls a library
/// transcendental, every step is the same length and the time of step n is n steps, not a running sum.
/// The race scene drives it and draws its state, the predictor runs it with an ideal driver, and the server
/// replays a player's run with it before it pays.
/// </summary>
public sealed class RaceSimulation
{
    /// <summary>The longest race, in steps (90 s): a run that has not finished by then is over.</summary>
    public const int MaxSteps = 4500;

    private readonly RunTimer playerTimer, opponentTimer;
    private readonly List<RaceShift> shifts = new();
    private readonly List<RaceInput> inputs = new();
    /// <summary>The player's gear as the race last left it: a gear changed on the car by other means is taken as the player's shift.</summary>
    private int knownGear;
    /// <summary>The nitro as the player's inputs have set it (the simulation's own record, whatever else writes the car).</summary>
    private bool nitroOn;
    private RaceRandom random;
    private readonly int commonTopSpeedStep;
    private readonly float dt;

    // The opponent's driver: it decides every one to two seconds to ease on the brake, stop, idle or drive on.
    private int nextDecision;
    private int stopUntil = -1;
    private bool stopped;
    private float brake;
    /// <summary>Time constant in seconds of the driver's brake smoothing.</summary>
    private const float BrakeTime = 2f;

    public RaceSimulation(RaceRules rules, RaceCar car, UpgradeLevels levels, ulong seed)
    {
        Rules = rules;
        Car = car;
        Levels = levels;
        Seed = seed;
        dt = rules.Step;
        random = new RaceRandom(seed);
        OpponentOffset = random.Range(RaceRules.OpponentOffsetMin, RaceRules.OpponentOffsetMax + 1);

        Player = rules.BuildPlayerCar(car, levels);
        Player.ThrottleInput = 1f;

        Opponent = car.Build(new VehicleSettings { AutomaticGearbox = true });
        Opponent.NitroBoost = rules.NitroBoost;
        Opponent.NitroDuration = rules.NitroDuration;
        Opponent.NitroAvailable = rules.NitroAvailable;
        car.SetUpOpponent(Opponent);
        Opponent.MaxEngineTorque += OpponentOffset;
        Opponent.Mass = RaceRules.OpponentMass(levels);
        // The opponent gets the player's air drag per kilogram, so the engines and the driving decide the race.
        Opponent.DragArea *= MathF.Max(Opponent.Mass, Vehicle.MinimumMass) / MathF.Max(Player.Mass, Vehicle.MinimumMass);
        Opponent.ThrottleInput = 1f;

        commonTopSpeedStep = (int)(rules.CommonTopSpeedAfter / dt + 0.5f);
        var marks = new SlipMarks(rules.StripLength);
        playerTimer = new RunTimer(marks);
        opponentTimer = new RunTimer(marks);
        playerTimer.Add(0, Player.Distance, Player.Speed);
        opponentTimer.Add(0, Opponent.Distance, Opponent.Speed);
    }

    public RaceRules Rules { get; }
    public RaceCar Car { get; }
    public UpgradeLevels Levels { get; }
    public ulong Seed { get; }
    /// <summary>The player's car.</summary>
    public Vehicle Player { get; }
    /// <summary>The opponent's car (its own automatic gearbox; its driver is this simulation).</summary>
    public Vehicle Opponent { get; }
    /// <summary>The random offset (N·m) drawn for the opponent's torque.</summary>
    public int OpponentOffset { get; }
    /// <summary>How many steps have been run since the release.</summary>
    public int StepCount { get; private set; }
    /// <summary>Seconds since the release.</summary>
    public double Time => StepCount * (double)dt;
    /// <summary>The step in which each car crossed the line (1 = the first step); 0 while it has not.</summary>
    public int PlayerFinishStep { get; private set; }
    public int OpponentFinishStep { get; private set; }
    public bool PlayerFinished => PlayerFinishStep > 0;
    public bool OpponentFinished => OpponentFinishStep > 0;
    /// <summary>Both cars are over the line, or the race ran out of time.</summary>
    public bool Over => (PlayerFinished && OpponentFinished) || StepCount >= MaxSteps;
    /// <summary>The player reached the line first; a finish in the same step goes to the opponent.</summary>
    public bool PlayerWon => PlayerFinished && (!OpponentFinished || PlayerFinishStep < OpponentFinishStep);
    /// <summary>The player's timing beams.</summary>
    public RunTimer PlayerTimer => playerTimer;
    public RunTimer OpponentTimer => opponentTimer;
    /// <summary>The player's inputs that changed something, keyed by the step before which they took effect: the run the server replays.</summary>
    public IReadOnlyList<RaceInput> Inputs => inputs;
    /// <summary>The player's gear changes, in order.</summary>
    public IReadOnlyList<RaceShift> Shifts => shifts;
    /// <summary>A hash of every step's state so far (both cars' distance, speed, engine speed, gear and nitro).</summary>
    public ulong StateHash { get; private set; } = 14695981039346656037UL;

    /// <summary>Does what the player did, before the next step; false when it changed nothing (no gear there).</summary>
    public bool Apply(RaceAction action)
    {
        if (PlayerFinished) return false;
        switch (action)
        {
            case RaceAction.ShiftUp:
            case RaceAction.ShiftDown:
                int from = Player.GearNumber;
                float rpm = Player.EngineRpm;
                FollowGear();
                // The gearbox takes no new gear while a change is under way (a second tap of the lever does nothing).
                if (Player.IsShifting) return false;
                bool moved = action == RaceAction.ShiftUp ? Player.ShiftUp() : Player.ShiftDown();
                if (!moved) return false;
                shifts.Add(new RaceShift(StepCount, from, Player.GearNumber, rpm));
                knownGear = Player.GearIndex;
                break;
            case RaceAction.NitroOn:
                if (nitroOn) return false;
                nitroOn = true;
                break;
            case RaceAction.NitroOff:
                if (!nitroOn) return false;
                nitroOn = false;
                break;
            default:
                return false;
        }
        inputs.Add(new RaceInput(StepCount, action));
        return true;
    }

    /// <summary>
    /// Takes the nitro as a scene holds it (code or a held control on the player's car) as the player's input before
    /// the next step: a change becomes a recorded nitro input, so a replay of <see cref="Inputs"/> does the same.
    /// </summary>
    public void FollowNitro()
    {
        if (PlayerFinished) return;
        bool wanted = Player.NitroWanted;
        if (wanted != nitroOn) Apply(wanted ? RaceAction.NitroOn : RaceAction.NitroOff);
    }

    /// <summary>
    /// A gear the scene changed on the player's car itself (not through <see cref="Apply"/>) is recorded as the
    /// player's shift at this step, one input a gear, so the run replays as it was driven.
    /// </summary>
    private void FollowGear()
    {
        while (knownGear != Player.GearIndex && !PlayerFinished)
        {
            bool up = Player.GearIndex > knownGear;
            int from = knownGear + 1;
            knownGear += up ? 1 : -1;
            shifts.Add(new RaceShift(StepCount, from, knownGear + 1, Player.EngineRpm));
            inputs.Add(new RaceInput(StepCount, up ? RaceAction.ShiftUp : RaceAction.ShiftDown));
        }
    }

    /// <summary>One physics step of both cars.</summary>
    public void Step()
    {
        if (Over) return;
        FollowGear();
        int n = StepCount;
        // The race owns both cars' inputs: whatever a scene wrote into them, each step drives as a replay does.
        Player.ThrottleInput = 1f;
        Player.BrakeInput = PlayerFinished ? 1f : 0f;
        Player.NitroInput = nitroOn;
        Opponent.ThrottleInput = 1f;
        Opponent.NitroInput = false;
        Opponent.BrakeInput = brake;
        if (n == commonTopSpeedStep)
        {
            Rules.ApplyCommonTopSpeed(Player);
            Opponent.TopSpeed = Rules.CommonTopSpeed;
        }
        DriveOpponent(n);

        bool playerExternal = Player.ExternalControl, opponentExternal = Opponent.ExternalControl;
        Player.ExternalControl = Opponent.ExternalControl = true;
        Player.Step(dt);
        Opponent.Step(dt);
        Player.ExternalControl = playerExternal;
        Opponent.ExternalControl = opponentExternal;
        knownGear = Player.GearIndex;
        StepCount = n + 1;
        double t = StepCount * (double)dt;
        playerTimer.Add(t, Player.Distance, Player.Speed);
        opponentTimer.Add(t, Opponent.Distance, Opponent.Speed);
        if (!OpponentFinished && opponentTimer.Finished) OpponentFinishStep = StepCount;
        if (!PlayerFinished && playerTimer.Finished)
        {
            PlayerFinishStep = StepCount;
            // Over the line the player's foot goes to the brake.
            nitroOn = false;
            Player.NitroInput = false;
            Player.BrakeInput = 1f;
        }
        Hash(Player);
        Hash(Opponent);
    }

    /// <summary>The opponent's driver: a decision every one to two seconds, its brake eased towards it step by step.</summary>
    private void DriveOpponent(int n)
    {
        if (stopped && n >= stopUntil) stopped = false;
        if (n < nextDecision) return;
        float k = Math.Clamp(dt / BrakeTime, 0f, 1f);
        float r = random.Value();
        int wait = 0;
        if (stopped)
        {
            if (r >= 0.5f) wait = Steps(random.Range(1f, 3f));
        }
        else if (r < 0.3f) { } // drive on: the pedal is already down
        else if (r < 0.6f)
        {
            float b = random.Range(0.3f, 0.7f);
            brake = MathF.Min(brake + (b - brake) * k, b);
        }
        else if (r < 0.8f)
        {
            brake += (1 - brake) * k;
            stopped = true;
            stopUntil = n + Steps(random.Range(1f, 4f));
        }
        else brake = 0;
        Opponent.BrakeInput = brake;
        nextDecision = n + wait + Steps(random.Range(1f, 2f));
    }

    private int Steps(float seconds) => Math.Max(1, (int)(seconds / dt));

    private void Hash(Vehicle v)
    {
        ulong h = StateHash;
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.Distance));
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.Speed));
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.EngineRpm));
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.NitroAmount));
        h = Mix(h, (uint)v.GearIndex);
        StateHash = h;
    }

    private static ulong Mix(ulong h, uint value)
    {
        for (int i = 0; i < 4; i++) { h ^= (byte)(value >> (8 * i)); h *= 1099511628211UL; }
        return h;
    }

    /// <summary>The slip so far: the player's beams, the opponent's finish, who won.</summary>
    public RaceSlip Slip()
    {
        var m = playerTimer.Marks;
        return new RaceSlip
        {
            Won = PlayerWon,
            SixtyFoot = playerTimer.TimeAt(m.SixtyFoot),
            ThreeThirty = playerTimer.TimeAt(m.ThreeThirty),
            Eighth = playerTimer.TimeAt(m.Eighth),
            EighthSpeed = playerTimer.TrapSpeed(m.EighthTrapStart, m.Eighth),
            Thousand = playerTimer.TimeAt(m.Thousand),
            Finish = playerTimer.TimeAt(m.Finish),
            TrapSpeed = playerTimer.TrapSpeed(m.FinishTrapStart, m.Finish),
            OpponentFinish = opponentTimer.TimeAt(m.Finish),
            OpponentTrapSpeed = opponentTimer.TrapSpeed(m.FinishTrapStart, m.Finish),
        };
    }

    /// <summary>
    /// A whole race from the release: the inputs (in step order) are applied before their steps, until both cars are
    /// over the line or the race runs out of time.
    /// </summary>
    public static RaceSimulation Run(RaceRules rules, RaceCar car, UpgradeLevels levels, ulong seed, IReadOnlyList<RaceInput> inputs)
    {
        var race = new RaceSimulation(rules, car, levels, seed);
        int next = 0;
        while (!race.Over)
        {
            while (next < inputs.Count && inputs[next].Step <= race.StepCount) race.Apply(inputs[next++].Action);
            race.Step();
        }
        return race;
    }
}
