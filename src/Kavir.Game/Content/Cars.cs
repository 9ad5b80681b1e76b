using Kavir.Engine;

namespace Kavir.Game.Content;

/// <summary>One car of the catalogue: what the shop shows, what the race needs and how its upgrades are priced.</summary>
public sealed record CarSpec
{
    public required string Name { get; init; }
    public required int Price { get; init; }
    public required int RentPrice { get; init; }
    /// <summary>Horsepower: the peak of <see cref="Torque"/> over the race engine's torque curve
    /// (<see cref="Kavir.Game.Race.RaceCars.EngineCurve"/>) up to <see cref="EngineSpeed"/>.</summary>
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
    /// <summary>kg.</summary>
    public required int Mass { get; init; }
    /// <summary>"FWD", "RWD" or "AWD".</summary>
    public required string Drive { get; init; }
    public required int Cylinders { get; init; }
    /// <summary>The body class as the shop shows it.</summary>
    public required string Class { get; init; }
    /// <summary>The text under which all of the car's garage choices are stored.</summary>
    public required string KeyPrefix { get; init; }
    /// <summary>Highest level of each upgrade and the price of the first level.</summary>
    public required int MaxUpgrade { get; init; }
    public required int UpgradeBase { get; init; }
    public required CarShape Shape { get; init; }
    /// <summary>
    /// The race opponent in this car: the share of the car's torque it pulls for the middle draw of the race's random
    /// offset, and how far the whole span of draws moves it (a share of the car's torque, evenly either side).
    /// Tuned with the race bench so that a driver who shifts at the shift light wins about two races in three.
    /// </summary>
    public float OpponentShare { get; init; } = 0.9f;
    public float OpponentRange { get; init; } = 0.3f;

}

/// <summary>The car catalogue, in the order every scene keeps its car list, and the keys its choices live under.</summary>
public static class Cars
{
    /// <summary>Secure-store key of the selected car's index (the shop writes it, the race reads it).</summary>
    public const string SelectedCarKey = "SelectedCar";
    /// <summary>Secure-store key of the last purchased car's index.</summary>
    public const string LastPurchasedCarKey = "LastPurchasedCar";

    /// <summary>Key suffixes of the four upgrade levels (after the car's key prefix).</summary>
    public const string TurboSuffix = "Turbo", EngineSuffix = "Engine", NitroSuffix = "Nitro", WeightSuffix = "Weight";

    /// <summary>Price growth of each further level of turbo, engine, nitro and weight.</summary>
    public const int TurboGrowth = 2, EngineGrowth = 2, NitroGrowth = 3, WeightGrowth = 2;

    public static readonly IReadOnlyList<CarSpec> All = new CarSpec[]
    {
        new()
        {
            Name = "Sahra", Price = 12000, RentPrice = 1500, Power = 95, Torque = 109, TopSpeed = 168, EngineSpeed = 6900, Gears = 5,
            Mass = 1040, Drive = "FWD", Cylinders = 4, Class = "هاچ‌بک شهری", KeyPrefix = "Sahra_", MaxUpgrade = 5, UpgradeBase = 500,
            Shape = CarShapes.Hatchback, OpponentShare = 1.050f, OpponentRange = 0.178f,
        },
        new()
        {
            Name = "Nasim", Price = 22000, RentPrice = 3000, Power = 165, Torque = 189, TopSpeed = 215, EngineSpeed = 6900, Gears = 6,
            Mass = 1190, Drive = "RWD", Cylinders = 4, Class = "کوپه اسپرت", KeyPrefix = "Nasim_", MaxUpgrade = 5, UpgradeBase = 800,
            Shape = CarShapes.Coupe, OpponentShare = 0.981f, OpponentRange = 0.143f,
        },
        new()
        {
            Name = "Kohestan", Price = 35000, RentPrice = 4500, Power = 240, Torque = 275, TopSpeed = 200, EngineSpeed = 6900, Gears = 6,
            Mass = 1880, Drive = "AWD", Cylinders = 6, Class = "شاسی‌بلند", KeyPrefix = "Kohestan_", MaxUpgrade = 5, UpgradeBase = 1100,
            Shape = CarShapes.Suv, OpponentShare = 1.034f, OpponentRange = 0.157f,
        },
        new()
        {
            Name = "Toofan", Price = 55000, RentPrice = 7000, Power = 420, Torque = 482, TopSpeed = 250, EngineSpeed = 6900, Gears = 6,
            Mass = 1640, Drive = "RWD", Cylinders = 8, Class = "ماسل کار", KeyPrefix = "Toofan_", MaxUpgrade = 5, UpgradeBase = 1500,
            Shape = CarShapes.Muscle, OpponentShare = 1.039f, OpponentRange = 0.265f,
        },
        new()
        {
            Name = "Shahab", Price = 75000, RentPrice = 9500, Power = 380, Torque = 436, TopSpeed = 255, EngineSpeed = 6900, Gears = 8,
            Mass = 1580, Drive = "AWD", Cylinders = 6, Class = "سدان اسپرت", KeyPrefix = "Shahab_", MaxUpgrade = 5, UpgradeBase = 1800,
            Shape = CarShapes.Sedan, OpponentShare = 1.062f, OpponentRange = 0.256f,
        },
        new()
        {
            Name = "Tondar GT", Price = 110000, RentPrice = 14000, Power = 520, Torque = 596, TopSpeed = 290, EngineSpeed = 6900, Gears = 7,
            Mass = 1560, Drive = "RWD", Cylinders = 8, Class = "گرند تورر", KeyPrefix = "Tondar_", MaxUpgrade = 5, UpgradeBase = 2500,
            Shape = CarShapes.GrandTourer, OpponentShare = 0.992f, OpponentRange = 0.424f,
        },
        new()
        {
            Name = "Simorgh", Price = 180000, RentPrice = 22000, Power = 740, Torque = 849, TopSpeed = 335, EngineSpeed = 6900, Gears = 7,
            Mass = 1420, Drive = "AWD", Cylinders = 12, Class = "سوپر اسپرت", KeyPrefix = "Simorgh_", MaxUpgrade = 5, UpgradeBase = 3500,
            Shape = CarShapes.Wedge, OpponentShare = 1.049f, OpponentRange = 0.570f,
        },
        new()
        {
            Name = "Kavir X", Price = 320000, RentPrice = 40000, Power = 1050, Torque = 1204, TopSpeed = 380, EngineSpeed = 6900, Gears = 8,
            Mass = 1380, Drive = "AWD", Cylinders = 12, Class = "هایپرکار", KeyPrefix = "KavirX_", MaxUpgrade = 5, UpgradeBase = 5000,
            Shape = CarShapes.Hyper, OpponentShare = 0.964f, OpponentRange = 0.716f,
        },
    };
}
