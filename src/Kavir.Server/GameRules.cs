using Kavir.Vehicles;
using Microsoft.Extensions.Configuration;

namespace Kavir.Server;

/// <summary>
/// The server's tunable rules, read from the "Kavir" section of the settings
/// (command line, environment variables, settings files).
/// </summary>
public sealed class GameRules
{
    public long StartingMoney { get; init; } = 25000;
    /// <summary>A new player's fuel: a full tank.</summary>
    public long StartingFuel { get; init; } = RacePrizes.TankCapacity;
    public long TankCapacity { get; init; } = RacePrizes.TankCapacity;
    /// <summary>
    /// Seconds after which one unit of fuel comes back by itself, up to <see cref="TankCapacity"/>; 0 turns the
    /// refill off.
    /// </summary>
    public int FuelRefillSeconds { get; init; } = RacePrizes.RefillMinutes * 60;
    /// <summary>
    /// Largest prize that one race can pay: the most the game's race sends, retries included. The race books its
    /// car's win (or loss) prize plus a random 1 to 99 that it adds again on each attempt; it retries every 4 s of
    /// game time until the server answers, and slows the game twentyfold while the server cannot be reached, so ten
    /// attempts cover an outage of about ten minutes: the largest prize of any car + 10 × 99.
    /// </summary>
    public long PrizeMax { get; init; } = RacePrizes.LargestPrize + RaceAttemptsCovered * 99;
    /// <summary>The race's prize attempts that <see cref="PrizeMax"/>'s default covers.</summary>
    public const int RaceAttemptsCovered = 10;
    /// <summary>
    /// Banknotes one unit of fuel costs; an "Increase Fuel" adds only fuel paid for at this price by "Buy Fuel".
    /// The game's fuel shop sells one unit for 1,000.
    /// </summary>
    public long FuelPrice { get; init; } = RacePrizes.FuelPrice;
    /// <summary>Smallest and largest amount of one transfer, as the game's transfer panel allows.</summary>
    public long TransferMin { get; init; } = 1000;
    public long TransferMax { get; init; } = 10000;
    /// <summary>Most banknotes one player may send, and receive, by transfers in 24 hours.</summary>
    public long TransferDailySend { get; init; } = 30000;
    public long TransferDailyReceive { get; init; } = 30000;
    /// <summary>How many rewarded-advert payments ("Free Cash") a player may take in one hour.</summary>
    public int FreeCashPerHour { get; init; } = 5;
    /// <summary>Minutes within which a transfer's credit must follow its "Donate For" debit.</summary>
    public int CreditWindowMinutes { get; init; } = 10;
    /// <summary>Experience needed to leave level L is LevelStep × L.</summary>
    public long LevelStep { get; init; } = 1000;
    /// <summary>Longest board message, as the game's board lets a player type.</summary>
    public int MessageMaxLength { get; init; } = 300;
    public int MessageIntervalSeconds { get; init; } = 5;
    public int MessageCount { get; init; } = 50;
    public int NoticeCount { get; init; } = 30;
    public int LeaderboardCount { get; init; } = 50;
    public int MaxBodyBytes { get; init; } = 16 * 1024;
    /// <summary>Largest avatar number: the game draws 16 avatars, numbered 0 to 15.</summary>
    public int MaxAvatar { get; init; } = 15;
    public string NoticeSender { get; init; } = "مدیریت کویر";
    /// <summary>
    /// Message-board sender states that a post may only claim when the operator gave the player that role
    /// ("admin role ID STATE"); comma-separated, the four special states by default.
    /// </summary>
    public IReadOnlySet<string> ReservedStates { get; init; } = new HashSet<string>(DefaultReservedStates, StringComparer.Ordinal);

