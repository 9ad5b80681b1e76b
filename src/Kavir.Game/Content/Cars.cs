using Kavir.Engine;
using Kavir.Vehicles;

namespace Kavir.Game.Content;

/// <summary>One car of the catalogue: what the shop shows, what the race needs and how its upgrades are priced.</summary>
public sealed record CarSpec
{
    public string Name => Race.Name;
    public required int Price { get; init; }
    public required int RentPrice { get; init; }
    /// <summary>The car's race figures (engine, gearbox, driven wheels, opponent tuning), shared with the server.</summary>
    public required RaceCar Race { get; init; }
    public int Power => Race.Power;
    public int Torque => Race.Torque;
    /// <summary>km/h.</summary>
    public float TopSpeed => Race.TopSpeed;
    public float EngineSpeed => Race.EngineSpeed;
    public int Gears => Race.Gears;
    /// <summary>kg.</summary>
    public int Mass => Race.Mass;
    /// <summary>"FWD", "RWD" or "AWD".</summary>
    public string Drive => Race.Drive;
    public required int Cylinders { get; init; }
    /// <summary>The body class as the shop shows it.</summary>
    public required string Class { get; init; }
    /// <summary>The text under which all of the car's garage choices are stored.</summary>
    public required string KeyPrefix { get; init; }
    /// <summary>Highest level of each upgrade and the price of the first level.</summary>
    public int MaxUpgrade => Race.MaxUpgrade;
    public required int UpgradeBase { get; init; }
    public required CarShape Shape { get; init; }
    /// <summary>The race opponent's tuning in this car (see <see cref="RaceCar.OpponentShare"/>).</summary>
    public float OpponentShare => Race.OpponentShare;
    public float OpponentRange => Race.OpponentRange;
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
            Price = 12000, RentPrice = 1500, Race = RaceCatalogue.All[0], Cylinders = 4, Class = "هاچ‌بک شهری", KeyPrefix = "Sahra_", UpgradeBase = 500,
            Shape = CarShapes.Hatchback,
        },
        new()
        {
            Price = 22000, RentPrice = 3000, Race = RaceCatalogue.All[1], Cylinders = 4, Class = "کوپه اسپرت", KeyPrefix = "Nasim_", UpgradeBase = 800,
            Shape = CarShapes.Coupe,
        },
        new()
        {
            Price = 35000, RentPrice = 4500, Race = RaceCatalogue.All[2], Cylinders = 6, Class = "شاسی‌بلند", KeyPrefix = "Kohestan_", UpgradeBase = 1100,
            Shape = CarShapes.Suv,
        },
        new()
        {
            Price = 55000, RentPrice = 7000, Race = RaceCatalogue.All[3], Cylinders = 8, Class = "ماسل کار", KeyPrefix = "Toofan_", UpgradeBase = 1500,
            Shape = CarShapes.Muscle,
        },
        new()
        {
            Price = 75000, RentPrice = 9500, Race = RaceCatalogue.All[4], Cylinders = 6, Class = "سدان اسپرت", KeyPrefix = "Shahab_", UpgradeBase = 1800,
            Shape = CarShapes.Sedan,
        },
        new()
        {
            Price = 110000, RentPrice = 14000, Race = RaceCatalogue.All[5], Cylinders = 8, Class = "گرند تورر", KeyPrefix = "Tondar_", UpgradeBase = 2500,
            Shape = CarShapes.GrandTourer,
        },
        new()
        {
            Price = 180000, RentPrice = 22000, Race = RaceCatalogue.All[6], Cylinders = 12, Class = "سوپر اسپرت", KeyPrefix = "Simorgh_", UpgradeBase = 3500,
            Shape = CarShapes.Wedge,
        },
        new()
        {
            Price = 320000, RentPrice = 40000, Race = RaceCatalogue.All[7], Cylinders = 12, Class = "هایپرکار", KeyPrefix = "KavirX_", UpgradeBase = 5000,
            Shape = CarShapes.Hyper,
        },
    };
}
