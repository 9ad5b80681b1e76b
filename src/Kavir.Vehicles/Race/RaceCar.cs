namespace Kavir.Vehicles;

/// <summary>
/// One catalogue car as the race drives it: its engine, gearbox, driven wheels, the most levels an upgrade has, and
/// the race opponent's tuning in this car. The shop's side of the car (price, class, shape) lives with the game.
/// </summary>
public sealed record RaceCar
{
    public required string Name { get; init; }
    /// <summary>Horsepower: the peak of <see cref="Torque"/> over <see cref="RaceCar.EngineCurve"/> up to <see cref="EngineSpeed"/>.</summary>
    public required int Power { get; init; }
    /// <summary>Newton metres at the top of the torque curve; with the engine speed it gives <see cref="Power"/>.</summary>
    public required int Torque { get; init; }
    /// <summary>km/h.</summary>
    public required float TopSpeed { get; init; }
    /// <summary>
    /// Highest engine speed, revolutions a minute; 6900 for every car in the catalogue (the race takes 6900 to 7400),
    /// so that the race's shift light (6000, 6500, 6800 rpm and up) means the same in every car: its top band comes
    /// just below the limiter, where a gear is best changed.
    /// </summary>
    public required float EngineSpeed { get; init; }
    public required int Gears { get; init; }
    /// <summary>kg, as the shop shows it.</summary>
    public required int Mass { get; init; }
    /// <summary>"FWD", "RWD" or "AWD".</summary>
    public required string Drive { get; init; }
    /// <summary>Highest level of each upgrade.</summary>
    public required int MaxUpgrade { get; init; }
    /// <summary>What the shop asks for the car, to buy and to rent, and for the first level of an upgrade: the server
    /// reads a player's purchases in its ledger by these.</summary>
    public required int Price { get; init; }
    public required int RentPrice { get; init; }
    public required int UpgradeBase { get; init; }

    /// <summary>Price growth of each further level of turbo, engine, nitro and weight (kinds 0 to 3).</summary>
    public const int TurboGrowth = RacePrizes.TurboGrowth, EngineGrowth = RacePrizes.EngineGrowth, NitroGrowth = RacePrizes.NitroGrowth,
        WeightGrowth = RacePrizes.WeightGrowth;

    /// <summary>The growth factor of an upgrade kind (0 turbo, 1 engine, 2 nitro, 3 weight).</summary>
    public static int Growth(int kind) => kind switch { 0 => TurboGrowth, 1 => EngineGrowth, 2 => NitroGrowth, _ => WeightGrowth };

    /// <summary>The price of an upgrade level from a level: base × factor ^ level (whole numbers).</summary>
    public static long UpgradePrice(int level, int basePrice, int factor)
    {
        long power = 1;
        for (int i = 0; i < level; i++) power *= factor;
        return basePrice * power;
    }
    /// <summary>
    /// The race opponent in this car: the share of the car's torque it pulls for the middle draw of the race's random
    /// offset, and how far the whole span of draws moves it (a share of the car's torque, evenly either side).
    /// Tuned with the race bench so that a driver who shifts at the shift light wins about two races in three.
    /// </summary>
    public float OpponentShare { get; init; } = 0.9f;
    public float OpponentRange { get; init; } = 0.3f;

    /// <summary>Ratios of the first and the top gear; each gear between is the same step (a common factor) down from the one before.</summary>
    public const float FirstGear = 3.6f, TopGear = 0.72f;
    /// <summary>Bounds in rpm of every catalogue engine's maximum engine speed, so the shift light's top band is the moment to shift.</summary>
    public const float LowestMaxRpm = 6900f, HighestMaxRpm = 7400f;