    /// <summary>The board's four special sender states, reserved unless the setting names others ("" for none).</summary>
    public static readonly string[] DefaultReservedStates = ["مدیر", "پشتیبان", "ناظر", "ویژه"];
    /// <summary>
    /// Multiplies the shortest time a race can take (its countdown and the car's quickest run), before which neither
    /// its run nor its prize is accepted; 0 turns the check off, for tests that drive whole races on a fast clock.
    /// </summary>
    public double RaceTimeScale { get; init; } = 1;
    /// <summary>Multiplies every per-minute request limit of <see cref="RateLimits"/>; 0 turns them off.</summary>
    public double RateLimitScale { get; init; } = 1;
    /// <summary>
    /// Addresses of load balancers or proxies whose X-Forwarded-For header names the client (comma-separated).
    /// None by default: the client address is the connection's.
    /// </summary>
    public IReadOnlySet<string> TrustedProxies { get; init; } = new HashSet<string>(StringComparer.Ordinal);
    /// <summary>The address players reach this server by, for links the server hands out (the banner picture);
    /// empty means the address the server listens on.</summary>
    public string PublicAddress { get; init; } = "";
    /// <summary>Largest amount accepted in one booking, either sign.</summary>
    public long MaxBookingAmount { get; init; } = 1_000_000_000;
    /// <summary>
    /// Most connections the server holds open at once; further ones wait in the listen queue. 0 means the
    /// process's file limit less a reserve (an eighth, at least 512) for the database and the runtime, so an
    /// idle-connection flood cannot leave the store without a file to open.
    /// </summary>
    public long MaxConnections { get; init; }
    /// <summary>Seconds an idle kept-alive connection stays open; the game polls every second.</summary>
    public int KeepAliveSeconds { get; init; } = 20;
    /// <summary>
    /// New players one client address may add in an hour (0: no limit). Beyond it a new ID still reads the
    /// starting record but is not stored, and what would store it is answered 429, until the hour refills.
    /// </summary>
    public int NewPlayersPerHour { get; init; } = 120;
    /// <summary>Days after which a player who never registered, raced, booked or posted and was not seen is deleted
    /// (the ID starts afresh if it comes back); 0 keeps them.</summary>
    public int PlaceholderDays { get; init; } = 30;
    /// <summary>The SQLite file's largest size, in megabytes, for which the start runs the full integrity check
    /// (a quick check otherwise); 0 skips the full check at start.</summary>
    public long StartCheckMaxMegabytes { get; init; } = 128;

    /// <summary>
    /// The rules from the "Kavir" section. A value that does not parse, or lies below its smallest allowed
    /// value, stops the start: <see cref="SettingsException"/> names every such setting.
    /// </summary>
    public static GameRules From(IConfiguration config)
    {
        var read = new SettingsReader(config.GetSection("Kavir"));
        var d = new GameRules();
        var rules = new GameRules
        {
            StartingMoney = read.Long(nameof(StartingMoney), d.StartingMoney, 0),
            StartingFuel = read.Long(nameof(StartingFuel), d.StartingFuel, 0),
            TankCapacity = read.Long(nameof(TankCapacity), d.TankCapacity, 1),
            FuelRefillSeconds = read.Int(nameof(FuelRefillSeconds), d.FuelRefillSeconds, 0),
            PrizeMax = read.Long(nameof(PrizeMax), d.PrizeMax, 0),
            FuelPrice = read.Long(nameof(FuelPrice), d.FuelPrice, 1),
            TransferMin = read.Long(nameof(TransferMin), d.TransferMin, 1),
            TransferMax = read.Long(nameof(TransferMax), d.TransferMax, 1),
            TransferDailySend = read.Long(nameof(TransferDailySend), d.TransferDailySend, 0),
            TransferDailyReceive = read.Long(nameof(TransferDailyReceive), d.TransferDailyReceive, 0),
            FreeCashPerHour = read.Int(nameof(FreeCashPerHour), d.FreeCashPerHour, 0),
            CreditWindowMinutes = read.Int(nameof(CreditWindowMinutes), d.CreditWindowMinutes, 1),
            LevelStep = read.Long(nameof(LevelStep), d.LevelStep, 1),
            MessageMaxLength = read.Int(nameof(MessageMaxLength), d.MessageMaxLength, 1),
            MessageIntervalSeconds = read.Int(nameof(MessageIntervalSeconds), d.MessageIntervalSeconds, 0),
            MessageCount = read.Int(nameof(MessageCount), d.MessageCount, 1),
            NoticeCount = read.Int(nameof(NoticeCount), d.NoticeCount, 1),
            LeaderboardCount = read.Int(nameof(LeaderboardCount), d.LeaderboardCount, 1),
            MaxBodyBytes = read.Int(nameof(MaxBodyBytes), d.MaxBodyBytes, 1024),
            MaxAvatar = read.Int(nameof(MaxAvatar), d.MaxAvatar, 0),
            NoticeSender = read.Text(nameof(NoticeSender), d.NoticeSender),
            ReservedStates = read.List(nameof(ReservedStates), d.ReservedStates),
            MaxBookingAmount = read.Long(nameof(MaxBookingAmount), d.MaxBookingAmount, 1),
            RateLimitScale = read.Double(nameof(RateLimitScale), d.RateLimitScale, 0),
            RaceTimeScale = read.Double(nameof(RaceTimeScale), d.RaceTimeScale, 0),
            TrustedProxies = read.Addresses(nameof(TrustedProxies)),
            PublicAddress = read.Address(nameof(PublicAddress)),
            MaxConnections = read.Long(nameof(MaxConnections), d.MaxConnections, 0),
            KeepAliveSeconds = read.Int(nameof(KeepAliveSeconds), d.KeepAliveSeconds, 1),
            NewPlayersPerHour = read.Int(nameof(NewPlayersPerHour), d.NewPlayersPerHour, 0),
            PlaceholderDays = read.Int(nameof(PlaceholderDays), d.PlaceholderDays, 0),
            StartCheckMaxMegabytes = read.Long(nameof(StartCheckMaxMegabytes), d.StartCheckMaxMegabytes, 0),
        };
        read.Store();
        read.ThrowIfBad();
        return rules;
    }
}

