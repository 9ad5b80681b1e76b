using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Timing;

/// <summary>
/// The strip's timing system in the race scene: from the release it times both cars at every physics step (game
/// time, so the slip is the same at any frame rate and headless), notes the player's shifts with their engine
/// speed and rating and the nitro burnt, and once the race controller has the player over the line keeps the
/// slip in the <see cref="SlipBook"/>. The opponent's column fills in when it crosses too. It must stand after
/// the cars and the race controller in the scene, so that each physics step it sees the step they just took.
/// </summary>
public sealed class RaceRecorder : Component
{
    /// <summary>The race controller whose countdown releases the cars and whose finish keeps the slip.</summary>
    public STRCMAR? Race { get; set; }
    /// <summary>The player's car list; its selected car is the one timed.</summary>
    public StoredCarLoader? PlayerCars { get; set; }
    /// <summary>The opponent's car list; its selected car is timed as well.</summary>
    public StoredCarLoader? OpponentCars { get; set; }
    /// <summary>The catalogue the player's car list follows (its index picks the car's name and key).</summary>
    public IReadOnlyList<CarSpec> Catalogue { get; set; } = Cars.All;
    /// <summary>Start line to finish line, metres.</summary>
    public float StripLength { get; set; } = SlipMarks.QuarterMile;
    /// <summary>The race as the server checks it (scene; may be absent): its answer puts the server's slip in place of this one.</summary>
    public RaceRun? Run { get; set; }
    /// <summary>Where slips are kept; by default the game's plain preferences.</summary>
    public SlipBook? Book { get; set; }

    /// <summary>An up- or down-shift of the player, as it happened.</summary>
    public event Action<ShiftRecord>? Shifted;
    /// <summary>The slip changed: first kept when the player is over the line, again when the opponent crosses.</summary>
    public event Action<TimeSlip>? SlipChanged;

    /// <summary>The race's slip once the player has finished; null before.</summary>
    public TimeSlip? Slip { get; private set; }
    /// <summary>Best shift point of each gear of the player's car, taken at the release.</summary>
    public float[] ShiftAt { get; private set; } = Array.Empty<float>();
    /// <summary>The player's car's timer, made at the release.</summary>
    public RunTimer? PlayerTimer { get; private set; }
    /// <summary>The opponent's car's timer, made at the release.</summary>
    public RunTimer? OpponentTimer { get; private set; }

    private readonly List<ShiftRecord> shifts = new();
    /// <summary>Game time summed over the physics steps, seconds.</summary>
    private double clock;
    /// <summary>The race controller has let the cars go; the next physics step starts the run.</summary>
    private bool releaseHeard;
    /// <summary>Whether the run has started (the first physics step after the release).</summary>
    private bool released;
    /// <summary>The race controller has the player over the line; null before, else whether the player won.</summary>
    private bool? finishHeard;
    /// <summary>Whether the opponent's finish is on the kept slip.</summary>
    private bool opponentKept;
    /// <summary>The player's car at the previous physics step.</summary>
    private Sample playerPrev;
    /// <summary>The opponent's car at the previous physics step.</summary>
    private Sample opponentPrev;
    private bool hasPrev;
    /// <summary>Seconds of nitro the player has burnt.</summary>
    private float nitroSeconds;
    /// <summary>Seconds from leaving the line to the first nitro; NaN until then.</summary>
    private double nitroFrom = double.NaN;

    private readonly record struct Sample(double Time, float Distance, float Speed, int Gear, float Rpm, bool Neutral);

    /// <summary>Our handlers on the race controller's release and finish, made at the first listen.</summary>
    private RaceListener? listener;

    // Listening from creation on: a race without a countdown releases the cars in the controller's Start.
    protected override void Awake() => Listen();

    protected override void Start()
    {
        Listen();
        Book ??= new SlipBook(Services.Preferences, Log);
        if (Run != null) Run.Answered += OnRunAnswered;
    }

    /// <summary>The server's answer to the run, waiting for the slip to be kept when it comes first.</summary>
    private RaceRun? answered;

    private void OnRunAnswered(RaceRun run)
    {
        answered = run;
        if (Slip != null) TakeServersSlip();
    }

    /// <summary>
    /// The slip shown and kept is the server's: its figures (the game's own to the last digit when it verified the
    /// run), marked verified or with the server's note. A run the server did not verify does not stand as the car's
    /// best time.
    /// </summary>
    private void TakeServersSlip()
    {
        if (answered?.Slip is not { } s || Slip == null) return;
        static double? T(double v) => double.IsNaN(v) ? null : v;
        static float? S(float v) => float.IsNaN(v) ? null : v;
        var slip = Slip with
        {
            Player = Slip.Player with
            {
                SixtyFoot = T(s.SixtyFoot),
                ThreeThirty = T(s.ThreeThirty),
                Eighth = T(s.Eighth),
                EighthSpeed = S(s.EighthSpeed),
                Thousand = T(s.Thousand),
                Finish = T(s.Finish),
                TrapSpeed = S(s.TrapSpeed),
            },
            Opponent = Slip.Opponent with { Finish = T(s.OpponentFinish), TrapSpeed = S(s.OpponentTrapSpeed) },
            Won = s.Won,
            Verified = answered.Verified,
            Note = answered.Verified ? "" : answered.Note,
        };
        if (!answered.Verified && answered.HasTicket && Slip.Best)
        {
            Book?.RestoreBest(slip.CarKey, slip.StripLength, Slip.PreviousBest);
            slip = slip with { Best = false };
        }
        answered = null;
        opponentKept = true;
        Slip = slip;
        Book?.ReplaceLast(slip);
        SlipChanged?.Invoke(slip);
    }

