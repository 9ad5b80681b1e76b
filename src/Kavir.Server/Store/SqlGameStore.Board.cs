/*
 * Stores and reads back the message board, notices, the money ranking and player reports. Posting
 * a message runs under the player's own WriteForAsync and must pass several checks before its
 * insert, while notices and reports are inserted as given. Messages and notices keep their
 * displayed time or date as text in the server's local time, beside created_at in milliseconds.
 */
using System.Data.Common;
using System.Globalization;

namespace Kavir.Server.Store;

// The message board, notices, the leaderboard and reports.
public abstract partial class SqlGameStore
{
    // ---------------------------------------------------------------- board, notices, leaderboard, reports

    public Task<PostOutcome> PostMessageAsync(string userId, string text, string state, IReadOnlySet<string> reserved) => WriteForAsync(userId, (c, t) =>
    {
        // Bookings go through LoadOrCreate, but posting does not create a player: an unknown ID is
        // turned away.
        var p = LockPlayer(c, t, userId);
        if (p is null) return PostOutcome.UnknownPlayer;
        if (p.Banned) return PostOutcome.Banned;
        // A reserved state passes only when the player's stored role maps to that same state,
        // ignoring case. A missing role fails the string test and is refused.
        if (reserved.Contains(state) &&
            !(Scalar(c, t, "SELECT role FROM players WHERE user_id = @u", ("@u", userId)) is string role
              && string.Equals(BoardText.State(role), state, StringComparison.OrdinalIgnoreCase)))
            return PostOutcome.StateNotAllowed;
        long now = Now;
        // An interval of zero or less turns the limit off. With 10 seconds and now at 50,000, a
        // message created after 40,000 blocks the post, while one at exactly 40,000 does not.
        if (_rules.MessageIntervalSeconds > 0 &&
            Scalar(c, t, "SELECT 1 FROM messages WHERE user_id = @u AND created_at > @s LIMIT 1",
                ("@u", userId), ("@s", now - _rules.MessageIntervalSeconds * 1000L)) != null)
            return PostOutcome.TooFast;
        string timeOfDay = _time.GetLocalNow().ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        // Name and avatar are copied into the message, so it keeps showing them as they were when
        // it was posted.
        Exec(c, t, """
            INSERT INTO messages(user_id, name, text, time_of_day, state, logo, created_at)
            VALUES (@u, @n, @x, @tod, @s, @l, @now)
            """, ("@u", userId), ("@n", ListText.Clean(p.Name)), ("@x", text), ("@tod", timeOfDay), ("@s", state),
            ("@l", p.Avatar), ("@now", now));
        return PostOutcome.Posted;
    });

    public Task<IReadOnlyList<BoardMessage>> RecentMessagesAsync(int count) => ReadAsync<IReadOnlyList<BoardMessage>>(c =>
    {
        // The inner query picks the newest rows and the outer one puts them back in reading order:
        // of ids 1 to 10 with a count of 3, the result is 8, 9, 10.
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
        // The invariant culture keeps the slashes and the Gregorian year whatever culture the
        // server runs under.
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

    /// <summary>The richest players who registered or raced at least once (every polled ID starts with the same money,
    /// so placeholders would otherwise fill the list).</summary>
    public Task<IReadOnlyList<LeaderRow>> LeaderboardAsync(int count) => ReadAsync<IReadOnlyList<LeaderRow>>(c =>
    {
        using var cmd = Cmd(c, null,
            "SELECT name, money, avatar FROM players WHERE banned = 0 AND (login_state = 1 OR experience > 0) ORDER BY money DESC, id LIMIT @n", ("@n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<LeaderRow>();
        // The rank is the row's position, so players with equal money get different ranks, the
        // lower id first.
        int rank = 0;
        while (r.Read()) list.Add(new LeaderRow(++rank, r.GetString(0), L(r, 1), (int)L(r, 2)));
        return list;
    });

    public Task AddReportAsync(string reporting, string reported) => WriteAsync((c, t) =>
        Exec(c, t, "INSERT INTO reports(reporting, reported, created_at) VALUES (@a, @b, @now)",
            ("@a", reporting), ("@b", reported), ("@now", Now)));

    public Task<int> CountReportsAsync() => ReadAsync(c => (int)Convert.ToInt64(Scalar(c, null, "SELECT COUNT(*) FROM reports"), CultureInfo.InvariantCulture));
}