/// <summary>Settings that do not parse; the message names each of them.</summary>
public sealed class SettingsException(string message) : InvalidOperationException(message);

/// <summary>Reads the "Kavir" settings, gathering every value that does not parse.</summary>
internal sealed class SettingsReader(IConfigurationSection section)
{
    private readonly List<string> bad = new();

    private string? Raw(string key) => section[key] is { } v && v.Trim().Length > 0 ? v.Trim() : null;

    private void Bad(string key, string value, string why) => bad.Add($"{section.Path}:{key} = \"{value}\" {why}");

    public long Long(string key, long def, long min, long max = long.MaxValue)
    {
        if (Raw(key) is not { } text) return def;
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
            Bad(key, text, $"is not a whole number (default {def})");
        else if (v < min) Bad(key, text, $"is below {min}");
        else if (v > max) Bad(key, text, $"is above {max}");
        else return v;
        return def;
    }

    public int Int(string key, int def, int min) => (int)Long(key, def, min, int.MaxValue);

    public string Text(string key, string def) => Raw(key) ?? def;

    public double Double(string key, double def, double min)
    {
        if (Raw(key) is not { } text) return def;
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)
            || double.IsNaN(v) || double.IsInfinity(v))
            Bad(key, text, $"is not a number (default {def.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        else if (v < min) Bad(key, text, $"is below {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        else return v;
        return def;
    }

    /// <summary>A comma-separated list of IP addresses.</summary>
    public IReadOnlySet<string> Addresses(string key)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (Raw(key) is not { } text) return set;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (System.Net.IPAddress.TryParse(part, out var ip)) set.Add(ip.ToString());
            else Bad(key, part, "is not an IP address");
        return set;
    }

    /// <summary>An absolute http or https address without a trailing slash, or "".</summary>
    public string Address(string key)
    {
        if (Raw(key) is not { } text) return "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Query.Length == 0)
            return text.TrimEnd('/');
        Bad(key, text, "is not an http or https address");
        return "";
    }

    public IReadOnlySet<string> List(string key, IReadOnlySet<string> def) =>
        section[key] is { } v
            ? new HashSet<string>(v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal)
            : def;

    /// <summary>The store settings, checked here so that a bad one is reported with the rest.</summary>
    public void Store()
    {
        if (Raw("Store") is not { } kind) return;
        switch (kind.ToLowerInvariant())
        {
            case "sqlite": break;
            case "postgres" or "postgresql":
                if (Raw("PostgresConnection") is null) bad.Add($"{section.Path}:Store is postgres but {section.Path}:PostgresConnection is not set");
                break;
            default: Bad("Store", kind, "is not sqlite or postgres"); break;
        }
    }

    public void ThrowIfBad()
    {
        if (bad.Count > 0) throw new SettingsException("settings that do not parse: " + string.Join("; ", bad));
    }
}
