/*
 * Exercises the store directly, without HTTP, through a rig that owns a test database, one movable
 * clock and one or more stores over them. Tests put in finished runs with chosen times, then ask
 * which runs were kept, which ghost a search finds, how a board is laid out and who is paid when a
 * season ends. Time passes only when a test moves the clock, and all stores of a rig share it.
 * Each test runs once per database kind that the test setup offers.
 */
using System.Globalization;
using Kavir.Server.Store;
using Kavir.Vehicles;

namespace Kavir.Server.Tests;

/// <summary>
/// Kept runs, the ghost search, the best-time boards and the season close, on the store with a clock the test moves.
/// Runs on SQLite, and on PostgreSQL when the test database variable is set.
/// </summary>
public sealed class GhostStoreTests
{
    private sealed class ManualClock : TimeProvider
    {
        // A Wednesday in the middle of a season.
        public DateTimeOffset Now = new(2026, 3, 18, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Owns the database and every store opened over it; a test must dispose it, which the tests do
    /// with await using.
    /// </summary>
    private sealed class Rig : IAsyncDisposable
    {
        public readonly ManualClock Clock = new();
        public required TestDatabase Database { get; init; }
        public SqlGameStore Store = null!;
        private readonly List<SqlGameStore> more = new();
        private ulong seed = 1;

        public static async Task<Rig> OpenAsync(bool postgres)
        {
            var db = await TestDatabase.CreateAsync(postgres);
            var rig = new Rig { Database = db };
            rig.Store = rig.Open();
            return rig;
        }

        /// <summary>Another store over the same database, as a second server instance.</summary>
        public SqlGameStore Open()
        {
            // Both kinds get the same rules and the rig's own clock, so moving that clock moves
            // time for every open store at once.
            SqlGameStore s = Database.Postgres is { } cs
                ? new PostgresGameStore(cs, new GameRules(), Clock, background: false)
                : new SqliteGameStore(Database.DataDir, new GameRules(), Clock, background: false);
            // Store is still null during the first call, so only later stores go on the list; the
            // first is disposed by its own line.
            if (Store is not null) more.Add(s);
            return s;
        }

        /// <summary>
        /// Follows the clock, so its value changes once a test moves past a season's end; keep it
        /// in a local to go on naming the old season.
        /// </summary>
        public long Season => Seasons.Of(Clock.Now.ToUnixTimeMilliseconds());

        /// <summary>A verified run of <paramref name="ms"/> milliseconds in car 0 (every player's), as the race route keeps it.</summary>
        public async Task<long> Run(string user, long ms, int car = 0)
        {
            // The ticket is opened for car 0, which needs no purchase, and each ticket gets its
            // own seed.
            var t = await Store.OpenTicketAsync(user, 0, default, seed++);
            Assert.Equal(Outcome.Booked, t.Outcome);
            // Another car is written straight into the ticket row, so the player need not own it.
            // This must come before the run is stored, because the run handed over names no car
            // and takes it from the ticket.
            if (car != 0)
                await Store.RunWriteAsync((c, tx) => Exec(c, tx, "UPDATE race_tickets SET car = " + car + " WHERE id = " + t.Id));
            // The slip holds seconds and the stored time milliseconds: 10150 ms is a finish of
            // 10.15.
            string slip = new RaceSlip { Won = true, Finish = ms / 1000.0, TrapSpeed = 40f }.Format();
            Assert.True(await Store.StoreRunAsync(t.Id, user, new StoredRun(SqlGameStore.RunVerified, "10u,60u", slip, slip, true, ms, 2, 0, "")));
            return t.Id;
        }

        public static int Exec(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string sql)
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = t;
            cmd.CommandText = sql;
            return cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// Reads the table itself rather than a board, since boards show one best run per player
        /// and would hide what was pruned. Ordering by id gives the times in the order they were
        /// stored.
        /// </summary>
        public Task<List<long>> KeptTimes(string user) => Store.RunWriteAsync((c, t) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = t;
            cmd.CommandText = "SELECT finish_ms FROM ghost_runs WHERE user_id = '" + user + "' ORDER BY id";
            using var r = cmd.ExecuteReader();
            var list = new List<long>();
            while (r.Read()) list.Add(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture));
            return list;
        });

        public async Task<int> Rewards(string user) =>
            (await Store.LedgerAsync(user, 100)).Count(e => e.Operation == Seasons.RewardOperation);

