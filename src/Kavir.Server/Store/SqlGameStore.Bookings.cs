/*
 * Decides and records changes to a player's money and fuel. BookMoneyAsync and BookFuelAsync load
 * the player inside a transaction, sort the operation text into a kind, check the amount's sign
 * and then apply that kind's rules. A refusal returns the current balance, while a change goes
 * through ChangeMoney or ChangeFuel, which write the balance and its ledger row together. Buying
 * fuel takes two requests joined by the player's fuel_paid: the money booking raises it and the
 * fuel booking draws it down.
 */
using System.Data.Common;
using System.Globalization;

namespace Kavir.Server.Store;

// Money and fuel bookings and the ledger: every rule that decides what a booking may change lives here.
public abstract partial class SqlGameStore
{
    /// <summary>
    /// Runs in the caller's transaction, so a rollback removes the entry along with the balance
    /// change it describes.
    /// </summary>
    private static void AppendLedger(DbConnection c, DbTransaction t, string userId, string kind, string? operation,
        long amount, long balanceAfter, long now) =>
        Exec(c, t, "INSERT INTO ledger(user_id, kind, operation, amount, balance_after, created_at) VALUES (@u, @k, @o, @a, @b, @now)",
            ("@u", userId), ("@k", kind), ("@o", operation), ("@a", amount), ("@b", balanceAfter), ("@now", now));

    /// <summary>
    /// Writes an absolute balance worked out from p.Money, so p must have been loaded in this same
    /// transaction. p itself is not updated: a second call with the same p would start from the old
    /// balance and overwrite the first. A negative result is not checked here; that is up to the
    /// caller.
    /// </summary>
    private long ChangeMoney(DbConnection c, DbTransaction t, Player p, string? operation, long amount, long experience = 0)
    {
        long after = p.Money + amount;
        Exec(c, t, "UPDATE players SET money = @m, experience = experience + @x WHERE user_id = @u",
            ("@m", after), ("@x", experience), ("@u", p.UserId));
        AppendLedger(c, t, p.UserId, "money", operation, amount, after, Now);
        return after;
    }

    /// <summary>
    /// Like ChangeMoney, starts from the loaded p and leaves the range check to the caller. With a
    /// tank of 10, going from 10 to 7 sets fuel_refill_at to now, going on to 4 keeps that earlier
    /// time through COALESCE, and reaching 10 clears it.
    /// </summary>
    private long ChangeFuel(DbConnection c, DbTransaction t, Player p, string? operation, long amount)
    {
        long after = p.Fuel + amount;
        // The refill's clock runs while the tank is short of full: it starts when fuel drops below the tank and
        // stops when the tank is full again.
        Exec(c, t, """
            UPDATE players SET fuel = @f,
                fuel_refill_at = CASE WHEN @f >= @cap THEN NULL ELSE COALESCE(fuel_refill_at, @now) END
            WHERE user_id = @u
            """, ("@f", after), ("@cap", _rules.TankCapacity), ("@now", Now), ("@u", p.UserId));
        AppendLedger(c, t, p.UserId, "fuel", operation, amount, after, Now);
        return after;
    }

    /// <summary>
    /// Only the copy for the ledger is capped; the kind and a donation's recipient are read from
    /// the full text.
    /// </summary>
    private static string? StoredOperation(string? operation) => operation is null ? null : ListText.Cap(operation, 160);

    // ---------------------------------------------------------------- bookings

