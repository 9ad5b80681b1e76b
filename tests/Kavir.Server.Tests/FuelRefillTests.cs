using Kavir.Server.Store;

namespace Kavir.Server.Tests;

/// <summary>
/// Fuel that comes back by itself, on the store with a clock the test moves: one unit a period up to the tank,
/// none to a banned player, one ledger row however often the record is read. Runs on SQLite, and on PostgreSQL
/// when the test database variable is set.
/// </summary>
public sealed class FuelRefillTests
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 3, 21, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>A tank of 4 that a new player starts with 1 unit of, refilled every 10 minutes.</summary>
    private static readonly GameRules Rules = new() { TankCapacity = 4, StartingFuel = 1, FuelRefillSeconds = 600 };

    private sealed class Rig : IAsyncDisposable
    {
        public readonly ManualClock Clock = new();
        public required TestDatabase Database { get; init; }
        public SqlGameStore Store = null!;

        public static async Task<Rig> OpenAsync(bool postgres, GameRules? rules = null)
        {
            var db = await TestDatabase.CreateAsync(postgres);
            var rig = new Rig { Database = db };
            rig.Store = db.Postgres is { } cs
                ? new PostgresGameStore(cs, rules ?? Rules, rig.Clock, background: false)
                : new SqliteGameStore(db.DataDir, rules ?? Rules, rig.Clock, background: false);
            return rig;
        }

        public async Task<long> Fuel(string id) => (await Store.GetOrCreatePlayerAsync(id)).Fuel;

        public async Task<int> RefillRows(string id) =>
            (await Store.LedgerAsync(id, 100)).Count(e => e.Operation == SqlGameStore.FuelRefillOperation);

        public void Wait(double minutes) => Clock.Now += TimeSpan.FromMinutes(minutes);

        public async ValueTask DisposeAsync()
        {
            await Store.DisposeAsync();
            await Database.DisposeAsync();
        }
    }

    public static TheoryData<bool> Stores() => TestDatabase.Stores();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_unit_comes_back_each_whole_period_up_to_the_tank_and_the_rest_of_a_period_carries_over(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres);
        Assert.Equal(1, await rig.Fuel("ann")); // the clock starts with the new player
        Assert.Equal(600, rig.Store.SecondsToNextFuel(await rig.Store.GetOrCreatePlayerAsync("ann")));

        // (minutes waited since the last line, fuel read then, seconds to the next unit)
        var steps = new (double Wait, long Fuel, long Next)[]
        {
            (9.99, 1, 1),   // a millisecond short of the period: nothing yet, and the header says "a second"
            (0.01, 2, 600), // on the boundary: one unit, and a whole new period
            (15, 3, 300),   // a period and a half: one unit, the half carries over
            (5, 4, 0),      // the carried half and five minutes more: the tank is full, the clock stops
            (60, 4, 0),     // a full tank gets nothing however long it waits
        };
        foreach (var (wait, fuel, next) in steps)
        {
            rig.Wait(wait);
            var p = await rig.Store.GetOrCreatePlayerAsync("ann");
            Assert.Equal((fuel, next), (p.Fuel, rig.Store.SecondsToNextFuel(p)));
        }

        // A race takes a unit from the full tank: the clock starts at that moment, not at the last unit's.
        Assert.Equal(Outcome.Booked, (await rig.Store.BookFuelAsync("ann", -1, "Start Game")).Outcome);
        rig.Wait(9);
        Assert.Equal(3, await rig.Fuel("ann"));
        rig.Wait(1);
        Assert.Equal(4, await rig.Fuel("ann"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_long_wait_fills_the_tank_in_one_ledger_row_and_reads_after_it_book_nothing_more(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres);
        await rig.Fuel("bob");
        rig.Wait(24 * 60);
        // Many polls at once, as the game and a second device might send them: one refill, never beyond the tank.
        var reads = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => rig.Store.GetOrCreatePlayerAsync("bob")));
        Assert.All(reads, p => Assert.Equal(4, p.Fuel));
        Assert.Equal(4, await rig.Fuel("bob"));
        var rows = (await rig.Store.LedgerAsync("bob", 100)).Where(e => e.Operation == SqlGameStore.FuelRefillOperation).ToList();
        var row = Assert.Single(rows);
        Assert.Equal((3, 4), (row.Amount, row.BalanceAfter));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_booking_sees_the_fuel_that_came_back_before_it(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres);
        Assert.Equal(Outcome.Booked, (await rig.Store.BookFuelAsync("cyd", -1, "Start Game")).Outcome);
        Assert.Equal(Outcome.NoFuel, (await rig.Store.BookFuelAsync("cyd", -1, "Start Game")).Outcome);
        rig.Wait(10);
        // No read came between: the race's own booking works the refill out first.
        var start = await rig.Store.BookFuelAsync("cyd", -1, "Start Game");
        Assert.Equal((Outcome.Booked, 0L), (start.Outcome, start.Balance));
        Assert.Equal(1, await rig.RefillRows("cyd"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Fuel_bought_up_to_the_tank_stops_the_clock_and_the_next_race_starts_it_afresh(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres);
        await rig.Fuel("fay");
        rig.Wait(5); // half a period gone, then the tank is filled with bought fuel
        Assert.Equal(Outcome.Booked, (await rig.Store.BookMoneyAsync("fay", -3000, "Buy Fuel")).Outcome);
        Assert.Equal(Outcome.Booked, (await rig.Store.BookFuelAsync("fay", 3, "Increase Fuel")).Outcome);
        var full = await rig.Store.GetOrCreatePlayerAsync("fay");
        Assert.Equal((4L, 0L), (full.Fuel, rig.Store.SecondsToNextFuel(full)));
        rig.Wait(60);
        Assert.Equal(Outcome.Booked, (await rig.Store.BookFuelAsync("fay", -1, "Start Game")).Outcome);
        rig.Wait(9.5);
        Assert.Equal(3, await rig.Fuel("fay")); // the minutes before the purchase do not count
        rig.Wait(0.5);
        Assert.Equal(4, await rig.Fuel("fay"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_banned_player_gets_no_fuel_back_nor_any_for_the_time_banned(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres);
        await rig.Fuel("dan");
        rig.Wait(5);
        Assert.True(await rig.Store.SetBannedAsync("dan", true));
        rig.Wait(60);
        var banned = await rig.Store.GetOrCreatePlayerAsync("dan");
        Assert.Equal((1L, 0L), (banned.Fuel, rig.Store.SecondsToNextFuel(banned)));
        Assert.Equal(0, await rig.RefillRows("dan"));

        Assert.True(await rig.Store.SetBannedAsync("dan", false));
        // The period starts again at the end of the ban.
        rig.Wait(9);
        Assert.Equal(1, await rig.Fuel("dan"));
        rig.Wait(1);
        Assert.Equal(2, await rig.Fuel("dan"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task With_the_refill_off_fuel_comes_only_as_bought(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres, new GameRules { TankCapacity = 4, StartingFuel = 1, FuelRefillSeconds = 0 });
        await rig.Fuel("eve");
        rig.Wait(24 * 60);
        var p = await rig.Store.GetOrCreatePlayerAsync("eve");
        Assert.Equal((1L, 0L), (p.Fuel, rig.Store.SecondsToNextFuel(p)));
        Assert.Equal(0, await rig.RefillRows("eve"));
    }
}