        public async ValueTask DisposeAsync()
        {
            // Stores close before the database they are open on.
            foreach (var s in more) await s.DisposeAsync();
            await Store.DisposeAsync();
            await Database.DisposeAsync();
        }
    }

    public static TheoryData<bool> Stores() => TestDatabase.Stores();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task PerPlayerAndCarTheLatestFewTheBestAndTheSeasonsBestAreKept(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres);
        // The quickest run comes second; ten slower ones follow.
        long[] times = [15000, 14000, 15100, 15200, 15300, 15400, 15500, 15600, 15700, 15800, 15900, 16000];
        // Of these twelve runs six stay: the latest five, 15600 to 16000, and the 14000 that is
        // the best. It is also the season's best, so it is kept once.
        foreach (long ms in times) await rig.Run("ann", ms);
        Assert.Equal([14000, 15600, 15700, 15800, 15900, 16000], await rig.KeptTimes("ann"));
        await rig.Run("bob", 17000);
        Assert.Equal([17000], await rig.KeptTimes("bob"));

        // Next season: its first run is its best, kept beside the all-time best and the latest.
        rig.Clock.Now += TimeSpan.FromDays(7);
        // Seven days later is another season. Its 16500 falls out of the latest five after the
        // runs 16600 to 16604, and stays only as the new season's best, while 14000 stays as the
        // all-time best.
        await rig.Run("ann", 16500);
        for (int i = 0; i < 5; i++) await rig.Run("ann", 16600 + i);
        Assert.Equal([14000, 16500, 16600, 16601, 16602, 16603, 16604], await rig.KeptTimes("ann"));
        var board = await rig.Store.BestTimesAsync(rig.Season, false, 0, "ann", 50, 2);
        Assert.Equal(16500, Assert.Single(board).FinishMs);

        var storage = await rig.Store.GhostStorageAsync();
        // Seven runs of ann and one of bob.
        Assert.Equal(8, storage.Runs);
        Assert.InRange(storage.Bytes / storage.Runs, 1, 200);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task TheSearchFindsAnotherPlayersRunNearTheTimeWideningAndNeverOwnBannedDeletedOrAnotherClass(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres);
        await rig.Run("near", 10_000);
        await rig.Run("close", 10_150);
        await rig.Run("banned", 10_050);
        await rig.Run("wide", 10_700);
        await rig.Run("fast-car", 10_020, car: 6);
        await rig.Store.SetBannedAsync("banned", true);

        // The search picks one of several matches by the pick number, so it is repeated with 60
        // spread numbers to collect everyone it can return.
        async Task<HashSet<string>> Found(string user, long time)
        {
            var found = new HashSet<string>();
            for (ulong pick = 0; pick < 60; pick++)
                if (await rig.Store.FindGhostAsync(user, RaceClasses.Of(0), time, GhostApi.Widths, pick * 7919) is { } g) found.Add(g.UserId);
            return found;
        }

        // (searcher, time, who may be found): 2 % first, then 4 %, then 8 %.
        (string User, long Time, string[] Expected)[] cases =
        [
            ("me", 10_000, ["near", "close"]),
            ("near", 10_000, ["close"]),
            ("me", 11_050, ["wide"]),
            ("me", 9_500, ["near", "close"]),
            ("me", 20_000, []),
        ];
        // For 11,050 the 2 % band reaches down to 10,829 and finds nobody; 4 % reaches 10,608 and
        // finds the run at 10,700. For 9,500 only the 8 % band, up to 10,260, reaches anyone.
        // Widening stops at the first band with a match, which is why 10,000 never yields the run
        // at 10,700.
        foreach (var (user, time, expected) in cases)
            Assert.Equal(expected.Order(), (await Found(user, time)).Order());

        // A player whose row is gone (deleted) takes its runs out of the search with it.
        await rig.Store.RunWriteAsync((c, t) => Rig.Exec(c, t, "DELETE FROM players WHERE user_id = 'wide'"));
        // The next nearest run, 10,150, is 900 ms away and 8 % of 11,050 is 884, so nothing takes
        // the deleted player's place.
        Assert.Empty(await Found("me", 11_050));

