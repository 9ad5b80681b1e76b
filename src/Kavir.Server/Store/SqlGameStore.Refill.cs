using System.Data.Common;

namespace Kavir.Server.Store;

// Fuel that comes back by itself: one unit every refill period up to the tank, worked out whenever the player's
// record is read or booked against, so no timer runs per player.
public abstract partial class SqlGameStore
{
    /// <summary>The ledger's operation for fuel that came back by itself.</summary>
    public const string FuelRefillOperation = "Fuel Refill";

    /// <summary>
    /// The player's record needs a write for the refill: a unit (or more) is due, or the player is short of fuel
    /// with no clock running yet (a record from before the refill, or a tank emptied by another way).
    /// </summary>
    private bool RefillDue(Player p) =>
        _rules.FuelRefillSeconds > 0 && !p.Banned && p.Fuel < _rules.TankCapacity
        && (p.FuelRefillAt is not { } since || Now - since >= RefillPeriodMs);

    private long RefillPeriodMs => _rules.FuelRefillSeconds * 1000L;

    /// <summary>
    /// Adds the units that came back since the clock started, at most up to the tank, in one ledger row, and moves
    /// the clock on by as many whole periods (what is left of a started period carries over). Nothing comes to a
    /// banned player, and nothing beyond the tank: a full tank stops the clock. Runs inside the booking's
    /// transaction with the player's row locked, so two reads never add the same unit twice.
    /// </summary>
    private Player Refill(DbConnection c, DbTransaction t, Player p)
    {
        if (_rules.FuelRefillSeconds <= 0 || p.Banned) return p;
        long capacity = _rules.TankCapacity, now = Now;
        if (p.Fuel >= capacity)
        {
            if (p.FuelRefillAt == null) return p;
            Exec(c, t, "UPDATE players SET fuel_refill_at = NULL WHERE user_id = @u", ("@u", p.UserId));
            return p with { FuelRefillAt = null };
        }
        if (p.FuelRefillAt is not { } since || since > now)
        {
            // No clock yet (or one ahead of this machine's): the first period starts now.
            Exec(c, t, "UPDATE players SET fuel_refill_at = @now WHERE user_id = @u", ("@now", now), ("@u", p.UserId));
            return p with { FuelRefillAt = now };
        }
        long periods = (now - since) / RefillPeriodMs;
        if (periods <= 0) return p;
        long add = Math.Min(periods, capacity - p.Fuel);
        long? next = p.Fuel + add >= capacity ? null : since + add * RefillPeriodMs;
        long after = ChangeFuel(c, t, p, FuelRefillOperation, add);
        Exec(c, t, "UPDATE players SET fuel_refill_at = @n WHERE user_id = @u", ("@n", next), ("@u", p.UserId));
        return p with { Fuel = after, FuelRefillAt = next };
    }

    /// <summary>
    /// Seconds until the next unit comes back, rounded up: 0 when none is coming (a full tank, a banned player, or
    /// the refill turned off).
    /// </summary>
    public long SecondsToNextFuel(Player p)
    {
        if (_rules.FuelRefillSeconds <= 0 || p.Banned || p.Fuel >= _rules.TankCapacity) return 0;
        long since = p.FuelRefillAt ?? Now;
        long left = since + RefillPeriodMs - Now;
        return Math.Clamp((left + 999) / 1000, 1, _rules.FuelRefillSeconds);
    }
}
