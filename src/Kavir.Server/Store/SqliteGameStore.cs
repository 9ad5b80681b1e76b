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
        using (var tx = _writer.BeginTransaction())
        {
            Exec(_writer, tx, Schema);
            tx.Commit();
        }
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

    private const string Schema = """
            CREATE TABLE IF NOT EXISTS players(
                id INTEGER PRIMARY KEY,
                user_id TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                money INTEGER NOT NULL CHECK (money >= 0),
                fuel INTEGER NOT NULL CHECK (fuel >= 0),
                experience INTEGER NOT NULL DEFAULT 0,
                avatar INTEGER NOT NULL DEFAULT 0,
                login_state INTEGER NOT NULL DEFAULT 0,
                banned INTEGER NOT NULL DEFAULT 0,
                role TEXT,
                device_model TEXT, play_time INTEGER, installer TEXT, last_seen INTEGER,
                created_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS ix_players_name ON players(name COLLATE NOCASE);
            CREATE INDEX IF NOT EXISTS ix_players_rank ON players(money DESC, id) WHERE banned = 0;
            CREATE TABLE IF NOT EXISTS ledger(
                id INTEGER PRIMARY KEY,
                user_id TEXT NOT NULL,
                kind TEXT NOT NULL,
                operation TEXT,
                amount INTEGER NOT NULL,
                balance_after INTEGER NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS ix_ledger_player ON ledger(user_id, id);
            CREATE INDEX IF NOT EXISTS ix_ledger_reason ON ledger(user_id, operation, created_at);
            CREATE TABLE IF NOT EXISTS races(
                id INTEGER PRIMARY KEY,
                user_id TEXT NOT NULL,
                started_at INTEGER NOT NULL,
                paid_at INTEGER,
                prize INTEGER);
            CREATE INDEX IF NOT EXISTS ix_races_player ON races(user_id, id);
            CREATE TABLE IF NOT EXISTS donations(
                id INTEGER PRIMARY KEY,
                donor TEXT NOT NULL,
                recipient TEXT NOT NULL,
                amount INTEGER NOT NULL,
                created_at INTEGER NOT NULL,
                consumed_at INTEGER);
            CREATE INDEX IF NOT EXISTS ix_donations_open ON donations(recipient, amount, created_at) WHERE consumed_at IS NULL;
            CREATE INDEX IF NOT EXISTS ix_donations_age ON donations(created_at) WHERE consumed_at IS NULL;
            CREATE TABLE IF NOT EXISTS gift_codes(
                code TEXT PRIMARY KEY,
                amount INTEGER NOT NULL,
                max_uses INTEGER,
                uses INTEGER NOT NULL DEFAULT 0,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS gift_redemptions(
                code TEXT NOT NULL,
                user_id TEXT NOT NULL,
                redeemed_at INTEGER NOT NULL,
                paid_at INTEGER,
                PRIMARY KEY (code, user_id));
            CREATE INDEX IF NOT EXISTS ix_gift_unpaid ON gift_redemptions(user_id, redeemed_at) WHERE paid_at IS NULL;
            CREATE TABLE IF NOT EXISTS messages(
                id INTEGER PRIMARY KEY,
                user_id TEXT NOT NULL,
                name TEXT NOT NULL,
                text TEXT NOT NULL,
                time_of_day TEXT NOT NULL,
                state TEXT NOT NULL,
                logo INTEGER NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS ix_messages_sender ON messages(user_id, created_at);
            CREATE TABLE IF NOT EXISTS notices(
                id INTEGER PRIMARY KEY,
                target TEXT NOT NULL,
                date TEXT NOT NULL,
                text TEXT NOT NULL,
                sender TEXT NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS reports(
                id INTEGER PRIMARY KEY,
                reporting TEXT NOT NULL,
                reported TEXT NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS settings(
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL);
            """;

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