    protected override void OnDestroy() => Listen(null);

    private void Listen() => Listen(Race);

    private void Listen(STRCMAR? race) => (listener ??= new RaceListener(OnReleased, OnFinished)).Listen(race);

    private void OnReleased() => releaseHeard = true;

    private void OnFinished(bool playerWon) => finishHeard = playerWon;

    protected override void FixedUpdate()
    {
        if (Race == null) return;
        var player = PlayerCars?.Car?.GetComponent<VehicleController>()?.Vehicle;
        var opponent = OpponentCars?.Car?.GetComponent<VehicleController>()?.Vehicle;
        if (player == null || opponent == null) return;
        clock += Time.DeltaTime;
        var p = Read(player);
        var o = Read(opponent);
        if (releaseHeard && !released)
        {
            released = true;
            var marks = new SlipMarks(StripLength);
            PlayerTimer = new RunTimer(marks);
            OpponentTimer = new RunTimer(marks);
            ShiftAt = ShiftPoints.For(player);
            // Where each car stood before this step: the run starts from there.
            if (hasPrev)
            {
                PlayerTimer.Add(playerPrev.Time, playerPrev.Distance, playerPrev.Speed);
                OpponentTimer.Add(opponentPrev.Time, opponentPrev.Distance, opponentPrev.Speed);
            }
        }
        if (released) Record(player, p, o);
        playerPrev = p;
        opponentPrev = o;
        hasPrev = true;
    }

    private Sample Read(Vehicle v) => new(clock, v.Distance, v.Speed, v.GearIndex, v.EngineRpm, v.NeutralGear);

    private void Record(Vehicle player, Sample p, Sample o)
    {
        var pt = PlayerTimer!;
        bool playerWasDone = pt.Finished;
        pt.Add(p.Time, p.Distance, p.Speed);
        OpponentTimer!.Add(o.Time, o.Distance, o.Speed);

        if (pt.Started && !playerWasDone)
        {
            double since = playerPrev.Time - pt.StartTime;
            if (p.Gear != playerPrev.Gear && !p.Neutral && !playerPrev.Neutral)
            {
                // The gear changed between the last step and this one: the engine speed at the shift is the last step's.
                bool up = p.Gear > playerPrev.Gear;
                ShiftRating? rating = up && !player.IsAutomatic && playerPrev.Gear < ShiftAt.Length
                    ? ShiftPoints.Rate(playerPrev.Rpm, ShiftAt[playerPrev.Gear], player.MaxEngineRpm)
                    : null;
                var shift = new ShiftRecord(playerPrev.Gear + 1, p.Gear + 1, playerPrev.Rpm, Math.Max(0, since), rating);
                shifts.Add(shift);
                Shifted?.Invoke(shift);
            }
            if (player.IsUsingNitro)
            {
                nitroSeconds += Time.DeltaTime;
                if (double.IsNaN(nitroFrom)) nitroFrom = Math.Max(0, since);
            }
        }

        if (Slip == null && pt.Finished && finishHeard is { } won) Keep(won);
        else if (Slip != null && !opponentKept && OpponentTimer.Finished)
        {
            opponentKept = true;
            Slip = Slip with { Opponent = OpponentRun() };
            Book?.ReplaceLast(Slip);
            SlipChanged?.Invoke(Slip);
        }
    }

    private CarRun OpponentRun() => OpponentTimer!.Result(Array.Empty<ShiftRecord>(), 0, double.NaN);

    private void Keep(bool won)
    {
        int index = PlayerCars?.SINDX ?? -1;
        var car = index >= 0 && index < Catalogue.Count ? Catalogue[index] : null;
        var slip = new TimeSlip
        {
            Car = car?.Name ?? "",
            CarKey = car?.KeyPrefix ?? PlayerCars?.Car?.Name ?? "",
            StripLength = StripLength,
            Player = PlayerTimer!.Result(shifts, nitroSeconds, nitroFrom),
            Opponent = OpponentRun(),
            Won = won,
            BestShift = ShiftAt.Length > 0 && shifts.Any(x => x.Rating != null) ? ShiftAt[0] : null,
        };
        opponentKept = OpponentTimer!.Finished;
        Slip = Book?.Add(slip) ?? slip;
        SlipChanged?.Invoke(Slip);
        if (answered != null) TakeServersSlip();
    }
}
