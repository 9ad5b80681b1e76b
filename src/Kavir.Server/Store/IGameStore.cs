namespace Kavir.Server.Store;

/// <summary>A database operation failed; the message names the database (its file, or its host and name).</summary>
public sealed class StoreException(string message, Exception inner) : InvalidOperationException(message, inner);

/// <summary>A player as the server keeps it.</summary>
public sealed record Player(
    string UserId, string Name, long Money, bool Banned, long Experience, int Avatar, long Fuel, int LoginState)
{
    /// <summary>When the fuel refill's current period began (Unix milliseconds); null while the tank is full.</summary>
    public long? FuelRefillAt { get; init; }
}

public enum Outcome
{
    /// <summary>The change was booked.</summary>
    Booked,
    /// <summary>Accepted, but nothing was due (a repeated or race-less prize).</summary>
    NothingDue,
    /// <summary>The money or fuel would go below zero, the tank is full, or there is nothing to pay: 409.</summary>
    Refused,
    /// <summary>"Start Game" with too little fuel: answered 200 with a message, nothing booked.</summary>
    NoFuel,
    /// <summary>The player is banned: 403.</summary>
    Banned,
    /// <summary>The amount's sign does not suit the reason: 400.</summary>
    WrongSign,
    /// <summary>A limit per time was reached: 429.</summary>
    Limited,
    /// <summary>Only a registered player may do this: 403.</summary>
    NotRegistered,
}

public sealed record BookingResult(Outcome Outcome, long Amount, long Balance, string Message);

public enum NameOutcome { Ok, InUse, Banned }

public enum GiftOutcome { Accepted, Invalid, AlreadyUsed, Exhausted, Banned }

public sealed record GiftResult(GiftOutcome Outcome, long Value);

public enum CreditOutcome { Credited, NoTransfer, NoPlayer, Refunded, RecipientBanned }

public enum PostOutcome { Posted, UnknownPlayer, Banned, TooFast, StateNotAllowed }

public sealed record BoardMessage(string Name, string Text, string TimeOfDay, string State, int Logo);

public sealed record Notice(string Target, string Date, string Text, string Sender);

public sealed record LeaderRow(int Rank, string Name, long Money, int Avatar);

/// <summary>The reports of one reported name: how many, by how many reporters, the latest, and the player who has
/// that name now (null when none has).</summary>
public sealed record ReportSummary(string Reported, int Reports, int Reporters, DateTime Last, string? UserId, bool Banned,
    IReadOnlyList<string> LatestReporters);

public sealed record DeviceInfo(string Model, long PlayTime, string Installer, DateTimeOffset LastSeen);

public sealed record LedgerEntry(long Id, string Kind, string? Operation, long Amount, long BalanceAfter, DateTimeOffset Time);

/// <summary>
/// The game's storage. Every operation that changes money or fuel is one transaction that updates
/// the balance and appends a ledger row; the booking rules run inside that transaction.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    Task<Player?> FindPlayerAsync(string userId);
    /// <summary>The player, created with the starting money and fuel when the id is new.</summary>
    Task<Player> GetOrCreatePlayerAsync(string userId);
    /// <summary>Seconds until the player's next unit of fuel comes back by itself; 0 when none is coming.</summary>
    long SecondsToNextFuel(Player p);
    /// <summary>Whether the player is stored (without a database read when it is known to be).</summary>
    Task<bool> PlayerExistsAsync(string userId);
    /// <summary>Makes sure the player exists (created as by <see cref="GetOrCreatePlayerAsync"/>).</summary>
    Task EnsurePlayerAsync(string userId);
    /// <summary>Records the latest device report of a known player; may be written a moment later.</summary>
    void ReportDevice(string userId, string model, long playTime, string installer);
    /// <summary>The last device report written for the player, or null.</summary>
    Task<DeviceInfo?> DeviceAsync(string userId);
    /// <summary>Writes the device reports still waiting.</summary>
    Task FlushReportsAsync();

    Task<BookingResult> BookMoneyAsync(string userId, long amount, string? operation);
    Task<BookingResult> BookFuelAsync(string userId, long amount, string? operation);

    Task<NameOutcome> RegisterAsync(string userId, string name, int avatar);
    Task<NameOutcome> RenameAsync(string userId, string name);

    Task<GiftResult> RedeemGiftAsync(string userId, string code);
    Task AddGiftCodeAsync(string code, long amount, int? uses);

    /// <summary>Credits a transfer's recipient against a matching, unconsumed "Donate For" debit.</summary>
    Task<CreditOutcome> CreditAsync(string recipientId, long amount);
    /// <summary>1 when the player has at least the amount, 0 when not, -1 for an unknown player.</summary>
    Task<int> CheckBalanceAsync(string userId, long amount);

    /// <summary>Posts to the board. A state named in <paramref name="reserved"/> is only for players given that role.</summary>
    Task<PostOutcome> PostMessageAsync(string userId, string text, string state, IReadOnlySet<string> reserved);
    Task<IReadOnlyList<BoardMessage>> RecentMessagesAsync(int count);
    Task AddNoticeAsync(string target, string text, string sender);
    Task<IReadOnlyList<Notice>> NoticesAsync(int count);
    Task<IReadOnlyList<LeaderRow>> LeaderboardAsync(int count);
    Task AddReportAsync(string reporting, string reported);
    Task<int> CountReportsAsync();
    /// <summary>The most reported names first (then the most recently reported).</summary>
    Task<IReadOnlyList<ReportSummary>> ReportsAsync(int count);

    Task<string?> GetSettingAsync(string key);
    Task SetSettingAsync(string key, string value);

    Task<bool> SetBannedAsync(string userId, bool banned);
    /// <summary>Gives a player a board role (a reserved sender state), or takes it away with null.</summary>
    Task<bool> SetRoleAsync(string userId, string? role);
    /// <summary>Gives back to their senders the transfers whose credit never came within the window.</summary>
    Task<int> RefundExpiredDonationsAsync();
    Task<IReadOnlyList<LedgerEntry>> LedgerAsync(string userId, int count);
    Task<bool> IsHealthyAsync();
    /// <summary>Checks the database's structure (full or quick) and every player's ledger against the balance;
    /// the report is kept for /health.</summary>
    Task<CheckReport> CheckAsync(bool full = true);
}
