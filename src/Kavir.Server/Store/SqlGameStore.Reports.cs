/*
 * Ranks reported names by their number of reports, the latest report breaking ties. One grouped
 * query picks the names; two small queries per name then add the matching player and the latest
 * reporters, all on one read connection.
 */
namespace Kavir.Server.Store;

// The operator's view of the reports players sent about each other.
public abstract partial class SqlGameStore
{
    public Task<IReadOnlyList<ReportSummary>> ReportsAsync(int count) => ReadAsync<IReadOnlyList<ReportSummary>>(c =>
    {
        // Read to the end first, so that this reader is closed before the loop runs more commands
        // on the connection.
        var rows = new List<(string Reported, int Reports, int Reporters, long Last)>();
        using (var cmd = Cmd(c, null, """
                   SELECT reported, COUNT(*), COUNT(DISTINCT reporting), MAX(created_at) FROM reports
                   GROUP BY reported ORDER BY COUNT(*) DESC, MAX(created_at) DESC LIMIT @n
                   """, ("@n", count)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) rows.Add((r.GetString(0), (int)L(r, 1), (int)L(r, 2), L(r, 3)));
        var list = new List<ReportSummary>(rows.Count);
        foreach (var (reported, reports, reporters, last) in rows)
        {
            // Stays null when no player has the reported name now.
            string? userId = null;
            bool banned = false;
            using (var cmd = Cmd(c, null, "SELECT user_id, banned FROM players WHERE name = @n ORDER BY id LIMIT 1", ("@n", reported)))
            using (var r = cmd.ExecuteReader())
                if (r.Read()) { userId = r.GetString(0); banned = L(r, 1) != 0; }
            // Newest first; someone who reported twice can appear twice.
            var latest = new List<string>();
            using (var cmd = Cmd(c, null, "SELECT reporting FROM reports WHERE reported = @n ORDER BY id DESC LIMIT 3", ("@n", reported)))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) latest.Add(r.GetString(0));
            list.Add(new ReportSummary(reported, reports, reporters, DateTimeOffset.FromUnixTimeMilliseconds(last).UtcDateTime,
                userId, banned, latest));
        }
        return list;
    });
}
