namespace Kavir.Vehicles;

/// <summary>
/// The race classes the best-time boards and the ghost search group cars by: cars of like pace race each other. Two
/// catalogue cars a class, in the catalogue's order of price and pace: D (Sahra, Nasim), C (Kohestan, Toofan),
/// B (Shahab, Tondar GT), A (Simorgh, Kavir X).
/// </summary>
public static class RaceClasses
{
    /// <summary>The classes' letters, slowest first; a class's number is its place here.</summary>
    public static readonly IReadOnlyList<string> Letters = ["D", "C", "B", "A"];

    public static int Count => Letters.Count;

    /// <summary>The class of the car at <paramref name="car"/> in the catalogue.</summary>
    public static int Of(int car) => Math.Clamp(car / 2, 0, Letters.Count - 1);

    /// <summary>The catalogue cars of a class.</summary>
    public static IEnumerable<int> Cars(int raceClass) =>
        Enumerable.Range(0, RaceCatalogue.All.Count).Where(c => Of(c) == raceClass);
}
