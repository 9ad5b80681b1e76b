/*
 * Finds, creates and names players, and takes in their device reports. Plain look-ups go through
 * ReadAsync, while anything that may change a row runs in WriteForAsync, where LoadOrCreate
 * supplies the player to work on. The shared known map holds ids whose row has been seen or made,
 * which lets later existence checks skip the database, so an id belongs there only once its row
 * exists. Device reports go into pendingReports, not the table that DeviceAsync reads.
 */
using System.Data.Common;
using System.Globalization;

namespace Kavir.Server.Store;

// Players: creation, look-up, device reports, names.
public abstract partial class SqlGameStore
{
    // ---------------------------------------------------------------- players

    /// <summary>The poll's read, the most frequent request of all: asynchronous to the database, so that on
    /// PostgreSQL thousands of polls a second wait on the network without holding threads.</summary>
    public virtual Task<Player?> FindPlayerAsync(string userId) => ReadAsync(async c =>
    {
        await using var cmd = Cmd(c, null, $"SELECT {PlayerColumns} FROM players WHERE user_id = @u", ("@u", userId));
        await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
        return await r.ReadAsync().ConfigureAwait(false) ? PlayerAt(r) : null;
    });

    public async Task<Player> GetOrCreatePlayerAsync(string userId)
    {
        var p = await FindPlayerAsync(userId).ConfigureAwait(false);
        // A new player, or fuel due to come back: written once, then read as it stands.
        if (p == null || RefillDue(p)) p = await WriteForAsync(userId, (c, t) => LoadOrCreate(c, t, userId)).ConfigureAwait(false);
        known.TryAdd(userId, 0);
        return p;
    }

    /// <summary>
    /// Only a found player is remembered: a missing one is looked up again at each call, so a
    /// player created later is still noticed.
    /// </summary>
    public async Task<bool> PlayerExistsAsync(string userId)
    {
        if (known.ContainsKey(userId)) return true;
        if (await FindPlayerAsync(userId).ConfigureAwait(false) is null) return false;
        known.TryAdd(userId, 0);
        return true;
    }

    /// <summary>Makes sure the player exists, without a database read when it is known to.</summary>
    public async Task EnsurePlayerAsync(string userId)
    {
        if (known.ContainsKey(userId)) return;
        await GetOrCreatePlayerAsync(userId).ConfigureAwait(false);
    }

    /// <summary>
    /// Touches memory only and keeps one report per player: a second report before the first is
    /// taken up replaces it, with its own time.
    /// </summary>
    public void ReportDevice(string userId, string model, long playTime, string installer) =>
        pendingReports[userId] = new DeviceReport(model, playTime, installer, Now);

    /// <summary>
    /// Null both for an unknown player and for one whose last_seen is still NULL, so the time
    /// conversion below never meets a NULL.
    /// </summary>
    public Task<DeviceInfo?> DeviceAsync(string userId) => ReadAsync(c =>
    {
        using var cmd = Cmd(c, null, "SELECT device_model, play_time, installer, last_seen FROM players WHERE user_id = @u AND last_seen IS NOT NULL",
            ("@u", userId));
        using var r = cmd.ExecuteReader();
        return r.Read()
            ? new DeviceInfo(r.GetString(0), L(r, 1), r.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(L(r, 3)))
            : null;
    });
    // ---------------------------------------------------------------- names

    private bool NameTaken(DbConnection c, DbTransaction t, string name, string userId)
    {
        // The lock precedes the look-up, in the transaction that then writes the name; the other
        // way round, two players could both find it free.
        LockName(c, t, name);
        // The player's own row is left out, so registering again under the name already held
        // succeeds.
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
        known.TryAdd(userId, 0);
        return NameOutcome.Ok;
    });

    /// <summary>
    /// Unlike RegisterAsync, leaves avatar and login_state as they were.
    /// </summary>
    public Task<NameOutcome> RenameAsync(string userId, string name) => WriteForAsync(userId, (c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return NameOutcome.Banned;
        if (NameTaken(c, t, name, userId)) return NameOutcome.InUse;
        Exec(c, t, "UPDATE players SET name = @n WHERE user_id = @u", ("@n", name), ("@u", userId));
        return NameOutcome.Ok;
    });
}
