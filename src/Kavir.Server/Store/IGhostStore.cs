using Kavir.Vehicles;

namespace Kavir.Server.Store;

/// <summary>A kept verified run as a ghost: whose it is (name, avatar), and what replays it.</summary>
public sealed record GhostRun(long Id, string UserId, string Name, int Avatar, int Car, UpgradeLevels Levels, ulong Seed,
    string Inputs, string Slip, long FinishMs)
{
    /// <summary>The raced car's look text as its ticket brought it (validated then); empty when none came.</summary>
    public string Look { get; init; } = "";
}

/// <summary>The ghost a ticket's race was opened against: its run, its driver, its verified slip, and whether it was a challenge.</summary>
public sealed record TicketGhost(long Run, string UserId, RaceSlip Slip, bool Challenge);

/// <summary>One row of a best-time board: its place (from 1), the player, the time, the car it was set in, and (for
/// a closed season) the reward the place was paid.</summary>
public sealed record BestTimeRow(int Place, string UserId, string Name, int Avatar, long FinishMs, int Car, long Reward);

/// <summary>A closed season: when it was closed, how many players had a time in it, and how many rewards it paid.</summary>
public sealed record SeasonSummary(long Id, long ClosedAt, int Players, int Rewards);

/// <summary>How much the kept runs take: rows, and the bytes of their stored text (inputs, slip, levels).</summary>
public sealed record GhostStorage(long Runs, long Bytes, long BestTimes, long Tickets, long TicketBytes);

/// <summary>Verified runs kept as ghosts, the best-time boards and their seasons.</summary>
public interface IGhostStore
{
    /// <summary>
    /// A ghost for a player about to race in <paramref name="raceClass"/>: another player's kept run whose time is
    /// within each of <paramref name="widths"/> (shares of <paramref name="timeMs"/>, tried in turn) of it, never the
    /// player's own nor a banned player's; <paramref name="pick"/> chooses where in the window to look. Null when none fits.
    /// </summary>
    Task<GhostRun?> FindGhostAsync(string userId, int raceClass, long timeMs, IReadOnlyList<double> widths, ulong pick);
    /// <summary>A player's quickest kept run (in <paramref name="raceClass"/> when given); null for none or a banned player.</summary>
    Task<GhostRun?> BestRunAsync(string userId, int? raceClass);
    Task<GhostRun?> GhostRunAsync(long id);
    /// <summary>Ties a ticket whose run has not come to a ghost; false when the ticket is not the player's or has its run.</summary>
    /// <summary>Keeps the raced car's look (already validated) with a ticket whose run has not come; its ghost keeps it.</summary>
    Task SetTicketLookAsync(long ticketId, string userId, string look);
    Task<bool> AttachGhostAsync(long ticketId, string userId, GhostRun ghost, bool challenge);
    Task<TicketGhost?> TicketGhostAsync(long ticketId);
    /// <summary>Tells a challenged player how the challenge went, once per ticket.</summary>
    Task NoteChallengeAsync(long ticketId, string text, string sender);

    /// <summary>
    /// A board of <paramref name="season"/> (a car's, or a class's with each player's quickest car): the first
    /// <paramref name="top"/> places and the player's own place with <paramref name="around"/> places either side.
    /// </summary>
    Task<IReadOnlyList<BestTimeRow>> BestTimesAsync(long season, bool byClass, int key, string? userId, int top, int around);
    /// <summary>The closed seasons kept, the latest first.</summary>
    Task<IReadOnlyList<SeasonSummary>> SeasonsAsync();
    /// <summary>Closes every season that has ended and is not yet closed: keeps its boards, pays its rewards once
    /// (whichever instance gets there first), and drops the oldest archives. Returns the seasons it closed.</summary>
    Task<IReadOnlyList<long>> CloseSeasonsAsync();
    Task<GhostStorage> GhostStorageAsync();
}
