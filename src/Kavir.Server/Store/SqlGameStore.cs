using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;

namespace Kavir.Server.Store;

/// <summary>
/// The game's rules over a SQL database. Each booking runs in one transaction that first locks the
/// player's row, so a player's changes happen one after another whatever else runs at the same time;
/// the SQLite and PostgreSQL stores supply the connections and the few phrases their SQL differs in.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    protected readonly GameRules _rules;
    protected readonly TimeProvider _time;
    private readonly ConcurrentDictionary<string, byte> known = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, DeviceReport> pendingReports = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private Task flushLoop = Task.CompletedTask;
    private long rounds;
    protected bool _disposed;

    /// <summary>Device reports are written in batches of this many rows, one transaction each.</summary>
    private const int ReportBatch = 200;

    protected sealed record DeviceReport(string Model, long PlayTime, string Installer, long At);

    protected SqlGameStore(GameRules rules, TimeProvider? time)
    {
        _rules = rules;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Starts writing device reports (and the store's own upkeep) in the background.</summary>
    protected void StartBackground() => flushLoop = Task.Run(FlushLoopAsync);

    /// <summary>Runs one write transaction; commits when <paramref name="work"/> returns normally.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work);

    /// <summary>Runs one write as the store's own operations do (for tests of the write path).</summary>
    internal Task<T> RunWriteAsync<T>(Func<DbConnection, DbTransaction, T> work) => WriteAsync(work);

    /// <summary>A write transaction about one player (or other key); the PostgreSQL store runs these one at a time per key.</summary>
    protected virtual Task<T> WriteForAsync<T>(string key, Func<DbConnection, DbTransaction, T> work) => WriteAsync(work);

    /// <summary>Runs an asynchronous read on its own connection.</summary>
    protected abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work);

    /// <summary>Runs a read on its own connection.</summary>
    protected abstract Task<T> ReadAsync<T>(Func<DbConnection, T> work);

    /// <summary>What makes a SELECT lock the rows it reads until the transaction ends.</summary>
    protected abstract string LockRows { get; }

    /// <summary>As <see cref="LockRows"/>, passing over rows that another transaction holds.</summary>
    protected abstract string LockRowsSkipLocked { get; }

    /// <summary>A comparison of <paramref name="column"/> and the parameter that ignores letter case.</summary>
    protected abstract string SameText(string column, string parameter);

    /// <summary>Keeps two transactions from taking the same new name at once.</summary>
    protected virtual void LockName(DbConnection c, DbTransaction t, string name) { }

    /// <summary>Periodic upkeep between device-report batches.</summary>
    protected virtual void Maintain() { }

    /// <summary>Closes the connections once the background work has ended.</summary>
    protected abstract ValueTask CloseAsync();

    // ---------------------------------------------------------------- helpers

    protected long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    protected static DbCommand Cmd(DbConnection c, DbTransaction? t, string sql, params (string Name, object? Value)[] ps)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach (var (name, value) in ps)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);

    protected static int Exec(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] ps)
    {
        using var cmd = Cmd(c, t, sql, ps);
        return cmd.ExecuteNonQuery();
    }

    protected static object? Scalar(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] ps)
    {
        using var cmd = Cmd(c, t, sql, ps);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    protected const string PlayerColumns = "user_id, name, money, banned, experience, avatar, fuel, login_state, fuel_refill_at";

    private static Player? ReadPlayer(DbCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        return r.Read() ? PlayerAt(r) : null;
    }

    /// <summary>The player on the reader's current row, read by <see cref="PlayerColumns"/>.</summary>
    protected static Player PlayerAt(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), L(r, 2), L(r, 3) != 0, L(r, 4), (int)L(r, 5), L(r, 6), (int)L(r, 7))
        {
            FuelRefillAt = r.IsDBNull(8) ? null : L(r, 8),
        };

    private static Player? LoadPlayer(DbConnection c, DbTransaction? t, string userId)
    {
        using var cmd = Cmd(c, t, $"SELECT {PlayerColumns} FROM players WHERE user_id = @u", ("@u", userId));
        return ReadPlayer(cmd);
    }

    /// <summary>The player, with its row locked until the transaction ends.</summary>
    private Player? LockPlayer(DbConnection c, DbTransaction t, string userId)
    {
        using var cmd = Cmd(c, t, $"SELECT {PlayerColumns} FROM players WHERE user_id = @u{LockRows}", ("@u", userId));
        return ReadPlayer(cmd);
    }

    private Player LoadOrCreate(DbConnection c, DbTransaction t, string userId)
    {
        var p = LockPlayer(c, t, userId);
        if (p != null) return Refill(c, t, p);
        long now = Now;
        int created = Exec(c, t, """
            INSERT INTO players(user_id, name, money, fuel, created_at) VALUES (@u, '', @m, @f, @now)
            ON CONFLICT (user_id) DO NOTHING
            """, ("@u", userId), ("@m", _rules.StartingMoney), ("@f", _rules.StartingFuel), ("@now", now));
        if (created == 1)
        {
            Exec(c, t, "UPDATE players SET name = @p || id WHERE user_id = @u", ("@p", Texts.DefaultNamePrefix), ("@u", userId));
            // The starting balances are ledger rows too, so the ledger always sums to the balance.
            AppendLedger(c, t, userId, "money", "Start", _rules.StartingMoney, _rules.StartingMoney, now);
            AppendLedger(c, t, userId, "fuel", "Start", _rules.StartingFuel, _rules.StartingFuel, now);
        }
        return Refill(c, t, LockPlayer(c, t, userId)!);
    }


    private async Task FlushLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(1000, stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            try
            {
                await FlushReportsAsync().ConfigureAwait(false);
                Maintain();
                if (++rounds % 30 == 0) await RefundExpiredDonationsAsync().ConfigureAwait(false);
                if (rounds % 600 == 1) await PruneAsync().ConfigureAwait(false);
                if (rounds % 60 == 7) await CloseSeasonsAsync().ConfigureAwait(false);
            }
            catch (Exception) when (!stop.IsCancellationRequested) { /* retried on the next round */ }
        }
    }

    /// <summary>One flush at a time: a flush that finds the reports taken by one still writing them waits for it, so every
    /// report buffered before the call is in the database when the call returns.</summary>
    private readonly SemaphoreSlim flushing = new(1, 1);

    /// <summary>Writes the buffered device reports, a batch per transaction so bookings slip in between.</summary>
    public async Task FlushReportsAsync()
    {
        await flushing.WaitAsync().ConfigureAwait(false);
        try { await FlushPendingReportsAsync().ConfigureAwait(false); }
        finally { flushing.Release(); }
    }

    private async Task FlushPendingReportsAsync()
    {
        // The players with reports waiting now; reports that arrive meanwhile wait for the next round.
        var batch = new List<(string, DeviceReport)>(ReportBatch);
        foreach (var key in pendingReports.Keys)
        {
            if (pendingReports.TryRemove(key, out var r)) batch.Add((key, r));
            if (batch.Count < ReportBatch) continue;
            await WriteReportsAsync(batch).ConfigureAwait(false);
            batch = new List<(string, DeviceReport)>(ReportBatch);
        }
        if (batch.Count > 0) await WriteReportsAsync(batch).ConfigureAwait(false);
    }

    /// <summary>Writes one batch of device reports in one transaction.</summary>
    protected virtual async Task WriteReportsAsync(List<(string, DeviceReport)> batch)
    {
        await WriteAsync((c, t) =>
        {
            using var cmd = Cmd(c, t, "UPDATE players SET device_model = @m, play_time = @p, installer = @i, last_seen = @at WHERE user_id = @u",
                ("@m", ""), ("@p", 0L), ("@i", ""), ("@at", 0L), ("@u", ""));
            cmd.Prepare();
            foreach (var (id, r) in batch)
            {
                cmd.Parameters["@m"].Value = r.Model;
                cmd.Parameters["@p"].Value = r.PlayTime;
                cmd.Parameters["@i"].Value = r.Installer;
                cmd.Parameters["@at"].Value = r.At;
                cmd.Parameters["@u"].Value = id;
                cmd.ExecuteNonQuery();
            }
            return 0;
        }).ConfigureAwait(false);
    }


    /// <summary>Names the database in messages: "SQLite database /path/kavir.db", "PostgreSQL database kavir on host:5432".</summary>
    protected abstract string Where { get; }

    /// <summary>A small read that fails when the database cannot serve requests.</summary>
    protected abstract Task<bool> ProbeAsync();

    private volatile string? damaged;
    private long lastFailureTicks = long.MinValue / 2;
    private long probedTicks = long.MinValue / 2;
    private volatile bool probeOk;
    private Task<bool>? probe;
    private readonly object probeLock = new();

    /// <summary>How long a good probe answers for, so that a flood of /ping does not become a flood of reads.</summary>
    private const long ProbeCacheMs = 500;
    /// <summary>How long the store counts as unhealthy after an input/output error.</summary>
    private const long FailureHoldMs = 10_000;

    /// <summary>Records a failed database operation: a damaged file stays unhealthy, an input/output error for a while.</summary>
    protected void NoteFailure(bool damaged, bool ioError)
    {
        if (damaged) this.damaged ??= "damaged";
        if (damaged || ioError) Interlocked.Exchange(ref lastFailureTicks, Environment.TickCount64);
    }

    /// <summary>Whether the database answers: no damage seen, no recent input/output error, and a read that succeeds.</summary>
    public async Task<bool> IsHealthyAsync()
    {
        if (damaged != null) return false;
        long now = Environment.TickCount64;
        if (now - Interlocked.Read(ref lastFailureTicks) < FailureHoldMs) return false;
        if (now - Interlocked.Read(ref probedTicks) < ProbeCacheMs) return probeOk;
        Task<bool> probe;
        lock (probeLock)
        {
            // One probe at a time; callers meanwhile share its answer.
            if (this.probe is null || this.probe.IsCompleted) this.probe = RunProbeAsync();
            probe = this.probe;
        }
        return await probe.ConfigureAwait(false);
    }

    private async Task<bool> RunProbeAsync()
    {
        bool ok;
        try { ok = await ProbeAsync().ConfigureAwait(false); }
        catch (Exception e) when (e is DbException or StoreException or ObjectDisposedException) { ok = false; }
        probeOk = ok;
        Interlocked.Exchange(ref probedTicks, Environment.TickCount64);
        return ok;
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        stop.Cancel();
        try { await flushLoop.ConfigureAwait(false); } catch (OperationCanceledException) { }
        try { await FlushReportsAsync().ConfigureAwait(false); } catch (Exception e) when (e is DbException or StoreException) { }
        _disposed = true;
        await CloseAsync().ConfigureAwait(false);
        stop.Dispose();
        GC.SuppressFinalize(this);
    }
}

