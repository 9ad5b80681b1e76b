using Microsoft.Extensions.Configuration;

namespace Kavir.Server;

/// <summary>
/// The server's tunable rules, read from the "Kavir" section of the settings
/// (command line, environment variables, settings files).
/// </summary>
public sealed class GameRules
{
    public long StartingMoney { get; init; } = 25000;
    public long StartingFuel { get; init; } = 5;
    public long TankCapacity { get; init; } = 10;
    /// <summary>Largest prize that one race can pay.</summary>
    public long PrizeMax { get; init; } = 2000;
    /// <summary>How many rewarded-advert payments ("Free Cash") a player may take in one hour.</summary>
    public int FreeCashPerHour { get; init; } = 5;
    /// <summary>Minutes within which a transfer's credit must follow its "Donate For" debit.</summary>
    public int CreditWindowMinutes { get; init; } = 10;
    /// <summary>Experience needed to leave level L is LevelStep × L.</summary>
    public long LevelStep { get; init; } = 1000;
    public int MessageMaxLength { get; init; } = 200;
    public int MessageIntervalSeconds { get; init; } = 5;
    public int MessageCount { get; init; } = 50;
    public int NoticeCount { get; init; } = 30;
    public int LeaderboardCount { get; init; } = 50;
    public int MaxBodyBytes { get; init; } = 16 * 1024;
    public int MaxAvatar { get; init; } = 99;
    public string NoticeSender { get; init; } = "مدیریت کویر";
    /// <summary>
    /// Message-board sender states that a post may only claim when the operator gave the player that role
    /// ("admin role ID STATE"); comma-separated, none by default.
    /// </summary>
    public IReadOnlySet<string> ReservedStates { get; init; } = new HashSet<string>(StringComparer.Ordinal);
    /// <summary>Largest amount accepted in one booking, either sign.</summary>
    public long MaxBookingAmount { get; init; } = 1_000_000_000;

    public static GameRules From(IConfiguration config)
    {
        var section = config.GetSection("Kavir");
        var defaults = new GameRules();
        long L(string key, long def) => long.TryParse(section[key], out var v) ? v : def;
        int I(string key, int def) => int.TryParse(section[key], out var v) ? v : def;
        return new GameRules
        {
            StartingMoney = Math.Max(0, L(nameof(StartingMoney), defaults.StartingMoney)),
            StartingFuel = Math.Max(0, L(nameof(StartingFuel), defaults.StartingFuel)),
            TankCapacity = Math.Max(1, L(nameof(TankCapacity), defaults.TankCapacity)),
            PrizeMax = Math.Max(0, L(nameof(PrizeMax), defaults.PrizeMax)),
            FreeCashPerHour = Math.Max(0, I(nameof(FreeCashPerHour), defaults.FreeCashPerHour)),
            CreditWindowMinutes = Math.Max(1, I(nameof(CreditWindowMinutes), defaults.CreditWindowMinutes)),
            LevelStep = Math.Max(1, L(nameof(LevelStep), defaults.LevelStep)),
            MessageMaxLength = Math.Max(1, I(nameof(MessageMaxLength), defaults.MessageMaxLength)),
            MessageIntervalSeconds = Math.Max(0, I(nameof(MessageIntervalSeconds), defaults.MessageIntervalSeconds)),
            MessageCount = Math.Max(1, I(nameof(MessageCount), defaults.MessageCount)),
            NoticeCount = Math.Max(1, I(nameof(NoticeCount), defaults.NoticeCount)),
            LeaderboardCount = Math.Max(1, I(nameof(LeaderboardCount), defaults.LeaderboardCount)),
            MaxBodyBytes = Math.Max(1024, I(nameof(MaxBodyBytes), defaults.MaxBodyBytes)),
            MaxAvatar = Math.Max(0, I(nameof(MaxAvatar), defaults.MaxAvatar)),
            NoticeSender = section[nameof(NoticeSender)] is { Length: > 0 } s ? s : defaults.NoticeSender,
            ReservedStates = new HashSet<string>(
                (section[nameof(ReservedStates)] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                StringComparer.Ordinal),
            MaxBookingAmount = Math.Max(1, L(nameof(MaxBookingAmount), defaults.MaxBookingAmount)),
        };
    }
}