    /// <summary>
    /// A sporting engine's full-throttle torque: it builds to its peak at 80 % of the maximum engine speed and eases
    /// to 90 % at the top, so power keeps rising nearly to the limiter. The shift light's top band (6800 rpm and up,
    /// 92 to 98 % of every catalogue engine's range) is where the engine pulls hardest; a gear taken at the first
    /// light drops the engine into its weak low range.
    /// </summary>
    public static readonly TorqueCurve EngineCurve = new(
        (0.10f, 0.42f), (0.30f, 0.62f), (0.50f, 0.80f), (0.65f, 0.93f), (0.80f, 1.00f), (0.90f, 0.98f), (1.00f, 0.90f));

    /// <summary>Share of the engine's torque that reaches the wheels of a race car.</summary>
    public const float DrivetrainEfficiency = 0.88f;

    /// <summary>
    /// The car's race vehicle: its engine (the catalogue's torque and engine speed, so the power the shop shows is
    /// the power raced), its gearbox (the catalogue's number of gears, spread from a short first to an overdrive top,
    /// geared so the top gear runs out at the car's top speed) and its driven wheels.
    /// </summary>
    public Vehicle Build(VehicleSettings? settings = null)
    {
        var v = new Vehicle(settings)
        {
            MaxEngineTorque = Torque,
            TorqueCurve = EngineCurve,
            MaxEngineRpm = EngineSpeed,
            MinEngineRpm = 900,
            LaunchRpm = 4000,
            TopSpeed = TopSpeed,
            DrivetrainEfficiency = DrivetrainEfficiency,
            DrivenWheels = Drive switch { "FWD" => DrivenWheels.Front, "AWD" => DrivenWheels.All, _ => DrivenWheels.Rear },
        };
        int n = Math.Max(2, Gears);
        v.Gears.Clear();
        var ratios = GearRatios(n);
        for (int i = 0; i < n; i++) v.Gears.Add(new Gear(ratios[i]));
        // The top gear reaches the maximum engine speed a little above the top speed.
        float topMs = TopSpeed / 3.6f * 1.05f;
        float wheelRpm = topMs / v.WheelRadius * 60f / (2f * MathF.PI);
        v.FinalDrive = v.MaxEngineRpm / (wheelRpm * TopGear);
        v.UpdateGearMaxSpeeds();
        return v;
    }

    /// <summary>
    /// The ratios of a gearbox of <paramref name="gears"/> gears from <see cref="FirstGear"/> to <see cref="TopGear"/>,
    /// each the same factor down from the one before. The factor is the (gears − 1)th root of top over first, found
    /// by Newton's method in plain arithmetic (a library power function may differ between machines in its last bit,
    /// and the race must not).
    /// </summary>
    public static float[] GearRatios(int gears)
    {
        int n = Math.Max(2, gears), k = n - 1;
        double target = (double)(TopGear / FirstGear), root = 1;
        for (int it = 0; it < 200; it++)
        {
            double p = 1;
            for (int j = 0; j < k - 1; j++) p *= root; // root^(k-1)
            double next = root - (p * root - target) / (k * p);
            if (next == root) break;
            root = next;
        }
        var ratios = new float[n];
        double r = 1;
        for (int i = 0; i < n; i++)
        {
            ratios[i] = i == n - 1 ? TopGear : (float)(FirstGear * r);
            r *= root;
        }
        return ratios;
    }

    /// <summary>The middle and the span of the race's random torque offset, N·m.</summary>
    private const float OffsetMean = (RaceRules.OpponentOffsetMin + RaceRules.OpponentOffsetMax) / 2f,
        OffsetSpan = RaceRules.OpponentOffsetMax - RaceRules.OpponentOffsetMin;

    /// <summary>
    /// Sets up the opponent's copy of this car so that the driver, not the draw, decides the race. The race adds a
    /// random −70 to +299 N·m to the opponent's torque setting at the release; on a 121 N·m engine that alone would
    /// run from a car that barely moves to one three times as strong. So the copy carries its torque setting on a
    /// larger scale: k times the torque with 1/k of the drivetrain share, which drives exactly as the engine it stands
    /// for (k = the offset's span over <see cref="OpponentRange"/> of the car's torque). For the middle draw it pulls
    /// <see cref="OpponentShare"/> of the car's torque, and the whole span of draws moves it by
    /// <see cref="OpponentRange"/> of it, evenly either side. It shifts by itself.
    /// </summary>
    public void SetUpOpponent(Vehicle opponent)
    {
        float k = Scale;
        opponent.MaxEngineTorque = OpponentSetting(OpponentShare) - OffsetMean;
        opponent.DrivetrainEfficiency = DrivetrainEfficiency / k;
        opponent.Gearbox = GearboxMode.Automatic;
    }

