using System.Data.Common;
using System.Globalization;

namespace Kavir.Server.Store;

// Operator settings and administration.
public abstract partial class SqlGameStore
{
    // ---------------------------------------------------------------- settings and administration

    public Task<string?> GetSettingAsync(string key) =>
        ReadAsync(c => Scalar(c, null, "SELECT value FROM settings WHERE key = @k", ("@k", key)) as string);

    public Task SetSettingAsync(string key, string value) => WriteAsync((c, t) =>
        Exec(c, t, "INSERT INTO settings(key, value) VALUES (@k, @v) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
            ("@k", key), ("@v", value)));

    public Task<bool> SetBannedAsync(string userId, bool banned) => WriteAsync((c, t) =>
        // A ban, and its end, restart a running fuel refill's period: no fuel comes back for the time banned.
        Exec(c, t, """
            UPDATE players SET banned = @b, fuel_refill_at = CASE WHEN fuel_refill_at IS NULL THEN NULL ELSE @now END
            WHERE user_id = @u
            """, ("@b", banned ? 1 : 0), ("@now", Now), ("@u", userId)) > 0);

    public Task<bool> SetRoleAsync(string userId, string? role) => WriteAsync((c, t) =>
        Exec(c, t, "UPDATE players SET role = @r WHERE user_id = @u", ("@r", role), ("@u", userId)) > 0);
}