    public Task<BookingResult> BookMoneyAsync(string userId, long amount, string? operation) => WriteForAsync(userId, (c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        if (p.Banned) return new BookingResult(Outcome.Banned, 0, p.Money, Texts.Banned);
        var kind = Reasons.Money(operation);
        // Zero is refused for each kind, so the branches below can rely on an amount that moves
        // something in a permitted direction.
        if (amount == 0 || !Reasons.SignAllowed(kind, amount))
            return new BookingResult(Outcome.WrongSign, 0, p.Money, Texts.WrongSign);
        var op = StoredOperation(operation);
        switch (kind)
        {
            case ReasonKind.Prize:
                return PayPrize(c, t, p, op, operation!, amount);
            case ReasonKind.FreeCash:
                {
                    long reward = ConfiguredReward(c, t);
                    // One hour in milliseconds, as a window that slides with the clock: a booking
                    // stops counting once it is more than an hour old.
                    long since = Now - 3_600_000;
                    long taken = Convert.ToInt64(Scalar(c, t,
                        "SELECT COUNT(*) FROM ledger WHERE user_id = @u AND operation = 'Free Cash' AND kind = 'money' AND created_at >= @s",
                        ("@u", userId), ("@s", since)), CultureInfo.InvariantCulture);
                    // Checked before the view is consumed, so a player over the limit keeps the
                    // view for a later request. A reward setting that does not parse arrives here
                    // as 0 and is refused too.
                    if (taken >= _rules.FreeCashPerHour || reward <= 0)
                        return new BookingResult(Outcome.Limited, 0, p.Money, Texts.FreeCashLimit);
                    // Paid only against an advert watched to the end, one booking per view.
                    if (!ConsumeAdvertView(c, t, userId, Now))
                        return new BookingResult(Outcome.Refused, 0, p.Money, AdvertTexts.NoView);
                    // The configured reward is paid, whatever amount the request names.
                    long after = ChangeMoney(c, t, p, op, reward);
                    return new BookingResult(Outcome.Booked, reward, after, Texts.Booked);
                }
            case ReasonKind.GiftCode:
                {
                    // A code this player redeemed and was not yet paid for; one of the asked value first.
                    using var cmd = Cmd(c, t, """
                    SELECT r.code, g.amount FROM gift_redemptions r JOIN gift_codes g ON g.code = r.code
                    WHERE r.user_id = @u AND r.paid_at IS NULL
                    ORDER BY (g.amount = @a) DESC, r.redeemed_at LIMIT 1
                    """, ("@u", userId), ("@a", amount));
                    using var r = cmd.ExecuteReader();
                    if (!r.Read()) return new BookingResult(Outcome.Refused, 0, p.Money, Texts.NoGiftToPay);
                    string code = r.GetString(0);
                    // The code's own amount is paid; the requested one only steers the choice.
                    // With unpaid codes of 500 and 2000, asking for 2000 pays the 2000 code, while
                    // asking for 700 matches neither and pays the one redeemed first.
                    long value = L(r, 1);
                    // Closed early because the same connection runs the update next.
                    r.Close();
                    // Stamped in the same transaction as the payment, so a failure leaves the code
                    // unpaid and a success takes it out of the query above.
                    Exec(c, t, "UPDATE gift_redemptions SET paid_at = @now WHERE code = @c AND user_id = @u",
                        ("@now", Now), ("@c", code), ("@u", userId));
                    long after = ChangeMoney(c, t, p, op, value);
                    return new BookingResult(Outcome.Booked, value, after, Texts.Booked);
                }
            case ReasonKind.BuyFuel:
                return BuyFuel(c, t, p, op, amount);
            case ReasonKind.Donate:
                // The recipient's ID is whatever follows the prefix, cut from the full operation
                // because op may have been shortened.
                return Donate(c, t, p, op, amount, operation![Reasons.DonatePrefix.Length..]);
            default:
                {
                    // Spending down to exactly zero is allowed: with 500, a booking of -500 passes
                    // and -501 is refused.
                    if (p.Money + amount < 0) return new BookingResult(Outcome.Refused, 0, p.Money, Texts.NotEnoughMoney);
                    long after = ChangeMoney(c, t, p, op, amount);
                    return new BookingResult(Outcome.Booked, amount, after, Texts.Booked);
                }
        }
    });

