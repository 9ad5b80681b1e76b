using System.Data.Common;
using System.Globalization;
using Kavir.Vehicles;

namespace Kavir.Server.Store;

// Verified runs kept as ghosts: stored small, pruned to the few worth racing again, found by class and time.
public abstract partial class SqlGameStore : IGhostStore
{
    /// <summary>The latest runs kept per player and car, beside the best one and the season's best.</summary>
    public const int RecentRunsKept = 5;

    private const string GhostColumns = "g.id, g.user_id, p.name, p.avatar, g.car, g.levels, g.seed, g.inputs, g.slip, g.finish_ms, g.look";

    private static GhostRun GhostAt(DbDataReader r)
    {
        TryParseLevels(r.GetString(5), out var levels);
        return new GhostRun(L(r, 0), r.GetString(1), r.GetString(2), (int)L(r, 3), (int)L(r, 4), levels, unchecked((ulong)L(r, 6)),
            r.GetString(7), r.GetString(8), L(r, 9))
        { Look = r.IsDBNull(10) ? "" : r.GetString(10) };
    }

    private static GhostRun? ReadGhost(DbCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        return r.Read() ? GhostAt(r) : null;
    }

    /// <summary>
    /// Keeps a ticket's verified run as a ghost (in the run's own transaction): the run, the season's best time of the
    /// player in the car, and then only the runs worth keeping: the latest few, the quickest, the season's best.
    /// A run that never reached the line is no ghost.
    /// </summary>
    private void KeepGhost(DbConnection c, DbTransaction t, long ticketId, string userId, StoredRun run)
    {
        if (!RaceSlip.TryParse(run.Slip, out var slip) || double.IsNaN(slip.Finish) || run.FinishMs <= 0) return;
        int car;
        string levels;
        long seed;
        object look;
        using (var cmd = Cmd(c, t, "SELECT car, levels, seed, look FROM race_tickets WHERE id = @id", ("@id", ticketId)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return;
            car = (int)L(r, 0);
            levels = r.GetString(1);
            seed = L(r, 2);
            look = r.IsDBNull(3) ? DBNull.Value : r.GetString(3);
        }
        long now = Now, season = Seasons.Of(now);
        int raceClass = RaceClasses.Of(car);
        long runId = Convert.ToInt64(Scalar(c, t, """
            INSERT INTO ghost_runs(user_id, car, class, levels, seed, inputs, slip, finish_ms, season, at, look)
            VALUES (@u, @c, @k, @l, @s, @in, @sl, @f, @season, @now, @look) RETURNING id
            """, ("@u", userId), ("@c", car), ("@k", raceClass), ("@l", levels), ("@s", seed), ("@in", run.Inputs), ("@sl", run.Slip),
            ("@f", run.FinishMs), ("@season", season), ("@now", now), ("@look", look)), CultureInfo.InvariantCulture);
        int better = Exec(c, t, """
            UPDATE best_times SET finish_ms = @f, run_id = @r, at = @now
            WHERE season = @season AND user_id = @u AND car = @c AND finish_ms > @f
            """, ("@f", run.FinishMs), ("@r", runId), ("@now", now), ("@season", season), ("@u", userId), ("@c", car));
        if (better == 0)
            Exec(c, t, """
                INSERT INTO best_times(season, user_id, car, class, finish_ms, run_id, at) VALUES (@season, @u, @c, @k, @f, @r, @now)
                ON CONFLICT (season, user_id, car) DO NOTHING
                """, ("@season", season), ("@u", userId), ("@c", car), ("@k", raceClass), ("@f", run.FinishMs), ("@r", runId), ("@now", now));
        Exec(c, t, """
            DELETE FROM ghost_runs WHERE user_id = @u AND car = @c
              AND id NOT IN (SELECT id FROM ghost_runs WHERE user_id = @u AND car = @c ORDER BY id DESC LIMIT @recent)
              AND id NOT IN (SELECT id FROM ghost_runs WHERE user_id = @u AND car = @c ORDER BY finish_ms, id LIMIT 1)
              AND id NOT IN (SELECT run_id FROM best_times WHERE user_id = @u AND car = @c AND season = @season)
            """, ("@u", userId), ("@c", car), ("@recent", RecentRunsKept), ("@season", season));
        // The player's older verified tickets keep their figures (the suspects list counts them) but not their text:
        // the run lives on as a ghost while it is worth keeping. Refused and mismatched runs stay whole for the operator.
        Exec(c, t, """
            UPDATE race_tickets SET inputs = '', client_slip = '', slip = ''
            WHERE user_id = @u AND run_state = @v AND created_at < @old AND id < @id AND inputs <> ''
            """, ("@u", userId), ("@v", RunVerified), ("@old", now - TicketLifetimeMs), ("@id", ticketId));
    }

    public Task<GhostRun?> FindGhostAsync(string userId, int raceClass, long timeMs, IReadOnlyList<double> widths, ulong pick) =>
        ReadAsync(c =>
        {
            foreach (double width in widths)
            {
                long lo = (long)Math.Floor(timeMs * (1 - width)), hi = (long)Math.Ceiling(timeMs * (1 + width));
                // A random point of the window, then the nearest kept run above it (or below, when none is above):
                // each search a different ghost, and every look one step along the class's time index.
                long from = lo + (long)(pick % (ulong)(hi - lo + 1));
                using (var up = Cmd(c, null, $"""
                    SELECT {GhostColumns} FROM ghost_runs g JOIN players p ON p.user_id = g.user_id
                    WHERE g.class = @k AND g.finish_ms >= @from AND g.finish_ms <= @hi AND g.user_id <> @u AND p.banned = 0
                    ORDER BY g.finish_ms LIMIT 1
                    """, ("@k", raceClass), ("@from", from), ("@hi", hi), ("@u", userId)))
                    if (ReadGhost(up) is { } above) return above;
                using (var down = Cmd(c, null, $"""
                    SELECT {GhostColumns} FROM ghost_runs g JOIN players p ON p.user_id = g.user_id
                    WHERE g.class = @k AND g.finish_ms < @from AND g.finish_ms >= @lo AND g.user_id <> @u AND p.banned = 0
                    ORDER BY g.finish_ms DESC LIMIT 1
                    """, ("@k", raceClass), ("@from", from), ("@lo", lo), ("@u", userId)))
                    if (ReadGhost(down) is { } below) return below;
            }
            return (GhostRun?)null;
        });

    public Task<GhostRun?> BestRunAsync(string userId, int? raceClass) => ReadAsync(c =>
    {
        using var cmd = Cmd(c, null, $"""
            SELECT {GhostColumns} FROM ghost_runs g JOIN players p ON p.user_id = g.user_id
            WHERE g.user_id = @u AND p.banned = 0 {(raceClass is null ? "" : "AND g.class = @k")}
            ORDER BY g.finish_ms, g.id LIMIT 1
            """, ("@u", userId), ("@k", raceClass ?? 0));
        return ReadGhost(cmd);
    });

    public Task<GhostRun?> GhostRunAsync(long id) => ReadAsync(c =>
    {
        using var cmd = Cmd(c, null, $"SELECT {GhostColumns} FROM ghost_runs g JOIN players p ON p.user_id = g.user_id WHERE g.id = @id AND p.banned = 0",
            ("@id", id));
        return ReadGhost(cmd);
    });

    public Task SetTicketLookAsync(long ticketId, string userId, string look) => WriteForAsync(userId, (c, t) =>
        Exec(c, t, "UPDATE race_tickets SET look = @l WHERE id = @id AND user_id = @u AND run_state IS NULL",
            ("@l", look), ("@id", ticketId), ("@u", userId)));

    public Task<bool> AttachGhostAsync(long ticketId, string userId, GhostRun ghost, bool challenge) => WriteForAsync(userId, (c, t) =>
        Exec(c, t, """
            UPDATE race_tickets SET ghost_run = @g, ghost_user = @gu, ghost_slip = @gs, challenge = @ch
            WHERE id = @id AND user_id = @u AND run_state IS NULL
            """, ("@g", ghost.Id), ("@gu", ghost.UserId), ("@gs", ghost.Slip), ("@ch", challenge ? 1 : 0), ("@id", ticketId), ("@u", userId)) == 1);

    public Task<TicketGhost?> TicketGhostAsync(long ticketId) => ReadAsync(c =>
    {
        using var cmd = Cmd(c, null, "SELECT ghost_run, ghost_user, ghost_slip, challenge FROM race_tickets WHERE id = @id AND ghost_slip IS NOT NULL",
            ("@id", ticketId));
        using var r = cmd.ExecuteReader();
        if (!r.Read() || !RaceSlip.TryParse(r.GetString(2), out var slip)) return (TicketGhost?)null;
        return new TicketGhost(L(r, 0), r.GetString(1), slip, !r.IsDBNull(3) && L(r, 3) != 0);
    });

    public Task NoteChallengeAsync(long ticketId, string text, string sender) => WriteAsync((c, t) =>
    {
        // 1 is a challenge not yet told, 2 one told: the notice goes once however often this is called.
        var target = Scalar(c, t, "UPDATE race_tickets SET challenge = 2 WHERE id = @id AND challenge = 1 RETURNING ghost_user", ("@id", ticketId));
        if (target is not string to) return 0;
        string date = _time.GetLocalNow().ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);
        return Exec(c, t, "INSERT INTO notices(target, date, text, sender, created_at) VALUES (@t, @d, @x, @s, @now)",
            ("@t", to), ("@d", date), ("@x", text), ("@s", sender), ("@now", Now));
    });

    public Task<GhostStorage> GhostStorageAsync() => ReadAsync(c =>
    {
        long Count(string sql) => Convert.ToInt64(Scalar(c, null, sql) ?? 0L, CultureInfo.InvariantCulture);
        return new GhostStorage(
            Count("SELECT COUNT(*) FROM ghost_runs"),
            Count("SELECT COALESCE(SUM(LENGTH(inputs) + LENGTH(slip) + LENGTH(levels)), 0) FROM ghost_runs"),
            Count("SELECT COUNT(*) FROM best_times"),
            Count("SELECT COUNT(*) FROM race_tickets"),
            Count("SELECT COALESCE(SUM(LENGTH(COALESCE(inputs, '')) + LENGTH(COALESCE(client_slip, '')) + LENGTH(COALESCE(slip, ''))), 0) FROM race_tickets"));
    });
}
