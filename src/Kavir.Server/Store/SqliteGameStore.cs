using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kavir.Server.Store;

/// <summary>
/// The SQLite store: one database file in WAL mode. All writes of this process go through one
/// connection, one transaction at a time (so bookings never wait on each other's file locks);
/// reads use pooled connections and run beside the writer.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string FileName = "kavir.db";

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly SqliteConnection? _checkpointer;

    public string DatabasePath { get; }

    public SqliteGameStore(string dataDir, GameRules rules, TimeProvider? time = null, bool background = true) : base(rules, time)
    {
        Directory.CreateDirectory(dataDir);
        DatabasePath = Path.Combine(Path.GetFullPath(dataDir), FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SqliteConnection(_connectionString);
        _writer.Open();
        Exec(_writer, null, "PRAGMA journal_mode=WAL;");
        Exec(_writer, null, "PRAGMA synchronous=NORMAL;");
        Exec(_writer, null, "PRAGMA busy_timeout=10000;");
        Migrations.Apply(_writer, Dialect.Sqlite, () => _writer.BeginTransaction(deferred: false), "SQLite database " + DatabasePath);
        if (background)
        {
            // Checkpoints (which flush the file to disk) run on their own connection in the background,
            // not inside a booking's commit.
            Exec(_writer, null, "PRAGMA wal_autocheckpoint=0;");
            _checkpointer = new SqliteConnection(_connectionString);
            _checkpointer.Open();
            StartBackground();
        }
    }

    

    protected override string LockRows => ""; // one writer at a time: the whole database is the lock
    protected override string LockRowsSkipLocked => "";

    protected override string SameText(string column, string parameter) => $"{column} = {parameter} COLLATE NOCASE";

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        await using var c = new SqliteConnection(_connectionString);
        c.Open();
        return work(c);
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        await _writeLock.WaitAsync().ConfigureAwait(false);
        try
        {
            using var tx = _writer.BeginTransaction(deferred: false);
            var result = work(_writer, tx);
            tx.Commit();
            return result;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    protected override void Maintain()
    {
        if (_checkpointer != null) Exec(_checkpointer, null, "PRAGMA wal_checkpoint(PASSIVE);");
    }

    protected override async ValueTask CloseAsync()
    {
        await _writeLock.WaitAsync().ConfigureAwait(false);
        // Close this database's pooled readers too, so the file can be moved or deleted.
        SqliteConnection.ClearPool(_writer);
        if (_checkpointer != null)
        {
            try { Exec(_writer, null, "PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
            _checkpointer.Dispose();
        }
        _writer.Dispose();
        _writeLock.Release();
    }
}
