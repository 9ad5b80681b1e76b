using System.Data.Common;
using System.Globalization;
using Kavir.Vehicles;

namespace Kavir.Server.Store;

// Race tickets, their runs and the prize a race pays: a race pays a win only for a run the server replayed.
public abstract partial class SqlGameStore : IRaceStore
{
    /// <summary>A ticket is taken by the player's next "Start Game" within this many milliseconds of being opened.</summary>
    internal const long TicketLinkWindowMs = 5 * 60_000;
    /// <summary>A ticket opened this many milliseconds after its race's "Start Game" still belongs to it.</summary>
    internal const long TicketAfterStartMs = 60_000;
    /// <summary>A ticket's run is accepted until this many milliseconds after the ticket was opened (a slowed race
    /// through a short outage included).</summary>
    internal const long TicketLifetimeMs = 30 * 60_000;

    public const string RunVerified = "verified", RunMismatch = "mismatch", RunRefused = "refused";

    private static string LevelsText(UpgradeLevels l) =>
        string.Create(CultureInfo.InvariantCulture, $"{l.Turbo},{l.Engine},{l.Nitro},{l.Weight}");

    internal static bool TryParseLevels(string? text, out UpgradeLevels levels)
    {
        levels = default;
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4) return false;
        var v = new int[4];
        for (int i = 0; i < 4; i++)
            if (parts[i].Length is 0 or > 3 || !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out v[i])) return false;
        levels = new UpgradeLevels(v[0], v[1], v[2], v[3]);
        return true;
    }

    public Task<TicketResult> OpenTicketAsync(string userId, int car, UpgradeLevels levels, ulong seed) => WriteForAsync(userId, (c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return new TicketResult(Outcome.Banned, 0, Texts.Banned);
        var entry = RaceCatalogue.All[car];
        if (car != 0 && !OwnsCar(c, t, userId, entry)) return new TicketResult(Outcome.Refused, 0, RaceTexts.CarNotOwned);
        if (!LevelsPaid(c, t, userId, entry, levels)) return new TicketResult(Outcome.Refused, 0, RaceTexts.LevelsNotPaid);
        long id = Convert.ToInt64(Scalar(c, t,
            "INSERT INTO race_tickets(user_id, seed, car, levels, created_at) VALUES (@u, @s, @c, @l, @now) RETURNING id",
            ("@u", userId), ("@s", unchecked((long)seed)), ("@c", car), ("@l", LevelsText(levels)), ("@now", Now)), CultureInfo.InvariantCulture);
        // The game asks for the ticket as its race scene opens, just after the garage's "Start Game": a ticket
        // opened within a minute of an unpaid race that has none belongs to that race.
        Exec(c, t, """
            UPDATE race_tickets SET race_id = (SELECT r.id FROM races r WHERE r.user_id = @u AND r.paid_at IS NULL AND r.started_at >= @since
                AND NOT EXISTS (SELECT 1 FROM race_tickets k WHERE k.race_id = r.id) ORDER BY r.id DESC LIMIT 1)
            WHERE id = @id
            """, ("@u", userId), ("@since", Now - TicketAfterStartMs), ("@id", id));
        return new TicketResult(Outcome.Booked, id, "");
    });

    /// <summary>The first car is every player's; another is the player's once bought or rented at its price.</summary>
    private static bool OwnsCar(DbConnection c, DbTransaction t, string userId, RaceCar car) =>
        Scalar(c, t, """
            SELECT 1 FROM ledger WHERE user_id = @u AND kind = 'money'
            AND ((operation = @buy AND amount = @price) OR (operation = @rent AND amount = @rentPrice)) LIMIT 1
            """, ("@u", userId), ("@buy", BookingReasons.BuyCar), ("@price", -(long)car.Price),
            ("@rent", BookingReasons.RentCar), ("@rentPrice", -(long)car.RentPrice)) is not null;

    /// <summary>Each level below the declared one, of each kind, was paid for at its price by its upgrade booking.</summary>
    private static bool LevelsPaid(DbConnection c, DbTransaction t, string userId, RaceCar car, UpgradeLevels levels)
    {
        int[] wanted = [levels.Turbo, levels.Engine, levels.Nitro, levels.Weight];
        string[] reasons = [BookingReasons.UpTurbo, BookingReasons.UpEngine, BookingReasons.UpNitro, BookingReasons.UpWeight];
        for (int kind = 0; kind < 4; kind++)
        {
            if (wanted[kind] < 0 || wanted[kind] > car.MaxUpgrade) return false;
            if (wanted[kind] == 0) continue;
            var paid = new HashSet<long>();
            using (var cmd = Cmd(c, t, "SELECT amount FROM ledger WHERE user_id = @u AND kind = 'money' AND operation = @o",
                       ("@u", userId), ("@o", reasons[kind])))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) paid.Add(L(r, 0));
            for (int level = 0; level < wanted[kind]; level++)
                if (!paid.Contains(-RaceCar.UpgradePrice(level, car.UpgradeBase, RaceCar.Growth(kind)))) return false;
        }
        return true;
    }

    /// <summary>"Start Game" takes the player's latest ticket opened within the window and not yet started.</summary>
    private void LinkTicket(DbConnection c, DbTransaction t, string userId) =>
        Exec(c, t, """
            UPDATE race_tickets SET race_id = (SELECT MAX(id) FROM races WHERE user_id = @u)
            WHERE id = (SELECT MAX(id) FROM race_tickets WHERE user_id = @u AND race_id IS NULL AND created_at >= @since)
            """, ("@u", userId), ("@since", Now - TicketLinkWindowMs));

    public Task<RaceTicket?> TicketAsync(long id) => ReadAsync<RaceTicket?>(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT k.id, k.user_id, k.seed, k.car, k.levels, k.created_at, k.race_id, r.started_at, r.paid_at, k.run_state
            FROM race_tickets k LEFT JOIN races r ON r.id = k.race_id WHERE k.id = @id
            """, ("@id", id));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        TryParseLevels(r.GetString(4), out var levels);
        return new RaceTicket(L(r, 0), r.GetString(1), unchecked((ulong)L(r, 2)), (int)L(r, 3), levels, L(r, 5),
            r.IsDBNull(6) ? 0 : L(r, 6), r.IsDBNull(7) ? 0 : L(r, 7), !r.IsDBNull(8), r.IsDBNull(9) ? null : r.GetString(9));
    });

    public Task<bool> StoreRunAsync(long ticketId, string userId, StoredRun run) => WriteForAsync(userId, (c, t) =>
    {
        bool stored = Exec(c, t, """
            UPDATE race_tickets SET run_state = @st, run_at = @now, inputs = @in, client_slip = @cs, slip = @sl, won = @w,
                finish_ms = @f, shifts = @sh, perfect_shifts = @ps, note = @note
            WHERE id = @id AND user_id = @u AND run_state IS NULL
            """, ("@st", run.State), ("@now", Now), ("@in", run.Inputs), ("@cs", run.ClientSlip), ("@sl", run.Slip),
            ("@w", run.Won ? 1 : 0), ("@f", run.FinishMs), ("@sh", run.Shifts), ("@ps", run.PerfectShifts), ("@note", run.Note),
            ("@id", ticketId), ("@u", userId)) == 1;
        if (stored && run.State == RunVerified) KeepGhost(c, t, ticketId, userId, run);
        return stored;
    });

    public Task<StoredRun?> RunAsync(long ticketId) => ReadAsync<StoredRun?>(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT run_state, inputs, client_slip, slip, won, finish_ms, shifts, perfect_shifts, note
            FROM race_tickets WHERE id = @id AND run_state IS NOT NULL
            """, ("@id", ticketId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new StoredRun(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), L(r, 4) != 0, L(r, 5),
            (int)L(r, 6), (int)L(r, 7), r.IsDBNull(8) ? "" : r.GetString(8));
    });

    public Task<IReadOnlyList<RaceSuspect>> SuspectsAsync(int minRuns, double perfectShare, int count) => ReadAsync<IReadOnlyList<RaceSuspect>>(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT user_id, COUNT(*),
                SUM(CASE WHEN run_state = @v THEN 1 ELSE 0 END),
                SUM(CASE WHEN run_state <> @v THEN 1 ELSE 0 END),
                SUM(CASE WHEN run_state = @v THEN shifts ELSE 0 END),
                SUM(CASE WHEN run_state = @v THEN perfect_shifts ELSE 0 END)
            FROM race_tickets WHERE run_state IS NOT NULL GROUP BY user_id
            """, ("@v", RunVerified));
        using var r = cmd.ExecuteReader();
        var list = new List<RaceSuspect>();
        while (r.Read())
        {
            var s = new RaceSuspect(r.GetString(0), (int)L(r, 1), (int)L(r, 2), (int)L(r, 3), (int)L(r, 4), (int)L(r, 5));
            bool perfect = s.Verified >= minRuns && s.Shifts > 0 && s.PerfectShifts >= perfectShare * s.Shifts;
            if (perfect || s.Refused > 0) list.Add(s);
        }
        return list.OrderByDescending(s => s.Shifts > 0 ? (double)s.PerfectShifts / s.Shifts : 0).ThenByDescending(s => s.Refused)
            .Take(count).ToList();
    });

    /// <summary>
    /// A "Winner" or "Loser" booking for the player's latest race: nothing before the race could have ended (its
    /// countdown and the car's quickest run after "Start Game"), a win only for a run the server verified as won,
    /// anything else paid as the loss it is, and each race once.
    /// </summary>
    private BookingResult PayPrize(DbConnection c, DbTransaction t, Player p, string? op, string operation, long amount)
    {
        long raceId, startedAt;
        using (var cmd = Cmd(c, t, "SELECT id, started_at, paid_at FROM races WHERE user_id = @u ORDER BY id DESC LIMIT 1", ("@u", p.UserId)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return new BookingResult(Outcome.NothingDue, 0, p.Money, Texts.PrizeNoRace);
            if (!r.IsDBNull(2)) return new BookingResult(Outcome.NothingDue, 0, p.Money, Texts.PrizeAlreadyPaid);
            raceId = L(r, 0);
            startedAt = L(r, 1);
        }
        int? car = null;
        bool verifiedWin = false;
        using (var cmd = Cmd(c, t, "SELECT car, run_state, won FROM race_tickets WHERE race_id = @id ORDER BY id DESC LIMIT 1", ("@id", raceId)))
        using (var r = cmd.ExecuteReader())
            if (r.Read())
            {
                car = (int)L(r, 0);
                verifiedWin = !r.IsDBNull(1) && r.GetString(1) == RunVerified && !r.IsDBNull(2) && L(r, 2) == 1;
            }
        if (Now - startedAt < RaceReplay.PrizeFloorMs(car) * _rules.RaceTimeScale)
            return new BookingResult(Outcome.Limited, 0, p.Money, RaceTexts.PrizeTooSoon);
        long pay = RacePrizeRules.Pay(operation == BookingReasons.Winner, verifiedWin, amount, car, _rules.PrizeMax);
        Exec(c, t, "UPDATE races SET paid_at = @now, prize = @p WHERE id = @id AND paid_at IS NULL", ("@now", Now), ("@p", pay), ("@id", raceId));
        long after = pay > 0 ? ChangeMoney(c, t, p, op, pay, experience: pay) : p.Money;
        return new BookingResult(Outcome.Booked, pay, after, Texts.PrizePaid);
    }
}
