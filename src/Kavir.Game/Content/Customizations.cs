using System.Globalization;

namespace Kavir.Game.Content;

/// <summary>The customisations a car offers and what they cost.</summary>
public sealed record CarCustomization
{
    public bool Exhaust { get; init; } = true;
    public bool Hood { get; init; } = true;
    public bool Rims { get; init; } = true;
    public bool Roof { get; init; } = true;
    public bool Spoiler { get; init; } = true;
    public bool BodyColor { get; init; } = true;
    public bool RimColor { get; init; } = true;
    public bool Plate { get; init; } = true;
    public bool Suspension { get; init; } = true;
    /// <summary>Price of the first non-standard variant of a body part; each further variant costs one more step.</summary>
    public required int PartBase { get; init; }
    public required int ColorPrice { get; init; }
    public required int RimColorPrice { get; init; }
}

/// <summary>
/// The garage's customisation data: key suffixes, item names, prices per car (rising with the car's class),
/// plate defaults and ride heights. Which car offers what is here too: the SUV takes no spoiler.
/// </summary>
public static class Customizations
{
    /// <summary>Slot keys (after the car's key prefix) of the fitted variant of each body part.</summary>
    public const string ExhaustSlot = "SelectedExhaust", HoodSlot = "SelectedHood", RimSlot = "SelectedRing",
        RoofSlot = "SelectedRoof", SpoilerSlot = "SelectedSpoiler";
    /// <summary>Key suffixes of the body and rim colours, the plate's parts and the ride height.</summary>
    public const string BodyColorSuffix = "BodyColor", RimColorSuffix = "RingColor";
    public const string PlateTextSuffix = "PlateText", PlateNumberSuffix = "PlateNumber";
    public const string HeightSuffix = "RideHeight";
    public const string PlateDefaultText = "Tarvolin", PlateDefaultNumber = "63";

    /// <summary>Ride heights: the slider's range and default, and how far the body moves per slider unit (metres).</summary>
    public const float HeightMin = 0, HeightMax = 10, HeightDefault = 5, MetresPerHeightUnit = 0.012f;
    /// <summary>How fast the body glides to a new height.</summary>
    public const float GlideSpeed = 5;

    /// <summary>Per car, in catalogue order.</summary>
    public static readonly IReadOnlyList<CarCustomization> All = new CarCustomization[]
    {
        new() { PartBase = 300, ColorPrice = 400, RimColorPrice = 250 },
        new() { PartBase = 500, ColorPrice = 700, RimColorPrice = 400 },
        new() { PartBase = 700, ColorPrice = 900, RimColorPrice = 500, Spoiler = false },
        new() { PartBase = 1000, ColorPrice = 1300, RimColorPrice = 700 },
        new() { PartBase = 1300, ColorPrice = 1700, RimColorPrice = 900 },
        new() { PartBase = 1800, ColorPrice = 2300, RimColorPrice = 1200 },
        new() { PartBase = 2600, ColorPrice = 3200, RimColorPrice = 1700 },
        new() { PartBase = 4000, ColorPrice = 5000, RimColorPrice = 2600 },
    };

    /// <summary>The name of variant <paramref name="index"/> of a kind, unique among the car's items of that kind
    /// ("Exhaust0", "Ring2"; a rim's four wheels add "FR", "FL", "RR", "RL").</summary>
    public static string ItemName(string kind, int index, string wheel = "") => kind + index.ToString(CultureInfo.InvariantCulture) + wheel;

    /// <summary>Price of variant <paramref name="index"/>: 0 for the standard one.</summary>
    public static int Price(int car, int index) => index == 0 ? 0 : All[car].PartBase * index;

    /// <summary>A rim design is paid for one wheel at a time: a quarter of the set's price each.</summary>
    public static int WheelPrice(int car, int index) => Price(car, index) / 4;

    /// <summary>The chassis' rise over its standard ride for a slider height.</summary>
    public static float Rise(float height) => (height - HeightDefault) * MetresPerHeightUnit;
}
