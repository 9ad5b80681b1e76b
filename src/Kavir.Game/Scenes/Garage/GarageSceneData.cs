using Kavir.Game.Content;

namespace Kavir.Game.Scenes;

/// <summary>
/// The garage scene's data: every value its components treat as set with the scene (the race's fuel cost, the
/// fuel shop's values, the upgrade price growth, store keys) and its texts. Like the race's
/// <see cref="RaceSceneData"/>, the scene is built from one of these; tests build it with changed values.
/// </summary>
public sealed record GarageSceneData
{
    /// <summary>Fuel a race costs, a decimal integer.</summary>
    public string RaceFuelCost { get; init; } = "1";

    /// <summary>Least money to buy fuel.</summary>
    public int FuelLeastMoney { get; init; } = Kavir.Vehicles.RacePrizes.FuelPrice;
    /// <summary>Fuel units the tank holds; the server's rules hold the same number (a test ties them).</summary>
    public int TankCapacity { get; init; } = Kavir.Vehicles.RacePrizes.TankCapacity;
    /// <summary>Price of one fuel purchase in banknotes.</summary>
    public int FuelPrice { get; init; } = Kavir.Vehicles.RacePrizes.FuelPrice;
    /// <summary>Minutes after which the server gives back one unit of fuel; the server's rules hold the same number.</summary>
    public int RefillMinutes { get; init; } = Kavir.Vehicles.RacePrizes.RefillMinutes;
    /// <summary>What a race pays in the starter car, for the new player's line.</summary>
    public Kavir.Vehicles.RacePrize StarterPrize { get; init; } = Kavir.Vehicles.RacePrizes.For(0);

    /// <summary>The line a new player is shown once: what a race costs, how the tank fills, what fuel costs and what
    /// the starter car's races pay.</summary>
    public string EconomyIntroText
    {
        get
        {
            var n = System.Globalization.CultureInfo.InvariantCulture;
            string N0(int v) => v.ToString("N0", n);
            return $"هر مسابقه {RaceFuelCost} درجه بنزین می‌خواهد. بنزین هر {RefillMinutes} دقیقه یک درجه خودش پر می‌شود تا {TankCapacity} درجه، " +
                   $"و هر درجه در پمپ بنزین {N0(FuelPrice / Math.Max(1, FuelUnits))} اسکناس است. برد با {Cars.All[0].Name} {N0(StarterPrize.Win)} و باخت " +
                   $"{N0(StarterPrize.Loss)} اسکناس جایزه دارد؛ ماشین بهتر، جایزه‌ی بیشتر.";
        }
    }

    /// <summary>Fuel units one purchase adds.</summary>
    public int FuelUnits { get; init; } = 1;

    /// <summary>The fuel shop's values in the order its component takes them: least money, tank capacity, price,
    /// units per purchase.</summary>
    public IReadOnlyList<string> FuelShopValues =>
        new[] { FuelLeastMoney, TankCapacity, FuelPrice, FuelUnits }.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Price growth of each upgrade level: turbo, engine, nitro, weight.</summary>
    public int TurboGrowth { get; init; } = Cars.TurboGrowth;
    public int EngineGrowth { get; init; } = Cars.EngineGrowth;
    public int NitroGrowth { get; init; } = Cars.NitroGrowth;
    public int WeightGrowth { get; init; } = Cars.WeightGrowth;

    /// <summary>Name of the registered flag in the secure store.</summary>
    public string RegisteredKey { get; init; } = DefaultRegisteredKey;
    public const string DefaultRegisteredKey = "IsRegistered";

    /// <summary>Seconds between the opponent pictures of the search panel.</summary>
    public float SearchPictureInterval { get; init; } = 0.4f;

    /// <summary>The login state the profile service starts with: 3, not yet known, so registration waits for the
    /// first record.</summary>
    public int UnknownLogin { get; init; } = 3;

    public GarageTexts Texts { get; init; } = new();
    /// <summary>The social panels' values and texts.</summary>
    public Social.SocialSceneData Social { get; init; } = new();
}
