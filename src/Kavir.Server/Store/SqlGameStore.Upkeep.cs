namespace Kavir.Server.Store;

// Pruning what nobody will use again: advert views never paid, and players who never did anything.
public abstract partial class SqlGameStore
{
    /// <summary>An advert view is paid within moments of its end; one unpaid this long never will be.</summary>
    public static readonly TimeSpan UnpaidViewAge = TimeSpan.FromDays(1);

    /// <summary>Rows deleted per statement, so bookings slip in between.</summary>
    private const int PruneBatch = 1000;

    /// <summary>
    /// Deletes advert views opened more than <see cref="UnpaidViewAge"/> ago and never paid, and (with
    /// "PlaceholderDays" above 0) the players who in that many days neither registered, raced, booked
    /// anything, posted, opened an advert nor were seen, with their starting ledger rows. Returns how many
    /// views and players went.
    /// </summary>
    public async Task<(int Views, int Players)> PruneAsync()
    {
        long now = Now;
        long viewsBefore = now - (long)UnpaidViewAge.TotalMilliseconds;
        int views = 0, players = 0, n;
        do
        {
            n = await WriteAsync((c, t) => Exec(c, t, """
                DELETE FROM advert_views WHERE id IN
                  (SELECT id FROM advert_views WHERE consumed_at IS NULL AND opened_at < @b LIMIT @n)
                """, ("@b", viewsBefore), ("@n", PruneBatch))).ConfigureAwait(false);
            views += n;
        } while (n == PruneBatch);
        if (_rules.PlaceholderDays <= 0) return (views, players);
        long before = now - _rules.PlaceholderDays * 86_400_000L;
        // Candidates are found on a reading connection (beside the writer), a page at a time in id order; each
        // is deleted only if it still qualifies when the write runs.
        // The starting rows and the server's own fuel refills are not the player's doing.
        const string Untouched = $"""
            login_state = 0 AND experience = 0 AND banned = 0 AND role IS NULL AND created_at < @b
            AND (last_seen IS NULL OR last_seen < @b)
            AND NOT EXISTS (SELECT 1 FROM ledger l WHERE l.user_id = players.user_id
                            AND (l.operation IS NULL OR l.operation NOT IN ('Start', '{FuelRefillOperation}')))
            AND NOT EXISTS (SELECT 1 FROM races r WHERE r.user_id = players.user_id)
            AND NOT EXISTS (SELECT 1 FROM messages m WHERE m.user_id = players.user_id)
            AND NOT EXISTS (SELECT 1 FROM advert_views v WHERE v.user_id = players.user_id)
            """;
        long after = 0;
        while (true)
        {
            var page = await ReadAsync(c =>
            {
                var found = new List<(long Id, string UserId)>();
                using var cmd = Cmd(c, null, $"SELECT id, user_id FROM players WHERE id > @after AND {Untouched} ORDER BY id LIMIT @n",
                    ("@after", after), ("@b", before), ("@n", PruneBatch));
                using var r = cmd.ExecuteReader();
                while (r.Read()) found.Add((L(r, 0), r.GetString(1)));
                return found;
            }).ConfigureAwait(false);
            if (page.Count == 0) break;
            after = page[^1].Id;
            players += await WriteAsync((c, t) =>
            {
                int deleted = 0;
                foreach (var (_, id) in page)
                {
                    // The row lock first: the delete's own look then sees any booking that committed meanwhile.
                    if (LockPlayer(c, t, id) is null) continue;
                    if (Exec(c, t, $"DELETE FROM players WHERE user_id = @u AND {Untouched}", ("@u", id), ("@b", before)) == 0) continue;
                    Exec(c, t, "DELETE FROM ledger WHERE user_id = @u", ("@u", id));
                    known.TryRemove(id, out _);
                    deleted++;
                }
                return deleted;
            }).ConfigureAwait(false);
            if (page.Count < PruneBatch) break;
        }
        return (views, players);
    }
}
