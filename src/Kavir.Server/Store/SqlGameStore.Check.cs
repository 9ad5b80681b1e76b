using System.Data.Common;
using System.Globalization;
using System.Text.Json;

namespace Kavir.Server.Store;

/// <summary>A player whose ledger does not add up to the balance kept beside it.</summary>
public sealed record LedgerMismatch(string UserId, long Money, long MoneyLedger, long Fuel, long FuelLedger);

/// <summary>What a check of the store found: the database's own structure check (its first problems, or "ok"),
/// and every player whose ledger does not sum to the balance.</summary>
public sealed record CheckReport(DateTimeOffset At, string Kind, IReadOnlyList<string> Structure, long Players,
    IReadOnlyList<LedgerMismatch> Mismatches, double Seconds)
{
    public bool Ok => Structure is ["ok"] or [] && Mismatches.Count == 0;

    /// <summary>One line for the log and for /health.</summary>
    public string Summary => Ok
        ? $"ok ({Kind} check, {Players} players' ledgers sum to their balances)"
        : string.Join("; ", Structure.Where(s => s != "ok").Take(5)
            .Concat(Mismatches.Take(5).Select(m => $"player {m.UserId}: money {m.Money} but ledger {m.MoneyLedger}, fuel {m.Fuel} but ledger {m.FuelLedger}"))
            .Append(Mismatches.Count > 5 ? $"{Mismatches.Count} players in all whose ledger differs" : ""))
            .TrimEnd(';', ' ');
}

// The integrity check: the database's own check of its pages and indexes, and the ledger against the balances.
public abstract partial class SqlGameStore
{
    /// <summary>The database's own structure check: "ok" alone, or the problems it found (at most a few).</summary>
    protected abstract IReadOnlyList<string> StructureCheck(DbConnection c, bool full);

    /// <summary>Every player whose money or fuel differs from the sum of their ledger rows.</summary>
    protected static List<LedgerMismatch> LedgerMismatches(DbConnection c, out long players)
    {
        players = Convert.ToInt64(Scalar(c, null, "SELECT COUNT(*) FROM players"), CultureInfo.InvariantCulture);
        using var cmd = Cmd(c, null, """
            SELECT p.user_id, p.money, COALESCE(s.money, 0), p.fuel, COALESCE(s.fuel, 0) FROM players p
            LEFT JOIN (SELECT user_id,
                              SUM(CASE WHEN kind = 'money' THEN amount ELSE 0 END) AS money,
                              SUM(CASE WHEN kind = 'fuel' THEN amount ELSE 0 END) AS fuel
                       FROM ledger GROUP BY user_id) s ON s.user_id = p.user_id
            WHERE p.money <> COALESCE(s.money, 0) OR p.fuel <> COALESCE(s.fuel, 0)
            ORDER BY p.id
            """);
        cmd.CommandTimeout = 0;
        using var r = cmd.ExecuteReader();
        var list = new List<LedgerMismatch>();
        while (r.Read()) list.Add(new LedgerMismatch(r.GetString(0), L(r, 1), L(r, 2), L(r, 3), L(r, 4)));
        return list;
    }

    /// <summary>Runs the check on <paramref name="c"/>; <paramref name="full"/> is the database's complete check (every
    /// page and index entry), else its quick one.</summary>
    protected CheckReport Check(DbConnection c, bool full)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var structure = StructureCheck(c, full);
        var mismatches = LedgerMismatches(c, out long players);
        return new CheckReport(_time.GetUtcNow(), full ? "full" : "quick", structure, players, mismatches, started.Elapsed.TotalSeconds);
    }

    /// <summary>Checks the store (on a reading connection, beside the writes) and records what it found for /health.</summary>
    public async Task<CheckReport> CheckAsync(bool full = true)
    {
        var report = await ReadAsync(c => Check(c, full)).ConfigureAwait(false);
        await RecordCheckAsync(report).ConfigureAwait(false);
        return report;
    }

    protected Task RecordCheckAsync(CheckReport report) => SetSettingAsync(SettingKeys.LastCheck, CheckRecord(report));

    protected static string CheckRecord(CheckReport report) => JsonSerializer.Serialize(new
    {
        at = report.At.ToString("u", CultureInfo.InvariantCulture),
        kind = report.Kind,
        ok = report.Ok,
        found = report.Summary,
        seconds = Math.Round(report.Seconds, 3),
    });
}
