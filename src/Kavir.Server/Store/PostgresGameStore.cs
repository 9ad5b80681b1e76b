using System.Data;
using System.Data.Common;
using Npgsql;

namespace Kavir.Server.Store;

/// <summary>
/// The PostgreSQL store, for several server instances sharing one database. Writes run on pooled
/// connections in their own transactions; a booking locks its player's row (SELECT ... FOR UPDATE),
/// so one player's changes still happen one after another across instances.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource source;
    private readonly SemaphoreSlim[] stripes = Enumerable.Range(0, 256).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    public string Description { get; }

    protected override string Where => Description;

    public PostgresGameStore(string connectionString, GameRules rules, TimeProvider? time = null, bool background = true, bool create = true)
        : base(rules, time)
    {
        NpgsqlConnectionStringBuilder builder;
        try { builder = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (ArgumentException e) { throw new InvalidOperationException("Kavir:PostgresConnection is not a connection string: " + e.Message, e); }
        Description = $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}";
        source = NpgsqlDataSource.Create(builder.ConnectionString);
        // Bookings talk to the database synchronously inside their transaction, holding a pool thread for
        // each round trip; enough threads from the start keep a burst of them from queueing behind the
        // thread pool's slow growth.
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Math.Max(workers, Math.Min(256, builder.MaxPoolSize + Environment.ProcessorCount));
        if (wanted > workers) ThreadPool.SetMinThreads(wanted, io);
        try { Open(create); }
        catch (Exception e) when (e is NpgsqlException or System.Net.Sockets.SocketException or TimeoutException)
        {
            source.Dispose();
            throw new InvalidOperationException($"{Description}: {e.Message}", e);
        }
        catch
        {
            source.Dispose();
            throw;
        }
        if (background) StartBackground();
    }

    private void Open(bool create)
    {
        using (var c = source.OpenConnection())
        {
            if (!create && Scalar(c, null, "SELECT to_regclass(@t)::text", ("@t", Migrations.VersionTable)) is null)
                throw new InvalidOperationException($"{Description} holds no game data (a new store is made only when asked)");
            // Instances that start together migrate one at a time.
            Migrations.Apply(c, Dialect.Postgres, () =>
            {
                var tx = c.BeginTransaction();
                Exec(c, tx, "SELECT pg_advisory_xact_lock(41390001)");
                return tx;
            }, Description);
        }
    }



    protected override string LockRows => " FOR UPDATE";
    protected override string LockRowsSkipLocked => " FOR UPDATE SKIP LOCKED";

    protected override string SameText(string column, string parameter) => $"lower({column}) = lower({parameter})";

    protected override void LockName(DbConnection c, DbTransaction t, string name) =>
        Exec(c, t, "SELECT pg_advisory_xact_lock(hashtext(lower(@n)))", ("@n", name));

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            await using var c = await source.OpenConnectionAsync().ConfigureAwait(false);
            return work(c);
        }
        catch (NpgsqlException e)
        {
            throw Failed(e);
        }
    }

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            await using var c = await source.OpenConnectionAsync().ConfigureAwait(false);
            return await work(c).ConfigureAwait(false);
        }
        catch (NpgsqlException e)
        {
            throw Failed(e);
        }
    }

    private StoreException Failed(NpgsqlException e)
    {
        // No connection (or one lost) counts as unhealthy for a while; a statement's own error does not.
        NoteFailure(false, e is not PostgresException);
        return new StoreException($"{Description}: {e.Message}", e);
    }

    /// <summary>PostgreSQL has no check of its own pages and indexes to run here (its page checksums are an option of
    /// the cluster, checked as pages are read); the ledger check still runs.</summary>
    protected override IReadOnlyList<string> StructureCheck(DbConnection c, bool full) => [];

    protected override Task<bool> ProbeAsync() => ReadAsync(c => Scalar(c, null, "SELECT 1") != null);

    /// <summary>
    /// Requests about one player wait for each other here, without holding a thread or a pooled
    /// connection, instead of queueing on the player's row lock in the database.
    /// </summary>
    protected override async Task<T> WriteForAsync<T>(string key, Func<DbConnection, DbTransaction, T> work)
    {
        var gate = stripes[(uint)StringComparer.Ordinal.GetHashCode(key) % (uint)stripes.Length];
        await gate.WaitAsync().ConfigureAwait(false);
        try { return await WriteAsync(work).ConfigureAwait(false); }
        finally { gate.Release(); }
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var c = await source.OpenConnectionAsync().ConfigureAwait(false);
                await using var tx = await c.BeginTransactionAsync(IsolationLevel.ReadCommitted).ConfigureAwait(false);
                var result = work(c, tx);
                await tx.CommitAsync().ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (attempt < 3 && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                // Rolled back whole; run the transaction again.
            }
            catch (NpgsqlException e)
            {
                throw Failed(e);
            }
        }
    }

    /// <summary>A batch of device reports as one statement (the rows as arrays), one round trip instead of one a report.</summary>
    protected override Task WriteReportsAsync(List<(string, DeviceReport)> batch) => WriteAsync((c, t) =>
    {
        using var cmd = Cmd(c, t, """
            UPDATE players p SET device_model = v.m, play_time = v.pt, installer = v.i, last_seen = v.at
            FROM unnest(@u, @m, @pt, @i, @at) AS v(u, m, pt, i, at) WHERE p.user_id = v.u
            """,
            ("@u", batch.Select(b => b.Item1).ToArray()), ("@m", batch.Select(b => b.Item2.Model).ToArray()),
            ("@pt", batch.Select(b => b.Item2.PlayTime).ToArray()), ("@i", batch.Select(b => b.Item2.Installer).ToArray()),
            ("@at", batch.Select(b => b.Item2.At).ToArray()));
        return cmd.ExecuteNonQuery();
    });

    protected override ValueTask CloseAsync() => source.DisposeAsync();
}
