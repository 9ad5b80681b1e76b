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
        Exec(c, t, "UPDATE players SET banned = @b WHERE user_id = @u", ("@b", banned ? 1 : 0), ("@u", userId)) > 0);

    public Task<bool> SetRoleAsync(string userId, string? role) => WriteAsync((c, t) =>
        Exec(c, t, "UPDATE players SET role = @r WHERE user_id = @u", ("@r", role), ("@u", userId)) > 0);
}