    /// <summary>The opponent's torque setting at which its copy pulls <paramref name="share"/> of the car's torque.</summary>
    public float OpponentSetting(float share) => share * Torque * Scale;

    /// <summary>The share of the car's torque the opponent's copy pulls with a given torque setting.</summary>
    public float OpponentShareOf(float setting) => setting / (Torque * Scale);

    private float Scale => OffsetSpan / (OpponentRange * Torque);
}

/// <summary>The race figures of the car catalogue, in the catalogue's order (a car's index is its place here).</summary>
public static class RaceCatalogue
{
    public static readonly IReadOnlyList<RaceCar> All = new RaceCar[]
    {
        new() { Name = "Sahra", Price = 12000, RentPrice = 1500, UpgradeBase = 500, Power = 95, Torque = 109, TopSpeed = 168, EngineSpeed = 6900, Gears = 5, Mass = 1040, Drive = "FWD", MaxUpgrade = 5, OpponentShare = 1.050f, OpponentRange = 0.178f },
        new() { Name = "Nasim", Price = 22000, RentPrice = 3000, UpgradeBase = 800, Power = 165, Torque = 189, TopSpeed = 215, EngineSpeed = 6900, Gears = 6, Mass = 1190, Drive = "RWD", MaxUpgrade = 5, OpponentShare = 0.981f, OpponentRange = 0.143f },
        new() { Name = "Kohestan", Price = 35000, RentPrice = 4500, UpgradeBase = 1100, Power = 240, Torque = 275, TopSpeed = 200, EngineSpeed = 6900, Gears = 6, Mass = 1880, Drive = "AWD", MaxUpgrade = 5, OpponentShare = 1.034f, OpponentRange = 0.157f },
        new() { Name = "Toofan", Price = 55000, RentPrice = 7000, UpgradeBase = 1500, Power = 420, Torque = 482, TopSpeed = 250, EngineSpeed = 6900, Gears = 6, Mass = 1640, Drive = "RWD", MaxUpgrade = 5, OpponentShare = 1.039f, OpponentRange = 0.265f },
        new() { Name = "Shahab", Price = 75000, RentPrice = 9500, UpgradeBase = 1800, Power = 380, Torque = 436, TopSpeed = 255, EngineSpeed = 6900, Gears = 8, Mass = 1580, Drive = "AWD", MaxUpgrade = 5, OpponentShare = 1.062f, OpponentRange = 0.256f },
        new() { Name = "Tondar GT", Price = 110000, RentPrice = 14000, UpgradeBase = 2500, Power = 520, Torque = 596, TopSpeed = 290, EngineSpeed = 6900, Gears = 7, Mass = 1560, Drive = "RWD", MaxUpgrade = 5, OpponentShare = 0.992f, OpponentRange = 0.424f },
        new() { Name = "Simorgh", Price = 180000, RentPrice = 22000, UpgradeBase = 3500, Power = 740, Torque = 849, TopSpeed = 335, EngineSpeed = 6900, Gears = 7, Mass = 1420, Drive = "AWD", MaxUpgrade = 5, OpponentShare = 1.049f, OpponentRange = 0.570f },
        new() { Name = "Kavir X", Price = 320000, RentPrice = 40000, UpgradeBase = 5000, Power = 1050, Torque = 1204, TopSpeed = 380, EngineSpeed = 6900, Gears = 8, Mass = 1380, Drive = "AWD", MaxUpgrade = 5, OpponentShare = 0.964f, OpponentRange = 0.716f },
    };
}
