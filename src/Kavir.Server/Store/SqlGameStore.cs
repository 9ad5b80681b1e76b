using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;

namespace Kavir.Server.Store;

/// <summary>
/// The game's rules over a SQL database. Each booking runs in one transaction that first locks the
/// player's row, so a player's changes happen one after another whatever else runs at the same time;
/// the SQLite and PostgreSQL stores supply the connections and the few phrases their SQL differs in.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    protected readonly GameRules _rules;
    protected readonly TimeProvider _time;
    private readonly ConcurrentDictionary<string, byte> _known = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, DeviceReport> _pendingReports = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private Task _flushLoop = Task.CompletedTask;
    private long _rounds;
    protected bool _disposed;

    /// <summary>Device reports are written in batches of this many rows, one transaction each.</summary>
    private const int ReportBatch = 200;

    private sealed record DeviceReport(string Model, long PlayTime, string Installer, long At);

    protected SqlGameStore(GameRules rules, TimeProvider? time)
    {
        _rules = rules;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Starts writing device reports (and the store's own upkeep) in the background.</summary>
    protected void StartBackground() => _flushLoop = Task.Run(FlushLoopAsync);

    /// <summary>Runs one write transaction; commits when <paramref name="work"/> returns normally.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work);

    /// <summary>A write transaction about one player (or other key); the PostgreSQL store runs these one at a time per key.</summary>
    protected virtual Task<T> WriteForAsync<T>(string key, Func<DbConnection, DbTransaction, T> work) => WriteAsync(work);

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

    private const string PlayerColumns = "user_id, name, money, banned, experience, avatar, fuel, login_state";

    private static Player? ReadPlayer(DbCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new Player(r.GetString(0), r.GetString(1), L(r, 2), L(r, 3) != 0, L(r, 4), (int)L(r, 5), L(r, 6), (int)L(r, 7));
    }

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
        if (p != null) return p;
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
        return LockPlayer(c, t, userId)!;
    }

    private static void AppendLedger(DbConnection c, DbTransaction t, string userId, string kind, string? operation,
        long amount, long balanceAfter, long now) =>
        Exec(c, t, "INSERT INTO ledger(user_id, kind, operation, amount, balance_after, created_at) VALUES (@u, @k, @o, @a, @b, @now)",
            ("@u", userId), ("@k", kind), ("@o", operation), ("@a", amount), ("@b", balanceAfter), ("@now", now));

    private long ChangeMoney(DbConnection c, DbTransaction t, Player p, string? operation, long amount, long experience = 0)
    {
        long after = p.Money + amount;
        Exec(c, t, "UPDATE players SET money = @m, experience = experience + @x WHERE user_id = @u",
            ("@m", after), ("@x", experience), ("@u", p.UserId));
        AppendLedger(c, t, p.UserId, "money", operation, amount, after, Now);
        return after;
    }

    private long ChangeFuel(DbConnection c, DbTransaction t, Player p, string? operation, long amount)
    {
        long after = p.Fuel + amount;
        Exec(c, t, "UPDATE players SET fuel = @f WHERE user_id = @u", ("@f", after), ("@u", p.UserId));
        AppendLedger(c, t, p.UserId, "fuel", operation, amount, after, Now);
        return after;
    }

    private static string? StoredOperation(string? operation) => operation is null ? null : ListText.Cap(operation, 160);

    // ---------------------------------------------------------------- players

    public Task<Player?> FindPlayerAsync(string userId) => ReadAsync(c => LoadPlayer(c, null, userId));

    public async Task<Player> GetOrCreatePlayerAsync(string userId)
    {
        var p = await FindPlayerAsync(userId).ConfigureAwait(false)
                ?? await WriteForAsync(userId, (c, t) => LoadOrCreate(c, t, userId)).ConfigureAwait(false);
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

    public Task<DeviceInfo?> DeviceAsync(string userId) => ReadAsync(c =>
    {
        using var cmd = Cmd(c, null, "SELECT device_model, play_time, installer, last_seen FROM players WHERE user_id = @u AND last_seen IS NOT NULL",
            ("@u", userId));
        using var r = cmd.ExecuteReader();
        return r.Read()
            ? new DeviceInfo(r.GetString(0), L(r, 1), r.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(L(r, 3)))
            : null;
    });

    private async Task FlushLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try { await Task.Delay(1000, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            try
            {
                await FlushReportsAsync().ConfigureAwait(false);
                Maintain();
                if (++_rounds % 30 == 0) await RefundExpiredDonationsAsync().ConfigureAwait(false);
            }
            catch (Exception) when (!_stop.IsCancellationRequested) { /* retried on the next round */ }
        }
    }

    /// <summary>Writes the buffered device reports, a batch per transaction so bookings slip in between.</summary>
    public async Task FlushReportsAsync()
    {
        // The players with reports waiting now; reports that arrive meanwhile wait for the next round.
        var batch = new List<(string, DeviceReport)>(ReportBatch);
        foreach (var key in _pendingReports.Keys)
        {
            if (_pendingReports.TryRemove(key, out var r)) batch.Add((key, r));
            if (batch.Count < ReportBatch) continue;
            await WriteReportsAsync(batch).ConfigureAwait(false);
            batch = new List<(string, DeviceReport)>(ReportBatch);
        }
        if (batch.Count > 0) await WriteReportsAsync(batch).ConfigureAwait(false);
    }

    private async Task WriteReportsAsync(List<(string, DeviceReport)> batch)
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

    // ---------------------------------------------------------------- bookings

    public Task<BookingResult> BookMoneyAsync(string userId, long amount, string? operation) => WriteForAsync(userId, (c, t) =>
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
                using var cmd = Cmd(c, t, "SELECT id, paid_at FROM races WHERE user_id = @u ORDER BY id DESC LIMIT 1", ("@u", userId));
                using var r = cmd.ExecuteReader();
                if (!r.Read()) return new BookingResult(Outcome.NothingDue, 0, p.Money, Texts.PrizeNoRace);
                long raceId = L(r, 0);
                if (!r.IsDBNull(1)) return new BookingResult(Outcome.NothingDue, 0, p.Money, Texts.PrizeAlreadyPaid);
                r.Close();
                long pay = Math.Min(amount, _rules.PrizeMax);
                Exec(c, t, "UPDATE races SET paid_at = @now, prize = @p WHERE id = @id AND paid_at IS NULL", ("@now", Now), ("@p", pay), ("@id", raceId));
                long after = pay > 0 ? ChangeMoney(c, t, p, op, pay, experience: pay) : p.Money;
                return new BookingResult(Outcome.Booked, pay, after, Texts.PrizePaid);
            }
            case ReasonKind.FreeCash:
            {
                long reward = ConfiguredReward(c, t);
                long since = Now - 3_600_000;
                long taken = Convert.ToInt64(Scalar(c, t,
                    "SELECT COUNT(*) FROM ledger WHERE user_id = @u AND operation = 'Free Cash' AND kind = 'money' AND created_at >= @s",
                    ("@u", userId), ("@s", since)), CultureInfo.InvariantCulture);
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
                    WHERE r.user_id = @u AND r.paid_at IS NULL
                    ORDER BY (g.amount = @a) DESC, r.redeemed_at LIMIT 1
                    """, ("@u", userId), ("@a", amount));
                using var r = cmd.ExecuteReader();
                if (!r.Read()) return new BookingResult(Outcome.Refused, 0, p.Money, Texts.NoGiftToPay);
                string code = r.GetString(0);
                long value = L(r, 1);
                r.Close();
                Exec(c, t, "UPDATE gift_redemptions SET paid_at = @now WHERE code = @c AND user_id = @u",
                    ("@now", Now), ("@c", code), ("@u", userId));
                long after = ChangeMoney(c, t, p, op, value);
                return new BookingResult(Outcome.Booked, value, after, Texts.Booked);
            }
            default:
            {
                if (p.Money + amount < 0) return new BookingResult(Outcome.Refused, 0, p.Money, Texts.NotEnoughMoney);
                long after = ChangeMoney(c, t, p, op, amount);
                if (kind == ReasonKind.Donate)
                    Exec(c, t, "INSERT INTO donations(donor, recipient, amount, created_at) VALUES (@d, @r, @a, @now)",
                        ("@d", userId), ("@r", operation![Reasons.DonatePrefix.Length..]), ("@a", -amount), ("@now", Now));
                return new BookingResult(Outcome.Booked, amount, after, Texts.Booked);
            }
        }
    });

    private static long ConfiguredReward(DbConnection c, DbTransaction t)
    {
        var text = Scalar(c, t, "SELECT value FROM settings WHERE key = @k", ("@k", SettingKeys.Reward)) as string
                   ?? SettingKeys.Default(SettingKeys.Reward);
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public Task<BookingResult> BookFuelAsync(string userId, long amount, string? operation) => WriteForAsync(userId, (c, t) =>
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
                Exec(c, t, "INSERT INTO races(user_id, started_at) VALUES (@u, @now)", ("@u", userId), ("@now", Now));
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

    private bool NameTaken(DbConnection c, DbTransaction t, string name, string userId)
    {
        LockName(c, t, name);
        return Scalar(c, t, $"SELECT 1 FROM players WHERE {SameText("name", "@n")} AND user_id <> @u LIMIT 1",
            ("@n", name), ("@u", userId)) != null;
    }

    public Task<NameOutcome> RegisterAsync(string userId, string name, int avatar) => WriteForAsync(userId, (c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return NameOutcome.Banned;
        if (NameTaken(c, t, name, userId)) return NameOutcome.InUse;
        Exec(c, t, "UPDATE players SET name = @n, avatar = @a, login_state = 1 WHERE user_id = @u",
            ("@n", name), ("@a", avatar), ("@u", userId));
        _known.TryAdd(userId, 0);
        return NameOutcome.Ok;
    });

    public Task<NameOutcome> RenameAsync(string userId, string name) => WriteForAsync(userId, (c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return NameOutcome.Banned;
        if (NameTaken(c, t, name, userId)) return NameOutcome.InUse;
        Exec(c, t, "UPDATE players SET name = @n WHERE user_id = @u", ("@n", name), ("@u", userId));
        return NameOutcome.Ok;
    });

    // ---------------------------------------------------------------- gifts and transfers

    public Task<GiftResult> RedeemGiftAsync(string userId, string code) => WriteForAsync(userId, (c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return new GiftResult(GiftOutcome.Banned, 0);
        using var cmd = Cmd(c, t, "SELECT amount, max_uses, uses FROM gift_codes WHERE code = @c", ("@c", code));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return new GiftResult(GiftOutcome.Invalid, 0);
        long value = L(r, 0);
        long? maxUses = r.IsDBNull(1) ? null : L(r, 1);
        long uses = L(r, 2);
        r.Close();
        if (Scalar(c, t, "SELECT 1 FROM gift_redemptions WHERE code = @c AND user_id = @u", ("@c", code), ("@u", userId)) != null)
            return new GiftResult(GiftOutcome.AlreadyUsed, 0);
        if (maxUses is { } max && uses >= max) return new GiftResult(GiftOutcome.Exhausted, 0);
        // Counted only while uses remain, also when other players redeem the same code at the same moment.
        if (Exec(c, t, "UPDATE gift_codes SET uses = uses + 1 WHERE code = @c AND (max_uses IS NULL OR uses < max_uses)", ("@c", code)) == 0)
            return new GiftResult(GiftOutcome.Exhausted, 0);
        Exec(c, t, "INSERT INTO gift_redemptions(code, user_id, redeemed_at) VALUES (@c, @u, @now)", ("@c", code), ("@u", userId), ("@now", Now));
        return new GiftResult(GiftOutcome.Accepted, value);
    });

    public Task AddGiftCodeAsync(string code, long amount, int? uses) => WriteAsync((c, t) =>
        Exec(c, t, """
            INSERT INTO gift_codes(code, amount, max_uses, created_at) VALUES (@c, @a, @m, @now)
            ON CONFLICT(code) DO UPDATE SET amount = excluded.amount, max_uses = excluded.max_uses
            """, ("@c", code), ("@a", amount), ("@m", uses), ("@now", Now)));

    public Task<CreditOutcome> CreditAsync(string recipientId, long amount) => WriteForAsync(recipientId, (c, t) =>
    {
        long since = Now - _rules.CreditWindowMinutes * 60_000L;
        // The recipient's row first: credits to one player then take their transfers one after another.
        var recipient = LockPlayer(c, t, recipientId);
        long? donationId = null;
        string? donor = null;
        using (var cmd = Cmd(c, t, $"""
                   SELECT id, donor FROM donations
                   WHERE recipient = @r AND amount = @a AND consumed_at IS NULL AND created_at >= @s
                   ORDER BY id LIMIT 1{LockRowsSkipLocked}
                   """, ("@r", recipientId), ("@a", amount), ("@s", since)))
        using (var r = cmd.ExecuteReader())
        {
            if (r.Read()) { donationId = L(r, 0); donor = r.GetString(1); }
        }
        if (donationId is null)
            return recipient is null ? CreditOutcome.NoPlayer : CreditOutcome.NoTransfer;
        // Consumed once, also when two credits for it arrive at the same moment.
        if (Exec(c, t, "UPDATE donations SET consumed_at = @now WHERE id = @id AND consumed_at IS NULL", ("@now", Now), ("@id", donationId)) == 0)
            return CreditOutcome.NoTransfer;
        if (recipient is null || recipient.Banned)
        {
            // The money cannot arrive: give it back to the sender rather than lose it.
            var sender = LockPlayer(c, t, donor!);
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

    public Task<PostOutcome> PostMessageAsync(string userId, string text, string state, IReadOnlySet<string> reserved) => WriteForAsync(userId, (c, t) =>
    {
        var p = LockPlayer(c, t, userId);
        if (p is null) return PostOutcome.UnknownPlayer;
        if (p.Banned) return PostOutcome.Banned;
        if (reserved.Contains(state) &&
            !string.Equals(Scalar(c, t, "SELECT role FROM players WHERE user_id = @u", ("@u", userId)) as string, state, StringComparison.Ordinal))
            return PostOutcome.StateNotAllowed;
        long now = Now;
        if (_rules.MessageIntervalSeconds > 0 &&
            Scalar(c, t, "SELECT 1 FROM messages WHERE user_id = @u AND created_at > @s LIMIT 1",
                ("@u", userId), ("@s", now - _rules.MessageIntervalSeconds * 1000L)) != null)
            return PostOutcome.TooFast;
        string timeOfDay = _time.GetLocalNow().ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        Exec(c, t, """
            INSERT INTO messages(user_id, name, text, time_of_day, state, logo, created_at)
            VALUES (@u, @n, @x, @tod, @s, @l, @now)
            """, ("@u", userId), ("@n", ListText.Clean(p.Name)), ("@x", text), ("@tod", timeOfDay), ("@s", state),
            ("@l", p.Avatar), ("@now", now));
        return PostOutcome.Posted;
    });

    public Task<IReadOnlyList<BoardMessage>> RecentMessagesAsync(int count) => ReadAsync<IReadOnlyList<BoardMessage>>(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT name, text, time_of_day, state, logo FROM
              (SELECT id, name, text, time_of_day, state, logo FROM messages ORDER BY id DESC LIMIT @n) AS recent
            ORDER BY id
            """, ("@n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<BoardMessage>();
        while (r.Read())
            list.Add(new BoardMessage(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), (int)L(r, 4)));
        return list;
    });

    public Task AddNoticeAsync(string target, string text, string sender) => WriteAsync((c, t) =>
    {
        string date = _time.GetLocalNow().ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);
        return Exec(c, t, "INSERT INTO notices(target, date, text, sender, created_at) VALUES (@t, @d, @x, @s, @now)",
            ("@t", target), ("@d", date), ("@x", text), ("@s", sender), ("@now", Now));
    });

    public Task<IReadOnlyList<Notice>> NoticesAsync(int count) => ReadAsync<IReadOnlyList<Notice>>(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT target, date, text, sender FROM
              (SELECT id, target, date, text, sender FROM notices ORDER BY id DESC LIMIT @n) AS recent
            ORDER BY id
            """, ("@n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<Notice>();
        while (r.Read()) list.Add(new Notice(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)));
        return list;
    });

    public Task<IReadOnlyList<LeaderRow>> LeaderboardAsync(int count) => ReadAsync<IReadOnlyList<LeaderRow>>(c =>
    {
        using var cmd = Cmd(c, null,
            "SELECT name, money, avatar FROM players WHERE banned = 0 ORDER BY money DESC, id LIMIT @n", ("@n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<LeaderRow>();
        int rank = 0;
        while (r.Read()) list.Add(new LeaderRow(++rank, r.GetString(0), L(r, 1), (int)L(r, 2)));
        return list;
    });

    public Task AddReportAsync(string reporting, string reported) => WriteAsync((c, t) =>
        Exec(c, t, "INSERT INTO reports(reporting, reported, created_at) VALUES (@a, @b, @now)",
            ("@a", reporting), ("@b", reported), ("@now", Now)));

    public Task<int> CountReportsAsync() => ReadAsync(c => (int)Convert.ToInt64(Scalar(c, null, "SELECT COUNT(*) FROM reports"), CultureInfo.InvariantCulture));

    // ---------------------------------------------------------------- settings and administration

    public Task<string?> GetSettingAsync(string key) =>
        ReadAsync(c => Scalar(c, null, "SELECT value FROM settings WHERE key = @k", ("@k", key)) as string);

    public Task SetSettingAsync(string key, string value) => WriteAsync((c, t) =>
        Exec(c, t, "INSERT INTO settings(key, value) VALUES (@k, @v) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
            ("@k", key), ("@v", value)));

    public Task<bool> SetBannedAsync(string userId, bool banned) => WriteAsync((c, t) =>
        Exec(c, t, "UPDATE players SET banned = @b WHERE user_id = @u", ("@b", banned ? 1 : 0), ("@u", userId)) > 0);

    public Task<bool> SetRoleAsync(string userId, string? role) => WriteAsync((c, t) =>
        Exec(c, t, "UPDATE players SET role = @r WHERE user_id = @u", ("@r", role), ("@u", userId)) > 0);

    public Task<int> RefundExpiredDonationsAsync() => WriteAsync((c, t) =>
    {
        long before = Now - _rules.CreditWindowMinutes * 60_000L;
        var expired = new List<(long Id, string Donor, long Amount)>();
        using (var cmd = Cmd(c, t, "SELECT id, donor, amount FROM donations WHERE consumed_at IS NULL AND created_at < @b ORDER BY id",
                   ("@b", before)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) expired.Add((L(r, 0), r.GetString(1), L(r, 2)));
        int refunded = 0;
        foreach (var (id, donor, amount) in expired)
        {
            if (Exec(c, t, "UPDATE donations SET consumed_at = @now WHERE id = @id AND consumed_at IS NULL", ("@now", Now), ("@id", id)) == 0)
                continue;
            if (LockPlayer(c, t, donor) is { } sender) ChangeMoney(c, t, sender, "Donate Refund", amount);
            refunded++;
        }
        return refunded;
    });

    public Task<IReadOnlyList<LedgerEntry>> LedgerAsync(string userId, int count) => ReadAsync<IReadOnlyList<LedgerEntry>>(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT id, kind, operation, amount, balance_after, created_at FROM ledger
            WHERE user_id = @u ORDER BY id DESC LIMIT @n
            """, ("@u", userId), ("@n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<LedgerEntry>();
        while (r.Read())
            list.Add(new LedgerEntry(L(r, 0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), L(r, 3),
                L(r, 4), DateTimeOffset.FromUnixTimeMilliseconds(L(r, 5))));
        return list;
    });

    public async Task<bool> IsHealthyAsync()
    {
        try { return await ReadAsync(c => Scalar(c, null, "SELECT 1") != null).ConfigureAwait(false); }
        catch (DbException) { return false; }
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _stop.Cancel();
        try { await _flushLoop.ConfigureAwait(false); } catch (OperationCanceledException) { }
        try { await FlushReportsAsync().ConfigureAwait(false); } catch (DbException) { }
        _disposed = true;
        await CloseAsync().ConfigureAwait(false);
        _stop.Dispose();
        GC.SuppressFinalize(this);
    }
}
