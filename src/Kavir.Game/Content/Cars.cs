using Kavir.Engine;
using Kavir.Vehicles;

namespace Kavir.Game.Content;

/// <summary>One car of the catalogue: what the shop shows, what the race needs and how its upgrades are priced.</summary>
public sealed record CarSpec
{
    public string Name => Race.Name;
    public int Price => Race.Price;
    public int RentPrice => Race.RentPrice;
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
    public int UpgradeBase => Race.UpgradeBase;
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
    public const int TurboGrowth = RaceCar.TurboGrowth, EngineGrowth = RaceCar.EngineGrowth, NitroGrowth = RaceCar.NitroGrowth, WeightGrowth = RaceCar.WeightGrowth;

    public static readonly IReadOnlyList<CarSpec> All = new CarSpec[]
    {
        new()
        {
            Race = RaceCatalogue.All[0], Cylinders = 4, Class = "هاچ‌بک شهری", KeyPrefix = "Sahra_",
            Shape = CarShapes.Hatchback,
        },
        new()
        {
            Race = RaceCatalogue.All[1], Cylinders = 4, Class = "کوپه اسپرت", KeyPrefix = "Nasim_",
            Shape = CarShapes.Coupe,
        },
        new()
        {
            Race = RaceCatalogue.All[2], Cylinders = 6, Class = "شاسی‌بلند", KeyPrefix = "Kohestan_",
            Shape = CarShapes.Suv,
        },
        new()
        {
            Race = RaceCatalogue.All[3], Cylinders = 8, Class = "ماسل کار", KeyPrefix = "Toofan_",
            Shape = CarShapes.Muscle,
        },
        new()
        {
            Race = RaceCatalogue.All[4], Cylinders = 6, Class = "سدان اسپرت", KeyPrefix = "Shahab_",
            Shape = CarShapes.Sedan,
        },
        new()
        {
            Race = RaceCatalogue.All[5], Cylinders = 8, Class = "گرند تورر", KeyPrefix = "Tondar_",
            Shape = CarShapes.GrandTourer,
        },
        new()
        {
            Race = RaceCatalogue.All[6], Cylinders = 12, Class = "سوپر اسپرت", KeyPrefix = "Simorgh_",
            Shape = CarShapes.Wedge,
        },
        new()
        {
            Race = RaceCatalogue.All[7], Cylinders = 12, Class = "هایپرکار", KeyPrefix = "KavirX_",
            Shape = CarShapes.Hyper,
        },
    };
}
