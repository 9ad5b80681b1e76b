using Kavir.Vehicles;

namespace Kavir.Server.Store;

/// <summary>A ticket as the store keeps it, with the race it was started for (0 until "Start Game") and its run's state.</summary>
public sealed record RaceTicket(long Id, string UserId, ulong Seed, int Car, UpgradeLevels Levels, long CreatedAt,
    long RaceId, long RaceStartedAt, bool RacePaid, string? RunState);

/// <summary>Opening a ticket: booked with its id, or refused with the reason.</summary>
public sealed record TicketResult(Outcome Outcome, long Id, string Message);

/// <summary>A run as it is kept: its verdict, what the player sent and what the replay found.</summary>
public sealed record StoredRun(string State, string Inputs, string ClientSlip, string Slip, bool Won, long FinishMs,
    int Shifts, int PerfectShifts, string Note);

/// <summary>A player whose runs look too perfect, or whose runs were refused, for the operator to look at.</summary>
public sealed record RaceSuspect(string UserId, int Runs, int Verified, int Refused, int Shifts, int PerfectShifts);

/// <summary>The race tickets and their runs.</summary>
public interface IRaceStore
{
    /// <summary>Opens a ticket when the player's ledger has paid for the car and its levels.</summary>
    Task<TicketResult> OpenTicketAsync(string userId, int car, UpgradeLevels levels, ulong seed);
    Task<RaceTicket?> TicketAsync(long id);
    /// <summary>Keeps a ticket's run; false when the ticket has one already (or is not the player's).</summary>
    Task<bool> StoreRunAsync(long ticketId, string userId, StoredRun run);
    /// <summary>The run kept for a ticket, or null.</summary>
    Task<StoredRun?> RunAsync(long ticketId);
    /// <summary>Players with at least <paramref name="minRuns"/> runs whose up-shifts were perfect at least
    /// <paramref name="perfectShare"/> of the time, and players with refused runs; the most suspect first.</summary>
    Task<IReadOnlyList<RaceSuspect>> SuspectsAsync(int minRuns, double perfectShare, int count);
}
