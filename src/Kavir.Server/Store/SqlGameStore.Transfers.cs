/*
 * Moves money between players by way of rows in donations: a credit claims the oldest open row
 * that matches recipient and amount, and the periodic refund takes rows that outlived the credit
 * window. Both claim a row by setting consumed_at while it is still null, in the same transaction
 * as the money change, so a donation is paid out at most once. A row closed without reaching the
 * recipient also gets refunded_at.
 */
using System.Data.Common;
using System.Globalization;

namespace Kavir.Server.Store;

// Transfers between players: the credit against a "Donate For" debit, balance checks, refunds.
public abstract partial class SqlGameStore
{
    public Task<CreditOutcome> CreditAsync(string recipientId, long amount) => WriteForAsync(recipientId, (c, t) =>
    {
        // With a window of 10 minutes this is Now - 600,000 ms; a donation made exactly then can
        // still be credited, and the refund below takes only older ones.
        long since = Now - _rules.CreditWindowMinutes * 60_000L;
        // The recipient's row first: credits to one player then take their transfers one after another.
        var recipient = LockPlayer(c, t, recipientId);
        long? donationId = null;
        string? donor = null;
        using (var cmd = Cmd(c, t, $"""
                   SELECT id, donor FROM donations
                   WHERE recipient = @r AND amount = @a AND consumed_at IS NULL AND created_at >= @s
                   ORDER BY id LIMIT 1{LockRowsSkipLocked}
                   """, ("@r", recipientId), ("@a", amount), ("@s", since)))
        using (var r = cmd.ExecuteReader())
        {
            if (r.Read()) { donationId = L(r, 0); donor = r.GetString(1); }
        }
        if (donationId is null)
            return recipient is null ? CreditOutcome.NoPlayer : CreditOutcome.NoTransfer;
        // Consumed once, also when two credits for it arrive at the same moment.
        if (Exec(c, t, "UPDATE donations SET consumed_at = @now WHERE id = @id AND consumed_at IS NULL", ("@now", Now), ("@id", donationId)) == 0)
            return CreditOutcome.NoTransfer;
        if (recipient is null || recipient.Banned)
        {
            // The money cannot arrive: give it back to the sender rather than lose it.
            var sender = LockPlayer(c, t, donor!);
            if (sender != null) ChangeMoney(c, t, sender, "Donate Refund", amount);
            Exec(c, t, "UPDATE donations SET refunded_at = @now WHERE id = @id", ("@now", Now), ("@id", donationId));
            return recipient is null ? CreditOutcome.Refunded : CreditOutcome.RecipientBanned;
        }
        ChangeMoney(c, t, recipient, StoredOperation("Donate From " + donor), amount);
        return CreditOutcome.Credited;
    });

    public Task<int> CheckBalanceAsync(string userId, long amount) => ReadAsync(c =>
    {
        // Read without a lock, so the answer can be outdated once a booking runs: -1 for no such
        // player, 1 when the money covers the amount (100 covers 100), otherwise 0.
        var p = LoadPlayer(c, null, userId);
        return p is null ? -1 : p.Money >= amount ? 1 : 0;
    });

    public Task<int> RefundExpiredDonationsAsync() => WriteAsync((c, t) =>
    {
        long before = Now - _rules.CreditWindowMinutes * 60_000L;
        var expired = new List<(long Id, string Donor, long Amount)>();
        using (var cmd = Cmd(c, t, "SELECT id, donor, amount FROM donations WHERE consumed_at IS NULL AND created_at < @b ORDER BY id",
                   ("@b", before)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) expired.Add((L(r, 0), r.GetString(1), L(r, 2)));
        int refunded = 0;
        foreach (var (id, donor, amount) in expired)
        {
            // Zero rows means the donation was consumed after the list was read, so its money has
            // already been dealt with.
            if (Exec(c, t, "UPDATE donations SET consumed_at = @now WHERE id = @id AND consumed_at IS NULL", ("@now", Now), ("@id", id)) == 0)
                continue;
            if (LockPlayer(c, t, donor) is { } sender) ChangeMoney(c, t, sender, "Donate Refund", amount);
            Exec(c, t, "UPDATE donations SET refunded_at = @now WHERE id = @id", ("@now", Now), ("@id", id));
            // Counts donations closed, also when the sender's record no longer exists.
            refunded++;
        }
        return refunded;
    });
}
