using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kavir.Server.Store;

/// <summary>
/// The SQLite store: one database file in WAL mode. All writes of this process go through one
/// connection, one transaction at a time (so bookings never wait on each other's file locks);
/// reads use pooled connections and run beside the writer.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    public const string FileName = "kavir.db";

    private readonly string _connectionString;
    private readonly GameRules _rules;
    private readonly TimeProvider _time;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly ConcurrentDictionary<string, byte> _known = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, DeviceReport> _pendingReports = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _flushLoop;
    private readonly SqliteConnection? _checkpointer;
    private long _rounds;
    private bool _disposed;

    /// <summary>Device reports are written in batches of this many rows, one transaction each.</summary>
    private const int ReportBatch = 200;

    private sealed record DeviceReport(string Model, long PlayTime, string Installer, long At);

    public string DatabasePath { get; }

    public SqliteGameStore(string dataDir, GameRules rules, TimeProvider? time = null, bool background = true)
    {
        Directory.CreateDirectory(dataDir);
        DatabasePath = Path.Combine(Path.GetFullPath(dataDir), FileName);
        _rules = rules;
        _time = time ?? TimeProvider.System;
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
        CreateSchema();
        if (background)
        {
            // Checkpoints (which flush the file to disk) run on their own connection in the background,
            // not inside a booking's commit.
            Exec(_writer, null, "PRAGMA wal_autocheckpoint=0;");
            _checkpointer = new SqliteConnection(_connectionString);
            _checkpointer.Open();
        }
        _flushLoop = background ? Task.Run(FlushLoopAsync) : Task.CompletedTask;
    }

    private void CreateSchema()
    {
        using var tx = _writer.BeginTransaction();
        Exec(_writer, tx, """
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
            """);
        tx.Commit();
    }

    // ---------------------------------------------------------------- helpers

    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object? Value)[] ps)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach (var (name, value) in ps)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static int Exec(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] ps)
    {
        using var cmd = Cmd(c, t, sql, ps);
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] ps)
    {
        using var cmd = Cmd(c, t, sql, ps);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    private SqliteConnection OpenRead()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private async Task<T> ReadAsync<T>(Func<SqliteConnection, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        await using var c = OpenRead();
        return work(c);
    }

    /// <summary>Runs one write transaction; commits when <paramref name="work"/> returns normally.</summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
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

    private const string PlayerColumns = "user_id, name, money, banned, experience, avatar, fuel, login_state";

    private static Player? LoadPlayer(SqliteConnection c, SqliteTransaction? t, string userId)
    {
        using var cmd = Cmd(c, t, $"SELECT {PlayerColumns} FROM players WHERE user_id = $u", ("$u", userId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new Player(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3) != 0, r.GetInt64(4),
            (int)r.GetInt64(5), r.GetInt64(6), (int)r.GetInt64(7));
    }

    private Player LoadOrCreate(SqliteConnection c, SqliteTransaction t, string userId)
    {
        var p = LoadPlayer(c, t, userId);
        if (p != null) return p;
        long now = Now;
        Exec(c, t, "INSERT INTO players(user_id, name, money, fuel, created_at) VALUES ($u, '', $m, $f, $now)",
            ("$u", userId), ("$m", _rules.StartingMoney), ("$f", _rules.StartingFuel), ("$now", now));
        Exec(c, t, "UPDATE players SET name = $p || id WHERE user_id = $u", ("$p", Texts.DefaultNamePrefix), ("$u", userId));
        // The starting balances are ledger rows too, so the ledger always sums to the balance.
        AppendLedger(c, t, userId, "money", "Start", _rules.StartingMoney, _rules.StartingMoney, now);
        AppendLedger(c, t, userId, "fuel", "Start", _rules.StartingFuel, _rules.StartingFuel, now);
        return LoadPlayer(c, t, userId)!;
    }

    private static void AppendLedger(SqliteConnection c, SqliteTransaction t, string userId, string kind, string? operation,
        long amount, long balanceAfter, long now) =>
        Exec(c, t, "INSERT INTO ledger(user_id, kind, operation, amount, balance_after, created_at) VALUES ($u, $k, $o, $a, $b, $now)",
            ("$u", userId), ("$k", kind), ("$o", operation), ("$a", amount), ("$b", balanceAfter), ("$now", now));

    private long ChangeMoney(SqliteConnection c, SqliteTransaction t, Player p, string? operation, long amount, long experience = 0)
    {
        long after = p.Money + amount;
        Exec(c, t, "UPDATE players SET money = $m, experience = experience + $x WHERE user_id = $u",
            ("$m", after), ("$x", experience), ("$u", p.UserId));
        AppendLedger(c, t, p.UserId, "money", operation, amount, after, Now);
        return after;
    }

    private long ChangeFuel(SqliteConnection c, SqliteTransaction t, Player p, string? operation, long amount)
    {
        long after = p.Fuel + amount;
        Exec(c, t, "UPDATE players SET fuel = $f WHERE user_id = $u", ("$f", after), ("$u", p.UserId));
        AppendLedger(c, t, p.UserId, "fuel", operation, amount, after, Now);
        return after;
    }

    private static string? StoredOperation(string? operation) => operation is null ? null : ListText.Cap(operation, 160);

    // ---------------------------------------------------------------- players

    public Task<Player?> FindPlayerAsync(string userId) => ReadAsync(c => LoadPlayer(c, null, userId));

    public async Task<Player> GetOrCreatePlayerAsync(string userId)
    {
        var p = await FindPlayerAsync(userId).ConfigureAwait(false)
                ?? await WriteAsync((c, t) => LoadOrCreate(c, t, userId)).ConfigureAwait(false);
        _known.TryAdd(userId, 0);
        return p;
    }

    /// <summary>Makes sure the player exists, without a database read when it is known to.</summary>
    public async Task EnsurePlayerAsync(string userId)
    {
        if (_known.ContainsKey(userId)) return;
        await GetOrCreatePlayerAsync(userId).ConfigureAwait(false);
    }

    public void ReportDevice(string userId, string model, long playTime, string installer) =>
        _pendingReports[userId] = new DeviceReport(model, playTime, installer, Now);

    private async Task FlushLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try { await Task.Delay(1000, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            try
            {
                await FlushReportsAsync().ConfigureAwait(false);
                Exec(_checkpointer!, null, "PRAGMA wal_checkpoint(PASSIVE);");
                if (++_rounds % 30 == 0) await RefundExpiredDonationsAsync().ConfigureAwait(false);
            }
            catch (Exception) when (!_stop.IsCancellationRequested) { /* retried on the next round */ }
        }
    }

    /// <summary>Writes the buffered device reports, a batch per transaction so bookings slip in between.</summary>
    public async Task FlushReportsAsync()
    {
        while (!_pendingReports.IsEmpty)
        {
            var batch = new List<(string, DeviceReport)>(ReportBatch);
            foreach (var key in _pendingReports.Keys)
            {
                if (_pendingReports.TryRemove(key, out var r)) batch.Add((key, r));
                if (batch.Count == ReportBatch) break;
            }
            if (batch.Count == 0) return;
            await WriteReportsAsync(batch).ConfigureAwait(false);
        }
    }

    private async Task WriteReportsAsync(List<(string, DeviceReport)> batch)
    {
        await WriteAsync((c, t) =>
        {
            using var cmd = Cmd(c, t, "UPDATE players SET device_model = $m, play_time = $p, installer = $i, last_seen = $at WHERE user_id = $u",
                ("$m", ""), ("$p", 0L), ("$i", ""), ("$at", 0L), ("$u", ""));
            cmd.Prepare();
            foreach (var (id, r) in batch)
            {
                cmd.Parameters["$m"].Value = r.Model;
                cmd.Parameters["$p"].Value = r.PlayTime;
                cmd.Parameters["$i"].Value = r.Installer;
                cmd.Parameters["$at"].Value = r.At;
                cmd.Parameters["$u"].Value = id;
                cmd.ExecuteNonQuery();
            }
            return 0;
        }).ConfigureAwait(false);
    }

    // ---------------------------------------------------------------- bookings

    public Task<BookingResult> BookMoneyAsync(string userId, long amount, string? operation) => WriteAsync((c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return new BookingResult(Outcome.Banned, 0, p.Money, Texts.Banned);
        var kind = Reasons.Money(operation);
        if (amount == 0 || !Reasons.SignAllowed(kind, amount))
            return new BookingResult(Outcome.WrongSign, 0, p.Money, Texts.WrongSign);
        var op = StoredOperation(operation);
        switch (kind)
        {
            case ReasonKind.Prize:
            {
                // One prize for each race started by a "Start Game" booking: the latest race, if unpaid.
                using var cmd = Cmd(c, t, "SELECT id, paid_at FROM races WHERE user_id = $u ORDER BY id DESC LIMIT 1", ("$u", userId));
                using var r = cmd.ExecuteReader();
                if (!r.Read()) return new BookingResult(Outcome.NothingDue, 0, p.Money, Texts.PrizeNoRace);
                long raceId = r.GetInt64(0);
                if (!r.IsDBNull(1)) return new BookingResult(Outcome.NothingDue, 0, p.Money, Texts.PrizeAlreadyPaid);
                r.Close();
                long pay = Math.Min(amount, _rules.PrizeMax);
                Exec(c, t, "UPDATE races SET paid_at = $now, prize = $p WHERE id = $id", ("$now", Now), ("$p", pay), ("$id", raceId));
                long after = pay > 0 ? ChangeMoney(c, t, p, op, pay, experience: pay) : p.Money;
                return new BookingResult(Outcome.Booked, pay, after, Texts.PrizePaid);
            }
            case ReasonKind.FreeCash:
            {
                long reward = ConfiguredReward(c, t);
                long since = Now - 3_600_000;
                long taken = (long)Scalar(c, t,
                    "SELECT COUNT(*) FROM ledger WHERE user_id = $u AND operation = 'Free Cash' AND kind = 'money' AND created_at >= $s",
                    ("$u", userId), ("$s", since))!;
                if (taken >= _rules.FreeCashPerHour || reward <= 0)
                    return new BookingResult(Outcome.Limited, 0, p.Money, Texts.FreeCashLimit);
                // The configured reward is paid, whatever amount the request names.
                long after = ChangeMoney(c, t, p, op, reward);
                return new BookingResult(Outcome.Booked, reward, after, Texts.Booked);
            }
            case ReasonKind.GiftCode:
            {
                // A code this player redeemed and was not yet paid for; one of the asked value first.
                using var cmd = Cmd(c, t, """
                    SELECT r.code, g.amount FROM gift_redemptions r JOIN gift_codes g ON g.code = r.code
                    WHERE r.user_id = $u AND r.paid_at IS NULL
                    ORDER BY (g.amount = $a) DESC, r.redeemed_at LIMIT 1
                    """, ("$u", userId), ("$a", amount));
                using var r = cmd.ExecuteReader();
                if (!r.Read()) return new BookingResult(Outcome.Refused, 0, p.Money, Texts.NoGiftToPay);
                string code = r.GetString(0);
                long value = r.GetInt64(1);
                r.Close();
                Exec(c, t, "UPDATE gift_redemptions SET paid_at = $now WHERE code = $c AND user_id = $u",
                    ("$now", Now), ("$c", code), ("$u", userId));
                long after = ChangeMoney(c, t, p, op, value);
                return new BookingResult(Outcome.Booked, value, after, Texts.Booked);
            }
            default:
            {
                if (p.Money + amount < 0) return new BookingResult(Outcome.Refused, 0, p.Money, Texts.NotEnoughMoney);
                long after = ChangeMoney(c, t, p, op, amount);
                if (kind == ReasonKind.Donate)
                    Exec(c, t, "INSERT INTO donations(donor, recipient, amount, created_at) VALUES ($d, $r, $a, $now)",
                        ("$d", userId), ("$r", operation![Reasons.DonatePrefix.Length..]), ("$a", -amount), ("$now", Now));
                return new BookingResult(Outcome.Booked, amount, after, Texts.Booked);
            }
        }
    });

    private static long ConfiguredReward(SqliteConnection c, SqliteTransaction t)
    {
        var text = Scalar(c, t, "SELECT value FROM settings WHERE key = $k", ("$k", SettingKeys.Reward)) as string
                   ?? SettingKeys.Default(SettingKeys.Reward);
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public Task<BookingResult> BookFuelAsync(string userId, long amount, string? operation) => WriteAsync((c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return new BookingResult(Outcome.Banned, 0, p.Fuel, Texts.Banned);
        var kind = Reasons.Fuel(operation);
        if (amount == 0 || !Reasons.SignAllowed(kind, amount))
            return new BookingResult(Outcome.WrongSign, 0, p.Fuel, Texts.WrongSign);
        var op = StoredOperation(operation);
        long capacity = _rules.TankCapacity;
        switch (kind)
        {
            case ReasonKind.StartGame:
            {
                if (p.Fuel + amount < 0)
                    return new BookingResult(Outcome.NoFuel, 0, p.Fuel, p.Fuel == 0 ? Texts.EmptyTank : Texts.NotEnoughFuel);
                long after = ChangeFuel(c, t, p, op, amount);
                Exec(c, t, "INSERT INTO races(user_id, started_at) VALUES ($u, $now)", ("$u", userId), ("$now", Now));
                return new BookingResult(Outcome.Booked, amount, after, Texts.FuelIsDecreased);
            }
            case ReasonKind.IncreaseFuel:
            case ReasonKind.FuelStep when amount > 0:
            {
                if (p.Fuel >= capacity) return new BookingResult(Outcome.Refused, 0, p.Fuel, Texts.TankFull);
                long add = Math.Min(amount, capacity - p.Fuel);
                long after = ChangeFuel(c, t, p, op, add);
                return new BookingResult(Outcome.Booked, add, after, Texts.FuelIncreased);
            }
            default:
            {
                if (p.Fuel + amount < 0) return new BookingResult(Outcome.Refused, 0, p.Fuel, Texts.NotEnoughFuel);
                long after = ChangeFuel(c, t, p, op, amount);
                return new BookingResult(Outcome.Booked, amount, after, Texts.FuelChanged);
            }
        }
    });

    // ---------------------------------------------------------------- names

    private static bool NameTaken(SqliteConnection c, SqliteTransaction t, string name, string userId) =>
        Scalar(c, t, "SELECT 1 FROM players WHERE name = $n COLLATE NOCASE AND user_id <> $u LIMIT 1", ("$n", name), ("$u", userId)) != null;

    public Task<NameOutcome> RegisterAsync(string userId, string name, int avatar) => WriteAsync((c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return NameOutcome.Banned;
        if (NameTaken(c, t, name, userId)) return NameOutcome.InUse;
        Exec(c, t, "UPDATE players SET name = $n, avatar = $a, login_state = 1 WHERE user_id = $u",
            ("$n", name), ("$a", avatar), ("$u", userId));
        _known.TryAdd(userId, 0);
        return NameOutcome.Ok;
    });

    public Task<NameOutcome> RenameAsync(string userId, string name) => WriteAsync((c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return NameOutcome.Banned;
        if (NameTaken(c, t, name, userId)) return NameOutcome.InUse;
        Exec(c, t, "UPDATE players SET name = $n WHERE user_id = $u", ("$n", name), ("$u", userId));
        return NameOutcome.Ok;
    });

    // ---------------------------------------------------------------- gifts and transfers

    public Task<GiftResult> RedeemGiftAsync(string userId, string code) => WriteAsync((c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return new GiftResult(GiftOutcome.Banned, 0);
        using var cmd = Cmd(c, t, "SELECT amount, max_uses, uses FROM gift_codes WHERE code = $c", ("$c", code));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return new GiftResult(GiftOutcome.Invalid, 0);
        long value = r.GetInt64(0);
        long? maxUses = r.IsDBNull(1) ? null : r.GetInt64(1);
        long uses = r.GetInt64(2);
        r.Close();
        if (Scalar(c, t, "SELECT 1 FROM gift_redemptions WHERE code = $c AND user_id = $u", ("$c", code), ("$u", userId)) != null)
            return new GiftResult(GiftOutcome.AlreadyUsed, 0);
        if (maxUses is { } max && uses >= max) return new GiftResult(GiftOutcome.Exhausted, 0);
        Exec(c, t, "INSERT INTO gift_redemptions(code, user_id, redeemed_at) VALUES ($c, $u, $now)", ("$c", code), ("$u", userId), ("$now", Now));
        Exec(c, t, "UPDATE gift_codes SET uses = uses + 1 WHERE code = $c", ("$c", code));
        return new GiftResult(GiftOutcome.Accepted, value);
    });

    public Task AddGiftCodeAsync(string code, long amount, int? uses) => WriteAsync((c, t) =>
        Exec(c, t, """
            INSERT INTO gift_codes(code, amount, max_uses, created_at) VALUES ($c, $a, $m, $now)
            ON CONFLICT(code) DO UPDATE SET amount = excluded.amount, max_uses = excluded.max_uses
            """, ("$c", code), ("$a", amount), ("$m", uses), ("$now", Now)));

    public Task<CreditOutcome> CreditAsync(string recipientId, long amount) => WriteAsync((c, t) =>
    {
        long since = Now - _rules.CreditWindowMinutes * 60_000L;
        long? donationId = null;
        string? donor = null;
        using (var cmd = Cmd(c, t, """
                   SELECT id, donor FROM donations
                   WHERE recipient = $r AND amount = $a AND consumed_at IS NULL AND created_at >= $s
                   ORDER BY id LIMIT 1
                   """, ("$r", recipientId), ("$a", amount), ("$s", since)))
        using (var r = cmd.ExecuteReader())
        {
            if (r.Read()) { donationId = r.GetInt64(0); donor = r.GetString(1); }
        }
        var recipient = LoadPlayer(c, t, recipientId);
        if (donationId is null)
            return recipient is null ? CreditOutcome.NoPlayer : CreditOutcome.NoTransfer;
        Exec(c, t, "UPDATE donations SET consumed_at = $now WHERE id = $id", ("$now", Now), ("$id", donationId));
        if (recipient is null || recipient.Banned)
        {
            // The money cannot arrive: give it back to the sender rather than lose it.
            var sender = LoadPlayer(c, t, donor!);
            if (sender != null) ChangeMoney(c, t, sender, "Donate Refund", amount);
            return recipient is null ? CreditOutcome.Refunded : CreditOutcome.RecipientBanned;
        }
        ChangeMoney(c, t, recipient, StoredOperation("Donate From " + donor), amount);
        return CreditOutcome.Credited;
    });

    public Task<int> CheckBalanceAsync(string userId, long amount) => ReadAsync(c =>
    {
        var p = LoadPlayer(c, null, userId);
        return p is null ? -1 : p.Money >= amount ? 1 : 0;
    });

    // ---------------------------------------------------------------- board, notices, leaderboard, reports

    public Task<PostOutcome> PostMessageAsync(string userId, string text, string state, IReadOnlySet<string> reserved) => WriteAsync((c, t) =>
    {
        var p = LoadPlayer(c, t, userId);
        if (p is null) return PostOutcome.UnknownPlayer;
        if (p.Banned) return PostOutcome.Banned;
        if (reserved.Contains(state) &&
            !string.Equals(Scalar(c, t, "SELECT role FROM players WHERE user_id = $u", ("$u", userId)) as string, state, StringComparison.Ordinal))
            return PostOutcome.StateNotAllowed;
        long now = Now;
        if (_rules.MessageIntervalSeconds > 0 &&
            Scalar(c, t, "SELECT 1 FROM messages WHERE user_id = $u AND created_at > $s LIMIT 1",
                ("$u", userId), ("$s", now - _rules.MessageIntervalSeconds * 1000L)) != null)
            return PostOutcome.TooFast;
        string timeOfDay = _time.GetLocalNow().ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        Exec(c, t, """
            INSERT INTO messages(user_id, name, text, time_of_day, state, logo, created_at)
            VALUES ($u, $n, $x, $tod, $s, $l, $now)
            """, ("$u", userId), ("$n", ListText.Clean(p.Name)), ("$x", text), ("$tod", timeOfDay), ("$s", state),
            ("$l", p.Avatar), ("$now", now));
        return PostOutcome.Posted;
    });

    public Task<IReadOnlyList<BoardMessage>> RecentMessagesAsync(int count) => ReadAsync<IReadOnlyList<BoardMessage>>(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT name, text, time_of_day, state, logo FROM
              (SELECT id, name, text, time_of_day, state, logo FROM messages ORDER BY id DESC LIMIT $n)
            ORDER BY id
            """, ("$n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<BoardMessage>();
        while (r.Read())
            list.Add(new BoardMessage(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), (int)r.GetInt64(4)));
        return list;
    });

    public Task AddNoticeAsync(string target, string text, string sender) => WriteAsync((c, t) =>
    {
        string date = _time.GetLocalNow().ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);
        return Exec(c, t, "INSERT INTO notices(target, date, text, sender, created_at) VALUES ($t, $d, $x, $s, $now)",
            ("$t", target), ("$d", date), ("$x", text), ("$s", sender), ("$now", Now));
    });

    public Task<IReadOnlyList<Notice>> NoticesAsync(int count) => ReadAsync<IReadOnlyList<Notice>>(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT target, date, text, sender FROM
              (SELECT id, target, date, text, sender FROM notices ORDER BY id DESC LIMIT $n)
            ORDER BY id
            """, ("$n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<Notice>();
        while (r.Read()) list.Add(new Notice(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)));
        return list;
    });

    public Task<IReadOnlyList<LeaderRow>> LeaderboardAsync(int count) => ReadAsync<IReadOnlyList<LeaderRow>>(c =>
    {
        using var cmd = Cmd(c, null,
            "SELECT name, money, avatar FROM players WHERE banned = 0 ORDER BY money DESC, id LIMIT $n", ("$n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<LeaderRow>();
        int rank = 0;
        while (r.Read()) list.Add(new LeaderRow(++rank, r.GetString(0), r.GetInt64(1), (int)r.GetInt64(2)));
        return list;
    });

    public Task AddReportAsync(string reporting, string reported) => WriteAsync((c, t) =>
        Exec(c, t, "INSERT INTO reports(reporting, reported, created_at) VALUES ($a, $b, $now)",
            ("$a", reporting), ("$b", reported), ("$now", Now)));

    public Task<int> CountReportsAsync() => ReadAsync(c => (int)(long)Scalar(c, null, "SELECT COUNT(*) FROM reports")!);

    // ---------------------------------------------------------------- settings and administration

    public Task<string?> GetSettingAsync(string key) =>
        ReadAsync(c => Scalar(c, null, "SELECT value FROM settings WHERE key = $k", ("$k", key)) as string);

    public Task SetSettingAsync(string key, string value) => WriteAsync((c, t) =>
        Exec(c, t, "INSERT INTO settings(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
            ("$k", key), ("$v", value)));

    public Task<bool> SetBannedAsync(string userId, bool banned) => WriteAsync((c, t) =>
        Exec(c, t, "UPDATE players SET banned = $b WHERE user_id = $u", ("$b", banned ? 1 : 0), ("$u", userId)) > 0);

    public Task<bool> SetRoleAsync(string userId, string? role) => WriteAsync((c, t) =>
        Exec(c, t, "UPDATE players SET role = $r WHERE user_id = $u", ("$r", role), ("$u", userId)) > 0);

    public Task<int> RefundExpiredDonationsAsync() => WriteAsync((c, t) =>
    {
        long before = Now - _rules.CreditWindowMinutes * 60_000L;
        var expired = new List<(long Id, string Donor, long Amount)>();
        using (var cmd = Cmd(c, t, "SELECT id, donor, amount FROM donations WHERE consumed_at IS NULL AND created_at < $b ORDER BY id",
                   ("$b", before)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) expired.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2)));
        foreach (var (id, donor, amount) in expired)
        {
            Exec(c, t, "UPDATE donations SET consumed_at = $now WHERE id = $id", ("$now", Now), ("$id", id));
            if (LoadPlayer(c, t, donor) is { } sender) ChangeMoney(c, t, sender, "Donate Refund", amount);
        }
        return expired.Count;
    });

    public Task<IReadOnlyList<LedgerEntry>> LedgerAsync(string userId, int count) => ReadAsync<IReadOnlyList<LedgerEntry>>(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT id, kind, operation, amount, balance_after, created_at FROM ledger
            WHERE user_id = $u ORDER BY id DESC LIMIT $n
            """, ("$u", userId), ("$n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<LedgerEntry>();
        while (r.Read())
            list.Add(new LedgerEntry(r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3),
                r.GetInt64(4), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5))));
        return list;
    });

    public async Task<bool> IsHealthyAsync()
    {
        try { return await ReadAsync(c => Scalar(c, null, "SELECT 1") is long).ConfigureAwait(false); }
        catch (SqliteException) { return false; }
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _stop.Cancel();
        try { await _flushLoop.ConfigureAwait(false); } catch (OperationCanceledException) { }
        try { await FlushReportsAsync().ConfigureAwait(false); } catch (SqliteException) { }
        _disposed = true;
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
        _stop.Dispose();
    }
}
