namespace Kavir.Vehicles;

/// <summary>What one race pays in a car: banknotes for a win and for a loss, before the race's random rise.</summary>
public readonly record struct RacePrize(int Win, int Loss);

/// <summary>
/// The economy's values, read by the race scene, the garage and the server alike: what a race pays in each
/// catalogue car, what fuel costs, how much the tank holds and how fast it fills by itself, and how fast upgrade
/// prices grow. Chosen with the economy bench (bench/Kavir.Bench, "economy"): a win in any car pays clearly more
/// than the unit of fuel it cost and a loss less, and each car pays enough for the next within a sitting or two.
/// </summary>
public static class RacePrizes
{
    /// <summary>The prize of each catalogue car, in the catalogue's order (a car's index is its place here).</summary>
    public static readonly IReadOnlyList<RacePrize> ByCar = new RacePrize[]
    {
        new(1_500, 400),   // Sahra
        new(1_900, 500),   // Nasim
        new(3_200, 600),   // Kohestan
        new(4_600, 700),   // Toofan
        new(6_500, 750),   // Shahab
        new(11_500, 800),  // Tondar GT
        new(24_000, 850),  // Simorgh
        new(30_000, 900),  // Kavir X
    };

    /// <summary>The prize of the car at <paramref name="car"/> in the catalogue; the first car's for an index outside it.</summary>
    public static RacePrize For(int car) => car >= 0 && car < ByCar.Count ? ByCar[car] : ByCar[0];

    /// <summary>The largest win or loss of any car: what the server's prize cap starts from.</summary>
    public static int LargestPrize => ByCar.Max(p => Math.Max(p.Win, p.Loss));

    /// <summary>The largest win and the largest loss of any car.</summary>
    public static RacePrize Largest => new(ByCar.Max(p => p.Win), ByCar.Max(p => p.Loss));

    /// <summary>Banknotes one unit of fuel costs in the fuel shop.</summary>
    public const int FuelPrice = 1000;
    /// <summary>Units of fuel the tank holds; the refill fills it this far and no further.</summary>
    public const int TankCapacity = 4;
    /// <summary>Minutes after which one unit of fuel comes back by itself.</summary>
    public const int RefillMinutes = 30;

    /// <summary>Each further level of turbo, engine, nitro and weight costs this many times the one before.</summary>
    public const int TurboGrowth = 2, EngineGrowth = 2, NitroGrowth = 3, WeightGrowth = 2;
}
