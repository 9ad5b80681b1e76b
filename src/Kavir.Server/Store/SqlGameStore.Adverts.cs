/*
 * Tracks house adverts and each player's viewing of them, which passes through opened, completed
 * and consumed timestamps. Opening a view inserts its row and returns the id that completing it
 * later needs; completing stamps the row once enough time has passed. ConsumeAdvertView then
 * spends one completed view inside the transaction of the Free Cash booking.
 */
using System.Data.Common;

namespace Kavir.Server.Store;

// House adverts and their views. The views are paid for in the "Free Cash" booking (.Bookings.cs).
public abstract partial class SqlGameStore : IAdvertStore
{
    public Task<long> AddAdvertAsync(byte[] picture, string link, int seconds) => WriteAsync((c, t) =>
        L(Scalar(c, t, "INSERT INTO adverts(picture, link, seconds, created_at) VALUES (@p, @l, @s, @now) RETURNING id",
            ("@p", picture), ("@l", link), ("@s", seconds), ("@now", Now))!));

    public Task<IReadOnlyList<AdvertInfo>> ListAdvertsAsync() => ReadAsync<IReadOnlyList<AdvertInfo>>(c =>
    {
        using var cmd = Cmd(c, null, "SELECT id, seconds, link FROM adverts ORDER BY id");
        using var r = cmd.ExecuteReader();
        var list = new List<AdvertInfo>();
        while (r.Read()) list.Add(new AdvertInfo(L(r, 0), (int)L(r, 1), r.GetString(2)));
        return list;
    });

    /// <summary>
    /// The cast gives null both for an unknown id and for a picture that is not a byte array.
    /// </summary>
    public Task<byte[]?> AdvertPictureAsync(long id) => ReadAsync(c =>
        Scalar(c, null, "SELECT picture FROM adverts WHERE id = @i", ("@i", id)) as byte[]);

    public Task<bool> RemoveAdvertAsync(long id) => WriteAsync((c, t) =>
        Exec(c, t, "DELETE FROM adverts WHERE id = @i", ("@i", id)) > 0);

    public Task<long?> OpenAdvertViewAsync(string userId, long advertId) => WriteForAsync(userId, (c, t) =>
    {
        // The view keeps the length it was shown with, so changing the advert later changes no open view.
        if (Scalar(c, t, "SELECT seconds FROM adverts WHERE id = @i", ("@i", advertId)) is not { } seconds) return (long?)null;
        return L(Scalar(c, t, """
            INSERT INTO advert_views(advert_id, user_id, seconds, opened_at) VALUES (@a, @u, @s, @now) RETURNING id
            """, ("@a", advertId), ("@u", userId), ("@s", L(seconds)), ("@now", Now))!);
    });

    public Task<ViewOutcome> CompleteAdvertViewAsync(string userId, long viewId) => WriteForAsync(userId, (c, t) =>
    {
        // A view that belongs to another player, or is already completed, matches no row and ends
        // as Unknown, just like an id that does not exist.
        using var cmd = Cmd(c, t, $"SELECT seconds, opened_at FROM advert_views WHERE id = @v AND user_id = @u AND completed_at IS NULL {LockRows}",
            ("@v", viewId), ("@u", userId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return ViewOutcome.Unknown;
        long seconds = L(r, 0), opened = L(r, 1);
        // The reader has to be closed before the update, since the connection runs one command at
        // a time.
        r.Close();
        // Times are in milliseconds: a 15 second view opened at 1,000,000 is too soon until
        // 1,015,000 and accepted from that moment on.
        if (Now - opened < seconds * 1000) return ViewOutcome.TooSoon;
        return Exec(c, t, "UPDATE advert_views SET completed_at = @now WHERE id = @v AND completed_at IS NULL", ("@now", Now), ("@v", viewId)) > 0
            ? ViewOutcome.Completed : ViewOutcome.Unknown;
    });

    /// <summary>Marks the player's oldest completed, unpaid view as paid; false when there is none.</summary>
    private static bool ConsumeAdvertView(DbConnection c, DbTransaction t, string userId, long now) =>
        Exec(c, t, """
            UPDATE advert_views SET consumed_at = @now
            WHERE consumed_at IS NULL AND id = (SELECT id FROM advert_views
                WHERE user_id = @u AND completed_at IS NOT NULL AND consumed_at IS NULL ORDER BY completed_at, id LIMIT 1)
            """, ("@now", now), ("@u", userId)) > 0;

    /// <summary>
    /// Converts instead of unboxing, because a cast to long throws when the provider hands back a
    /// boxed int.
    /// </summary>
    private static long L(object value) => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
}