        // A width of 0.001 is 10 ms either side of 10,000, which leaves one candidate whatever the
        // pick.
        var ghost = await rig.Store.FindGhostAsync("me", 0, 10_000, [0.001], 0);
        Assert.NotNull(ghost);
        Assert.Equal(("near", 0, "10u,60u", 10_000L), (ghost.UserId, ghost.Car, ghost.Inputs, ghost.FinishMs));
        Assert.Null(await rig.Store.BestRunAsync("banned", null));
        // With no width at all only the banned player's 10,050 would match. A search that finds
        // nothing becomes id 0, which gives no run.
        Assert.Null(await rig.Store.GhostRunAsync((await rig.Store.FindGhostAsync("me", 0, 10_050, [0.0], 0))?.Id ?? 0));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task ABoardShowsTheTopTheOwnRowAndItsNeighboursAndAClassTakesEachPlayersQuickestCar(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres);
        // p01 runs 10,010 ms, p02 10,020 and so on, so on car 0's board a player's number is also
        // the place.
        for (int i = 1; i <= 60; i++) await rig.Run("p" + i.ToString("00", CultureInfo.InvariantCulture), 10_000 + i * 10);
        // p60 also runs car 1 (same class) quicker than anyone: first on the class board, last on car 0's.
        await rig.Run("p60", 9_000, car: 1);

        var board = await rig.Store.BestTimesAsync(rig.Season, false, 0, "p58", 50, 2);
        // The top 50 are followed by p58 with two neighbours on each side; places 51 to 55 are
        // left out and the places keep their true numbers.
        Assert.Equal(Enumerable.Range(1, 50).Concat([56, 57, 58, 59, 60]), board.Select(r => r.Place));
        Assert.Equal(("p01", 10_010L), (board[0].UserId, board[0].FinishMs));
        Assert.Equal("p58", board.Single(r => r.Place == 58).UserId);

        // On the class board p60 counts once, with the quicker car 1. Being first, its neighbour
        // is already in the top three and is not listed twice.
        var byClass = await rig.Store.BestTimesAsync(rig.Season, true, RaceClasses.Of(0), "p60", 3, 1);
        Assert.Equal([(1, "p60", 9_000L, 1), (2, "p01", 10_010L, 0), (3, "p02", 10_020L, 0)],
            byClass.Select(r => (r.Place, r.UserId, r.FinishMs, r.Car)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task AnEndedSeasonIsKeptAsItStoodAndItsTopPlacesArePaidOnceEvenByTwoInstancesAtOnce(bool postgres)
    {
        await using var rig = await Rig.OpenAsync(postgres);
        long season = rig.Season;
        string[] players = ["first", "second", "third", "fourth"];
        for (int i = 0; i < players.Length; i++) await rig.Run(players[i], 12_000 + i * 100);
        // The quickest time belongs to a player banned before the close, so it must neither take
        // first place nor be paid.
        await rig.Run("cheat", 11_000);
        await rig.Store.SetBannedAsync("cheat", true);
        long before = (await rig.Store.GetOrCreatePlayerAsync("first")).Money;

        Assert.Empty(await rig.Store.CloseSeasonsAsync()); // not ended yet
        // Exactly at the end time the season already counts as ended.
        rig.Clock.Now = DateTimeOffset.FromUnixTimeMilliseconds(Seasons.EndMs(season));
        var other = rig.Open();
        // Four closes race over two stores, and the lists together must name the season once: one
        // call closes it and the others report nothing.
        var closes = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => (i % 2 == 0 ? rig.Store : other).CloseSeasonsAsync()));
        Assert.Equal([season], closes.SelectMany(c => c));

        // One reward row for each of the top three, none for the fourth or the banned player.
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, await Task.WhenAll(players.Append("cheat").Select(rig.Rewards)));
        long reward = Seasons.Reward(RaceClasses.Of(0), 1);
        Assert.Equal(10 * RacePrizes.For(1).Win, reward);
        Assert.Equal(before + reward, (await rig.Store.GetOrCreatePlayerAsync("first")).Money);

        // The closed season's board is the archive; the new season starts empty.
        var archived = await rig.Store.BestTimesAsync(season, true, RaceClasses.Of(0), "fourth", 50, 2);
        // Asking for the old season after the close gives the standings with the sums paid, zero
        // for a place without a reward.
        Assert.Equal([("first", reward), ("second", Seasons.Reward(0, 2)), ("third", Seasons.Reward(0, 3)), ("fourth", 0L)],
            archived.Select(r => (r.UserId, r.Reward)));
        Assert.Empty(await rig.Store.BestTimesAsync(rig.Season, true, 0, null, 50, 2));
        var summary = Assert.Single(await rig.Store.SeasonsAsync());
        // The player count is 5 because it includes the banned one, though the archived board
        // lists only four.
        Assert.Equal((season, 5, 3), (summary.Id, summary.Players, summary.Rewards));
        Assert.Empty(await rig.Store.CloseSeasonsAsync());
    }
}
