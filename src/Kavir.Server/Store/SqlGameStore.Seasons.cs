using System.Data.Common;
using System.Globalization;
using Kavir.Vehicles;

namespace Kavir.Server.Store;

// The best-time boards and their weekly seasons: a closed season is kept as its places stood, and its rewards are
// paid by whichever instance closes it, once.
public abstract partial class SqlGameStore
{
    /// <summary>The live board of a season still open: each player's best time (a class board takes the player's quickest car).</summary>
    private static List<BestTimeRow> LiveBoard(DbConnection c, DbTransaction? t, long season, bool byClass, int key, string? userId, int top, int around)
    {
        string column = byClass ? "class" : "car";
        using var cmd = Cmd(c, t, $"""
            WITH best AS (
                SELECT b.user_id, MIN(b.finish_ms) AS ms FROM best_times b JOIN players p ON p.user_id = b.user_id
                WHERE b.season = @s AND b.{column} = @k AND p.banned = 0 GROUP BY b.user_id),
            ranked AS (SELECT user_id, ms, ROW_NUMBER() OVER (ORDER BY ms, user_id) AS place FROM best),
            me AS (SELECT place FROM ranked WHERE user_id = @u)
            SELECT r.place, r.user_id, p.name, p.avatar, r.ms,
                (SELECT MIN(x.car) FROM best_times x WHERE x.season = @s AND x.user_id = r.user_id AND x.{column} = @k AND x.finish_ms = r.ms)
            FROM ranked r JOIN players p ON p.user_id = r.user_id
            WHERE r.place <= @top
               OR r.place BETWEEN COALESCE((SELECT place FROM me), -1000) - @around AND COALESCE((SELECT place FROM me), -1000) + @around
            ORDER BY r.place
            """, ("@s", season), ("@k", key), ("@u", userId ?? ""), ("@top", top), ("@around", around));
        using var r = cmd.ExecuteReader();
        var rows = new List<BestTimeRow>();
        while (r.Read()) rows.Add(new BestTimeRow((int)L(r, 0), r.GetString(1), r.GetString(2), (int)L(r, 3), L(r, 4), (int)L(r, 5), 0));
        return rows;
    }

    public Task<IReadOnlyList<BestTimeRow>> BestTimesAsync(long season, bool byClass, int key, string? userId, int top, int around) =>
        ReadAsync<IReadOnlyList<BestTimeRow>>(c =>
        {
            if (season >= Seasons.Of(Now)) return LiveBoard(c, null, season, byClass, key, userId, top, around);
            // A closed season: the places as they stood when it closed (the first of them; the player's own when kept).
            using var cmd = Cmd(c, null, """
                WITH me AS (SELECT place FROM season_places WHERE season = @s AND board = @b AND user_id = @u)
                SELECT place, user_id, name, avatar, finish_ms, reward FROM season_places
                WHERE season = @s AND board = @b AND (place <= @top
                   OR place BETWEEN COALESCE((SELECT place FROM me), -1000) - @around AND COALESCE((SELECT place FROM me), -1000) + @around)
                ORDER BY place
                """, ("@s", season), ("@b", Seasons.Board(byClass, key)), ("@u", userId ?? ""), ("@top", top), ("@around", around));
            using var r = cmd.ExecuteReader();
            var rows = new List<BestTimeRow>();
            while (r.Read()) rows.Add(new BestTimeRow((int)L(r, 0), r.GetString(1), r.GetString(2), (int)L(r, 3), L(r, 4), -1, L(r, 5)));
            return rows;
        });

    public Task<IReadOnlyList<SeasonSummary>> SeasonsAsync() => ReadAsync<IReadOnlyList<SeasonSummary>>(c =>
    {
        using var cmd = Cmd(c, null, "SELECT id, closed_at, players, rewards FROM seasons ORDER BY id DESC LIMIT @n", ("@n", Seasons.SeasonsKept));
        using var r = cmd.ExecuteReader();
        var list = new List<SeasonSummary>();
        while (r.Read()) list.Add(new SeasonSummary(L(r, 0), L(r, 1), (int)L(r, 2), (int)L(r, 3)));
        return list;
    });

    public async Task<IReadOnlyList<long>> CloseSeasonsAsync()
    {
        long current = Seasons.Of(Now);
        var ended = await ReadAsync(c =>
        {
            using var cmd = Cmd(c, null, "SELECT DISTINCT season FROM best_times WHERE season < @s ORDER BY season", ("@s", current));
            using var r = cmd.ExecuteReader();
            var list = new List<long>();
            while (r.Read()) list.Add(L(r, 0));
            return list;
        }).ConfigureAwait(false);
        var closed = new List<long>();
        foreach (long season in ended)
            if (await WriteAsync((c, t) => CloseSeason(c, t, season)).ConfigureAwait(false)) closed.Add(season);
        return closed;
    }

    /// <summary>
    /// Closes one season in one transaction. Its row in seasons is written first: a second instance closing the same
    /// season at the same moment waits on that row's key and then finds it taken, so it keeps and pays nothing.
    /// </summary>
    private bool CloseSeason(DbConnection c, DbTransaction t, long season)
    {
        long now = Now;
        if (Exec(c, t, "INSERT INTO seasons(id, closed_at, players, rewards) VALUES (@s, @now, 0, 0) ON CONFLICT (id) DO NOTHING",
                ("@s", season), ("@now", now)) == 0)
        {
            // Closed already (by another instance, or a run booked on a slow clock after the close): its live rows go.
            Exec(c, t, "DELETE FROM best_times WHERE season = @s", ("@s", season));
            return false;
        }
        int rewards = 0;
        var boards = Enumerable.Range(0, RaceCatalogue.All.Count).Select(car => (ByClass: false, Key: car))
            .Concat(Enumerable.Range(0, RaceClasses.Count).Select(k => (ByClass: true, Key: k)));
        foreach (var (byClass, key) in boards)
        {
            var rows = LiveBoard(c, t, season, byClass, key, null, Seasons.PlacesKept, 0);
            foreach (var row in rows)
            {
                long reward = byClass ? Seasons.Reward(key, row.Place) : 0;
                if (reward > 0 && LockPlayer(c, t, row.UserId) is { Banned: false } p)
                {
                    ChangeMoney(c, t, p, Seasons.RewardOperation, reward);
                    rewards++;
                }
                else reward = 0;
                Exec(c, t, """
                    INSERT INTO season_places(season, board, place, user_id, name, avatar, finish_ms, reward)
                    VALUES (@s, @b, @p, @u, @n, @a, @f, @r)
                    """, ("@s", season), ("@b", Seasons.Board(byClass, key)), ("@p", row.Place), ("@u", row.UserId), ("@n", row.Name),
                    ("@a", row.Avatar), ("@f", row.FinishMs), ("@r", reward));
            }
        }
        long players = Convert.ToInt64(Scalar(c, t, "SELECT COUNT(DISTINCT user_id) FROM best_times WHERE season = @s", ("@s", season)) ?? 0L,
            CultureInfo.InvariantCulture);
        Exec(c, t, "UPDATE seasons SET players = @n, rewards = @r WHERE id = @s", ("@n", players), ("@r", rewards), ("@s", season));
        // The live rows have done their work; the archive keeps the last few seasons only.
        Exec(c, t, "DELETE FROM best_times WHERE season = @s", ("@s", season));
        Exec(c, t, "DELETE FROM season_places WHERE season <= @old", ("@old", season - Seasons.SeasonsKept));
        Exec(c, t, "DELETE FROM seasons WHERE id <= @old", ("@old", season - Seasons.SeasonsKept));
        return true;
    }
}