    private static long ConfiguredReward(DbConnection c, DbTransaction t)
    {
        var text = Scalar(c, t, "SELECT value FROM settings WHERE key = @k", ("@k", SettingKeys.Reward)) as string
                   ?? SettingKeys.Default(SettingKeys.Reward);
        // NumberStyles.None accepts digits alone, so "500" gives 500, while "-5", "1,000" or a
        // value with spaces gives 0, which stops Free Cash payments.
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public Task<BookingResult> BookFuelAsync(string userId, long amount, string? operation) => WriteForAsync(userId, (c, t) =>
    {
        var p = LoadOrCreate(c, t, userId);
        // Results of fuel bookings carry the fuel level as their balance, not the money.
        if (p.Banned) return new BookingResult(Outcome.Banned, 0, p.Fuel, Texts.Banned);
        var kind = Reasons.Fuel(operation);
        if (amount == 0 || !Reasons.SignAllowed(kind, amount))
            return new BookingResult(Outcome.WrongSign, 0, p.Fuel, Texts.WrongSign);
        var op = StoredOperation(operation);
        long capacity = _rules.TankCapacity;
        switch (kind)
        {
            case ReasonKind.StartGame:
                {
                    if (p.Fuel + amount < 0)
                        return new BookingResult(Outcome.NoFuel, 0, p.Fuel, p.Fuel == 0 ? Texts.EmptyTank : Texts.NotEnoughFuel);
                    long after = ChangeFuel(c, t, p, op, amount);
                    // The race row shares the transaction with the fuel charge, so neither is kept
                    // without the other.
                    Exec(c, t, "INSERT INTO races(user_id, started_at) VALUES (@u, @now)", ("@u", userId), ("@now", Now));
                    LinkTicket(c, t, userId);
                    return new BookingResult(Outcome.Booked, amount, after, Texts.FuelIsDecreased);
                }
            case ReasonKind.IncreaseFuel:
                {
                    // Fuel comes only as paid for by "Buy Fuel", at the price of a unit, up to the tank's size.
                    if (p.Fuel >= capacity) return new BookingResult(Outcome.Refused, 0, p.Fuel, Texts.TankFull);
                    long paid = FuelPaid(c, t, userId);
                    // The smallest of three limits wins. With a tank of 10, fuel at 7, 5 units
                    // asked, 400 paid and a price of 100, the room is 3 and the money covers 4, so
                    // 3 are added. The division rounds down, and money short of a whole unit stays
                    // in fuel_paid.
                    long add = Math.Min(Math.Min(amount, capacity - p.Fuel), paid / _rules.FuelPrice);
                    if (add <= 0) return new BookingResult(Outcome.Refused, 0, p.Fuel, Texts.FuelNotPaid);
                    // Takes off just the price of the units added: 300 in the example above,
                    // leaving 100 for a later request.
                    Exec(c, t, "UPDATE players SET fuel_paid = fuel_paid - @x WHERE user_id = @u", ("@x", add * _rules.FuelPrice), ("@u", userId));
                    long after = ChangeFuel(c, t, p, op, add);
                    return new BookingResult(Outcome.Booked, add, after, Texts.FuelIncreased);
                }
            default:
                {
                    if (p.Fuel + amount < 0) return new BookingResult(Outcome.Refused, 0, p.Fuel, Texts.NotEnoughFuel);
                    long after = ChangeFuel(c, t, p, op, amount);
                    return new BookingResult(Outcome.Booked, amount, after, Texts.FuelChanged);
                }
        }
    });

    private static long FuelPaid(DbConnection c, DbTransaction t, string userId) =>
        Convert.ToInt64(Scalar(c, t, "SELECT fuel_paid FROM players WHERE user_id = @u", ("@u", userId)) ?? 0L, CultureInfo.InvariantCulture);

    /// <summary>
    /// "Buy Fuel": the money is kept as paid for fuel until an "Increase Fuel" adds it. What is still paid
    /// and not added counts towards this purchase (a purchase whose fuel never arrived is not paid twice),
    /// and a purchase that the tank could not take is refused before any money is taken.
    /// </summary>
    private BookingResult BuyFuel(DbConnection c, DbTransaction t, Player p, string? op, long amount)
    {
        long paid = FuelPaid(c, t, p.UserId);
        long price = -amount;
        // With 200 still held and a price of 500, the charge is 300 and fuel_paid becomes 500.
        // With 800 held, the charge is 0 and fuel_paid stays 800.
        long charge = Math.Max(0, price - paid);
        // Fuel already paid for counts as if it were in the tank: at a unit price of 100, fuel of
        // 6 and 400 held fill a tank of 10. A purchase with no charge skips this test, since it
        // takes no money.
        if (charge > 0 && p.Fuel + paid / _rules.FuelPrice >= _rules.TankCapacity)
            return new BookingResult(Outcome.Refused, 0, p.Money, Texts.TankFull);
        if (p.Money < charge) return new BookingResult(Outcome.Refused, 0, p.Money, Texts.NotEnoughMoney);
        Exec(c, t, "UPDATE players SET fuel_paid = @f WHERE user_id = @u", ("@f", Math.Max(paid, price)), ("@u", p.UserId));
        // Without a charge there is no ledger row, and the booking reports an amount of 0.
        long after = charge > 0 ? ChangeMoney(c, t, p, op, -charge) : p.Money;
        return new BookingResult(Outcome.Booked, -charge, after, Texts.Booked);
    }

    /// <summary>
    /// "Donate For ID": the game's own range for one transfer, a registered sender, another player, and
    /// at most the daily totals a player may send and receive (counted over the last 24 hours; a transfer that went
    /// back to its sender does not count).
    /// </summary>
    private BookingResult Donate(DbConnection c, DbTransaction t, Player p, string? op, long amount, string recipient)
    {
        // The amount is negative for the sender; the limits, the daily totals and the donations
        // row work with the positive value.
        long give = -amount;
        if (give < _rules.TransferMin || give > _rules.TransferMax)
            return new BookingResult(Outcome.WrongSign, 0, p.Money, Texts.TransferRange(_rules.TransferMin, _rules.TransferMax));
        if (p.LoginState != 1) return new BookingResult(Outcome.NotRegistered, 0, p.Money, Texts.TransferNotRegistered);
        if (recipient == p.UserId) return new BookingResult(Outcome.WrongSign, 0, p.Money, Texts.TransferToSelf);
        long since = Now - 86_400_000L;
        long sent = Sum(c, t, "SELECT COALESCE(SUM(amount), 0) FROM donations WHERE donor = @u AND created_at >= @s AND refunded_at IS NULL", p.UserId, since);
        // Reaching the limit exactly is allowed: with a limit of 10,000 and 8,000 sent, a transfer
        // of 2,000 passes and 2,001 is refused.
        if (sent + give > _rules.TransferDailySend)
            return new BookingResult(Outcome.Limited, 0, p.Money, Texts.TransferDailySend(_rules.TransferDailySend));
        long received = Sum(c, t, "SELECT COALESCE(SUM(amount), 0) FROM donations WHERE recipient = @u AND created_at >= @s AND refunded_at IS NULL", recipient, since);
        if (received + give > _rules.TransferDailyReceive)
            return new BookingResult(Outcome.Limited, 0, p.Money, Texts.TransferDailyReceive);
        if (p.Money < give) return new BookingResult(Outcome.Refused, 0, p.Money, Texts.NotEnoughMoney);
        long after = ChangeMoney(c, t, p, op, amount);
        // The recipient's balance is not touched here. This row is what the daily totals of both
        // players are summed from.
        Exec(c, t, "INSERT INTO donations(donor, recipient, amount, created_at) VALUES (@d, @r, @a, @now)",
            ("@d", p.UserId), ("@r", recipient), ("@a", give), ("@now", Now));
        return new BookingResult(Outcome.Booked, amount, after, Texts.Booked);
    }

    private static long Sum(DbConnection c, DbTransaction t, string sql, string userId, long since) =>
        Convert.ToInt64(Scalar(c, t, sql, ("@u", userId), ("@s", since)) ?? 0L, CultureInfo.InvariantCulture);

    public Task<IReadOnlyList<LedgerEntry>> LedgerAsync(string userId, int count) => ReadAsync<IReadOnlyList<LedgerEntry>>(c =>
    {
        // Newest entries come first, unlike the message and notice lists, which end with the
        // newest.
        using var cmd = Cmd(c, null, """
            SELECT id, kind, operation, amount, balance_after, created_at FROM ledger
            WHERE user_id = @u ORDER BY id DESC LIMIT @n
            """, ("@u", userId), ("@n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<LedgerEntry>();
        // The operation may be null, as bookings without a reason store it that way, and GetString
        // would throw on it.
        while (r.Read())
            list.Add(new LedgerEntry(L(r, 0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), L(r, 3),
                L(r, 4), DateTimeOffset.FromUnixTimeMilliseconds(L(r, 5))));
        return list;
    });
}
