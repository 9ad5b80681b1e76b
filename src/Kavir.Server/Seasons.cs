using Kavir.Vehicles;

namespace Kavir.Server;

/// <summary>
/// The best-time boards' weekly seasons: a season runs from Monday 00:00 UTC for seven days, numbered from the first
/// Monday of 2024 (season 0). When one ends the server closes it: its boards are kept as they stood and the first
/// places of each class board are paid a reward.
/// </summary>
public static class Seasons
{
    /// <summary>Monday 1 January 2024, 00:00 UTC, in Unix milliseconds: the start of season 0.</summary>
    public const long EpochMs = 1_704_067_200_000;
    public const long LengthMs = 7 * 86_400_000L;

    /// <summary>How many closed seasons' boards are kept to look at.</summary>
    public const int SeasonsKept = 10;
    /// <summary>Places of each board kept when a season closes.</summary>
    public const int PlacesKept = 100;

    /// <summary>What each rewarded place of a class board is paid, in the class's largest win prize: the first ten
    /// wins' worth, the second five, the third three.</summary>
    public static readonly IReadOnlyList<int> RewardWins = [10, 5, 3];

    /// <summary>The ledger operation a season reward is booked with.</summary>
    public const string RewardOperation = "Season Reward";

    public static long Of(long unixMs) => Math.Max(0, (unixMs - EpochMs) / LengthMs);
    public static long StartMs(long season) => EpochMs + season * LengthMs;
    public static long EndMs(long season) => StartMs(season + 1);

    /// <summary>The reward of a place (from 1) of a class board; 0 past the rewarded places.</summary>
    public static long Reward(int raceClass, int place) =>
        place >= 1 && place <= RewardWins.Count
            ? RewardWins[place - 1] * (long)RaceClasses.Cars(raceClass).Max(c => RacePrizes.For(c).Win)
            : 0;

    /// <summary>A board's name as kept: "car:N" or "class:N".</summary>
    public static string Board(bool byClass, int key) => (byClass ? "class:" : "car:") + key.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
