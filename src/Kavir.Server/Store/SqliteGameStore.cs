using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Kavir.Server.Store;

/// <summary>
/// The SQLite store: one database file in WAL mode with synchronous=FULL, so an acknowledged booking
/// survives a power loss. All writes of this process go through one connection on one writer task:
/// the writes waiting at that moment run together in one transaction, each inside its own savepoint
/// (a failing one is undone alone), and are acknowledged after that transaction's single flush to disk.
/// The WAL stays small under sustained load: a side connection copies it back into the database
/// (a passive checkpoint, beside the writes) four times a second, and every few hundred commits the
/// writer itself resets it (a TRUNCATE checkpoint, which then has little left to copy). Reads use
/// pooled connections and run beside the writer.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string FileName = "kavir.db";

    /// <summary>Most writes run in one transaction.</summary>
    private const int MaxBatch = 256;
    /// <summary>A checkpoint runs after this many commits, or sooner when the WAL has grown past <see cref="CheckpointBytes"/>.</summary>
    private const int CheckpointCommits = 500;
    private const long CheckpointBytes = 8L << 20;
    /// <summary>The side connection's passive checkpoints start above this WAL size.</summary>
    private const long SideCheckpointBytes = 1L << 20;
    /// <summary>What the WAL file is cut back to after a checkpoint.</summary>
    private const long JournalSizeLimit = 32L << 20;
    /// <summary>How long the start waits for another program's lock on the file.</summary>
    private const int LockWaitSeconds = 30;

    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly Channel<Work> queue = Channel.CreateUnbounded<Work>();
    private readonly Task writerLoop;
    private int commitsSinceCheckpoint;
    private readonly SqliteConnection? sideCheckpointer;
    private readonly CancellationTokenSource stopSide = new();
    private readonly Task sideLoop = Task.CompletedTask;
    private long lastCheckpointTicks = Environment.TickCount64;

    public string DatabasePath { get; }

    protected override string Where => "SQLite database " + DatabasePath;

    /// <summary>Checkpoints run so far, and the largest WAL size seen before one (for the load bench).</summary>
    public long Checkpoints { get; private set; }
    public long LargestWalBytes { get; private set; }

    public SqliteGameStore(string dataDir, GameRules rules, TimeProvider? time = null, bool background = true, Action<string>? say = null,
        bool create = true)
        : base(rules, time)
    {
        Directory.CreateDirectory(dataDir);
        DatabasePath = Path.Combine(Path.GetFullPath(dataDir), FileName);
        if (!create && !File.Exists(DatabasePath))
            throw new InvalidOperationException($"there is no SQLite database {DatabasePath} (a new one is made only when asked)");
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = LockWaitSeconds + 5,
        }.ToString();
        writer = new SqliteConnection(connectionString);
        try
        {
            writer.Open();
            WaitForLock(say);
            Exec(writer, null, "PRAGMA journal_mode=WAL;");
            Exec(writer, null, "PRAGMA synchronous=FULL;");
            Exec(writer, null, $"PRAGMA journal_size_limit={JournalSizeLimit};");
            // Checkpoints run on the writer, between transactions (see WriterLoopAsync).
            Exec(writer, null, "PRAGMA wal_autocheckpoint=0;");
            bool full = StartCheck();
            Migrations.Apply(writer, Dialect.Sqlite, () => writer.BeginTransaction(deferred: false), Where);
            RecordStartCheck(full, say);
        }
        catch (SqliteException e)
        {
            writer.Dispose();
            throw new InvalidOperationException($"{Where}: {Describe(e)}", e);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        writerLoop = Task.Factory.StartNew(WriterLoopAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        if (background)
        {
            sideCheckpointer = new SqliteConnection(connectionString);
            sideCheckpointer.Open();
            sideLoop = Task.Run(SideCheckpointsAsync);
            StartBackground();
        }
    }

    /// <summary>Says at once when another program holds the file's write lock, then waits for it a while.</summary>
    private void WaitForLock(Action<string>? say)
    {
        Exec(writer, null, "PRAGMA busy_timeout=0;");
        try
        {
            // The driver itself retries a busy database for the command's timeout: one second here.
            using var probe = Cmd(writer, null, "BEGIN IMMEDIATE; ROLLBACK;");
            probe.CommandTimeout = 1;
            probe.ExecuteNonQuery();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6) // busy, locked
        {
            (say ?? Console.Error.WriteLine)($"{Where} is locked by another program (another server or an admin command on this data folder?); waiting up to {LockWaitSeconds} s for it");
            Exec(writer, null, $"PRAGMA busy_timeout={LockWaitSeconds * 1000};");
            try { Exec(writer, null, "BEGIN IMMEDIATE; ROLLBACK;"); }
            catch (SqliteException again) when (again.SqliteErrorCode is 5 or 6)
            {
                throw new InvalidOperationException($"{Where} is still locked by another program after {LockWaitSeconds} s", again);
            }
        }
        Exec(writer, null, "PRAGMA busy_timeout=10000;");
    }

    /// <summary>
    /// A damaged file stops the start here instead of failing requests later. A file up to "StartCheckMaxMegabytes"
    /// gets the full check (every page and index entry, and the ledgers: 0.9 s for 64 MB, 3.6 s for 256 MB on a loaded
    /// 15-core machine, see the load bench's --check-megabytes); a larger one the quick check.
    /// </summary>
    private bool StartCheck()
    {
        long size = new FileInfo(DatabasePath).Length;
        bool full = _rules.StartCheckMaxMegabytes > 0 && size <= _rules.StartCheckMaxMegabytes << 20;
        var problems = StructureCheck(writer, full);
        if (problems is ["ok"]) return full;
        throw new InvalidOperationException(
            $"{Where} is damaged ({string.Join("; ", problems)}); restore it from a backup, or move it away to start with an empty one");
    }

    protected override IReadOnlyList<string> StructureCheck(DbConnection c, bool full)
    {
        using var cmd = Cmd(c, null, full ? "PRAGMA integrity_check(20)" : "PRAGMA quick_check(20)");
        cmd.CommandTimeout = 0;
        using var r = cmd.ExecuteReader();
        var problems = new List<string>();
        while (r.Read()) problems.Add(r.GetString(0));
        return problems;
    }

    /// <summary>After a full check at start, the ledgers too; what it found is kept for /health and said when wrong.</summary>
    private void RecordStartCheck(bool full, Action<string>? say)
    {
        if (!full) return;
        var report = Check(writer, full: true);
        Exec(writer, null, "INSERT INTO settings(key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("@k", SettingKeys.LastCheck), ("@v", CheckRecord(report)));
        if (!report.Ok) (say ?? Console.Error.WriteLine)($"{Where}: the check at start found: {report.Summary} (see: admin check)");
    }

    private static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        11 or 26 => "the file is damaged or is not a database: " + e.Message,
        _ => e.Message,
    };

    protected override string LockRows => ""; // one writer at a time: the whole database is the lock
    protected override string LockRowsSkipLocked => "";

    protected override string SameText(string column, string parameter) => $"{column} = {parameter} COLLATE NOCASE";

    /// <summary>An open reading connection with the poll's statement prepared once, kept for the next poll.</summary>
    private sealed class PollReader : IDisposable
    {
        public readonly SqliteConnection Connection;
        public readonly SqliteCommand Command;
        public readonly SqliteParameter UserId;

        public PollReader(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
            Command = Connection.CreateCommand();
            Command.CommandText = $"SELECT {PlayerColumns} FROM players WHERE user_id = $u";
            UserId = Command.Parameters.Add("$u", SqliteType.Text);
            Command.Prepare();
        }

        public void Dispose()
        {
            Command.Dispose();
            Connection.Dispose();
        }
    }

    private readonly System.Collections.Concurrent.ConcurrentBag<PollReader> pollReaders = new();

    /// <summary>
    /// The poll's read, the most frequent request of all: on a kept connection with its statement prepared once,
    /// instead of a connection, a command and a statement made anew for each of thousands of polls a second.
    /// </summary>
    public override Task<Player?> FindPlayerAsync(string userId)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        PollReader? reader = null;
        try
        {
            if (!pollReaders.TryTake(out reader)) reader = new PollReader(connectionString);
            reader.UserId.Value = userId;
            Player? p = null;
            using (var r = reader.Command.ExecuteReader())
                if (r.Read())
                    p = PlayerAt(r);
            if (_disposed) reader.Dispose(); else pollReaders.Add(reader);
            return Task.FromResult(p);
        }
        catch (SqliteException e)
        {
            reader?.Dispose();
            throw Failed(e);
        }
    }

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            await using var c = new SqliteConnection(connectionString);
            c.Open();
            return work(c);
        }
        catch (SqliteException e)
        {
            throw Failed(e);
        }
    }

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            await using var c = new SqliteConnection(connectionString);
            c.Open();
            return await work(c).ConfigureAwait(false);
        }
        catch (SqliteException e)
        {
            throw Failed(e);
        }
    }

    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var item = new Work<T>(work);
        if (!queue.Writer.TryWrite(item)) throw new ObjectDisposedException(nameof(SqliteGameStore));
        return item.Result;
    }

    private StoreException Failed(SqliteException e)
    {
        NoteFailure(e.SqliteErrorCode is 11 or 26, e.SqliteErrorCode is 10 or 13 or 14);
        return new StoreException($"{Where}: {Describe(e)}", e);
    }

    /// <summary>A write waiting for the writer, with its result.</summary>
    private abstract class Work
    {
        public abstract void Run(DbConnection c, DbTransaction t);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private sealed class Work<T>(Func<DbConnection, DbTransaction, T> work) : Work
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T value = default!;
        public Task<T> Result => done.Task;
        public override void Run(DbConnection c, DbTransaction t) => value = work(c, t);
        public override void Complete() => done.TrySetResult(value);
        public override void Fail(Exception e) => done.TrySetException(e);
    }

    private async Task WriterLoopAsync()
    {
        var batch = new List<Work>(MaxBatch);
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var w)) batch.Add(w);
            RunBatch(batch);
            if (commitsSinceCheckpoint >= CheckpointCommits
                || (commitsSinceCheckpoint > 0 && (commitsSinceCheckpoint % 32 == 0 || !reader.TryPeek(out _)) && WalBytes() > CheckpointBytes)
                || (commitsSinceCheckpoint > 0 && !reader.TryPeek(out _) && Environment.TickCount64 - lastCheckpointTicks > 1000))
                Checkpoint();
        }
        if (commitsSinceCheckpoint > 0) Checkpoint();
    }

    private void RunBatch(List<Work> batch)
    {
        var done = new List<Work>(batch.Count);
        try
        {
            using var tx = writer.BeginTransaction(deferred: false);
            for (int i = 0; i < batch.Count; i++)
            {
                // Each write in its own savepoint: one that fails is undone alone, the others still commit.
                tx.Save("w");
                try
                {
                    batch[i].Run(writer, tx);
                    tx.Release("w");
                    done.Add(batch[i]);
                }
                catch (Exception e)
                {
                    var failure = e is SqliteException se ? Failed(se) : e;
                    if (!InTransaction())
                    {
                        // A full disk or an input/output error makes SQLite roll the whole transaction back by
                        // itself: the writes before this one are undone too, so all of them fail.
                        foreach (var w in batch) w.Fail(failure);
                        return;
                    }
                    tx.Rollback("w");
                    tx.Release("w");
                    batch[i].Fail(failure);
                }
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            // The transaction could not begin or commit: none of its writes happened.
            var failure = e is SqliteException se ? Failed(se) : e;
            foreach (var w in batch) w.Fail(failure);
            return;
        }
        commitsSinceCheckpoint++;
        foreach (var w in done) w.Complete();
    }

    /// <summary>Whether the writer's transaction is still open (SQLite ends it by itself after some errors).</summary>
    private bool InTransaction() => SQLitePCL.raw.sqlite3_get_autocommit(writer.Handle) == 0;

    /// <summary>Copies committed WAL frames into the database beside the writer, so the writer's reset finds little to do.</summary>
    private async Task SideCheckpointsAsync()
    {
        while (!stopSide.IsCancellationRequested)
        {
            try { await Task.Delay(250, stopSide.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            if (WalBytes() < SideCheckpointBytes) continue;
            try { Exec(sideCheckpointer!, null, "PRAGMA wal_checkpoint(PASSIVE);"); }
            catch (SqliteException e) { NoteFailure(e.SqliteErrorCode is 11 or 26, e.SqliteErrorCode is 10 or 13); }
        }
    }

    private long WalBytes()
    {
        try { return new FileInfo(DatabasePath + "-wal").Length; }
        catch (IOException) { return 0; }
    }

    /// <summary>Copies the WAL into the database and cuts the WAL back to nothing (readers finish first).</summary>
    private void Checkpoint()
    {
        LargestWalBytes = Math.Max(LargestWalBytes, WalBytes());
        try
        {
            Exec(writer, null, "PRAGMA wal_checkpoint(TRUNCATE);");
            Checkpoints++;
        }
        catch (SqliteException e)
        {
            NoteFailure(e.SqliteErrorCode is 11 or 26, true);
        }
        commitsSinceCheckpoint = 0;
        lastCheckpointTicks = Environment.TickCount64;
    }

    /// <summary>The WAL file's size now, in bytes.</summary>
    public long WalSize => WalBytes();

    protected override Task<bool> ProbeAsync() => ReadAsync(c => Scalar(c, null, $"SELECT COUNT(*) FROM {Migrations.VersionTable}") != null);

    protected override async ValueTask CloseAsync()
    {
        stopSide.Cancel();
        await sideLoop.ConfigureAwait(false);
        sideCheckpointer?.Dispose();
        stopSide.Dispose();
        queue.Writer.TryComplete();
        await writerLoop.ConfigureAwait(false);
        // Close this database's pooled readers too, so the file can be moved or deleted.
        while (pollReaders.TryTake(out var reader)) reader.Dispose();
        SqliteConnection.ClearPool(writer);
        writer.Dispose();
    }
}
