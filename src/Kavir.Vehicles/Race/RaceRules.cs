namespace Kavir.Vehicles;

/// <summary>A car's four upgrade levels: turbo, engine, nitro, weight.</summary>
public readonly record struct UpgradeLevels(int Turbo, int Engine, int Nitro, int Weight)
{
    /// <summary>The four levels added up.</summary>
    public int Sum => Turbo + Engine + Nitro + Weight;

    /// <summary>The levels with one more of a kind (0 turbo, 1 engine, 2 nitro, 3 weight).</summary>
    public UpgradeLevels Next(int kind) => kind switch
    {
        0 => this with { Turbo = Turbo + 1 },
        1 => this with { Engine = Engine + 1 },
        2 => this with { Nitro = Nitro + 1 },
        3 => this with { Weight = Weight + 1 },
        _ => this,
    };

    /// <summary>The highest of the four levels.</summary>
    public int Highest => Math.Max(Math.Max(Turbo, Engine), Math.Max(Nitro, Weight));
}

/// <summary>
/// The race's physics values in one place: the strip, the countdown, the common top speed and when it comes, the
/// nitro, the opponent's random torque offset and the physics step. The race scene, the predictor and the server all
/// race by these; <see cref="Standard"/> is the race the game plays.
/// </summary>
public sealed record RaceRules
{
    /// <summary>The race the game plays.</summary>
    public static readonly RaceRules Standard = new();

    /// <summary>Start line to finish line in metres: a quarter mile.</summary>
    public float StripLength { get; init; } = DragStrip.QuarterMile;
    /// <summary>Countdown before the release, seconds.</summary>
    public float Countdown { get; init; } = 10f;
    /// <summary>The common top speed of both cars (km/h), given <see cref="CommonTopSpeedAfter"/> after the release.</summary>
    public float CommonTopSpeed { get; init; } = 300f;
    /// <summary>Seconds after the release at which the race gives the common top speed.</summary>
    public float CommonTopSpeedAfter { get; init; } = 1f;
    public bool NitroAvailable { get; init; } = true;
    /// <summary>Manual gearbox: the player shifts with E and Q (and the on-screen buttons).</summary>
    public bool AutomaticGearbox { get; init; }
    public float NitroBoost { get; init; } = 0.5f;
    public float NitroDuration { get; init; } = 4f;
    /// <summary>The physics step, seconds.</summary>
    public float Step { get; init; } = DragStrip.Step;

    /// <summary>The random offset added to the opponent's torque at the release, N·m, both ends included.</summary>
    public const int OpponentOffsetMin = -70, OpponentOffsetMax = 299;

    /// <summary>The player car's mass for its upgrade levels: every level makes it 25 units lighter.</summary>
    public static float PlayerMass(UpgradeLevels levels) => PlayerMass(levels.Turbo, levels.Engine, levels.Nitro, levels.Weight);

    /// <summary>The player car's mass for the given levels.</summary>
    public static float PlayerMass(int turbo, int engine, int nitro, int weight) => (turbo + engine + nitro + weight) / -20f * 500f + 1000f;

    /// <summary>The opponent car's mass: as light as the player's once any one level is above 2, otherwise 800.</summary>
    public static float OpponentMass(UpgradeLevels levels) =>
        levels.Turbo > 2 || levels.Engine > 2 || levels.Nitro > 2 || levels.Weight > 2 ? PlayerMass(levels) : 800f;

    /// <summary>
    /// The player's car as the race prepares it: the catalogue car's race engine and gearbox, the race's nitro, the
    /// mass its upgrade levels give it, the limiter mode it races with (the countdown leaves the rev limiter off) and
    /// the manual gearbox. What the race does after the release (the common top speed) is <see cref="ApplyCommonTopSpeed"/>.
    /// </summary>
    public Vehicle BuildPlayerCar(RaceCar car, UpgradeLevels levels)
    {
        var v = car.Build(new VehicleSettings { AutomaticGearbox = AutomaticGearbox });
        v.NitroBoost = NitroBoost;
        v.NitroDuration = NitroDuration;
        v.NitroAvailable = NitroAvailable;
        v.Mass = PlayerMass(levels);
        v.RevLimiter = false;
        v.Gearbox = AutomaticGearbox ? GearboxMode.Automatic : GearboxMode.Manual;
        return v;
    }

    /// <summary>The race's common top speed, given to both cars <see cref="CommonTopSpeedAfter"/> after the release.</summary>
    public void ApplyCommonTopSpeed(Vehicle v)
    {
        if (v.Gears.Count > 0) v.Gears[^1].MaxSpeed = (int)CommonTopSpeed;
        v.TopSpeed = CommonTopSpeed;
    }
}
