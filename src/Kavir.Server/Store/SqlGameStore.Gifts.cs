using System.Data.Common;
using System.Globalization;

namespace Kavir.Server.Store;

// Gift codes and their redemptions (the payment itself is a booking).
public abstract partial class SqlGameStore
{
    // ---------------------------------------------------------------- gifts and transfers

    public Task<GiftResult> RedeemGiftAsync(string userId, string code) => WriteForAsync(userId, (c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return new GiftResult(GiftOutcome.Banned, 0);
        using var cmd = Cmd(c, t, "SELECT amount, max_uses, uses FROM gift_codes WHERE code = @c", ("@c", code));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return new GiftResult(GiftOutcome.Invalid, 0);
        long value = L(r, 0);
        long? maxUses = r.IsDBNull(1) ? null : L(r, 1);
        long uses = L(r, 2);
        r.Close();
        using (var seen = Cmd(c, t, "SELECT paid_at FROM gift_redemptions WHERE code = @c AND user_id = @u", ("@c", code), ("@u", userId)))
        using (var row = seen.ExecuteReader())
            if (row.Read())
                // Redeemed before: while its "GiftCode" booking has not come (the game may have dropped it),
                // the acceptance is given again so that a retry can still collect it; once paid, it is used.
                return row.IsDBNull(0) ? new GiftResult(GiftOutcome.Accepted, value) : new GiftResult(GiftOutcome.AlreadyUsed, 0);
        if (maxUses is { } max && uses >= max) return new GiftResult(GiftOutcome.Exhausted, 0);
        // Counted only while uses remain, also when other players redeem the same code at the same moment.
        if (Exec(c, t, "UPDATE gift_codes SET uses = uses + 1 WHERE code = @c AND (max_uses IS NULL OR uses < max_uses)", ("@c", code)) == 0)
            return new GiftResult(GiftOutcome.Exhausted, 0);
        Exec(c, t, "INSERT INTO gift_redemptions(code, user_id, redeemed_at) VALUES (@c, @u, @now)", ("@c", code), ("@u", userId), ("@now", Now));
        return new GiftResult(GiftOutcome.Accepted, value);
    });

    public Task AddGiftCodeAsync(string code, long amount, int? uses) => WriteAsync((c, t) =>
        Exec(c, t, """
            INSERT INTO gift_codes(code, amount, max_uses, created_at) VALUES (@c, @a, @m, @now)
            ON CONFLICT(code) DO UPDATE SET amount = excluded.amount, max_uses = excluded.max_uses
            """, ("@c", code), ("@a", amount), ("@m", uses), ("@now", Now)));
}
