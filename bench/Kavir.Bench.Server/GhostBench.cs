/*
 * Measures storing, searching and closing a season of ghost runs on SQLite or PostgreSQL. RunAsync
 * simulates a small pool of runs, stores variants of them for many players under a clock it moves
 * itself, and times searches in this process. It then closes the store and lets LoadAsync start a
 * server process on the same data, where searches run beside simulated devices. Last, it reopens
 * the store with a clock at the season's end and times the close. The steps depend on each other:
 * the searches and the close need the filled store, and the server must have exited before the
 * store is opened again.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kavir.Server;
using Kavir.Server.Store;
using Kavir.Vehicles;

namespace Kavir.Bench.Server;

/// <summary>
/// The ghosts' figures: a store filled with P players racing R verified runs each (bytes per kept run, rows kept,
/// the fill's rate), the ghost search alone, the ghost search's p99 while N devices load the server as the load
/// bench does (each device also searching once every 30 s, as a player starting a race does), and the season
/// close on every player of the fill.
///
///   dotnet run --project bench/Kavir.Bench.Server -c Release -- --ghosts [--players 10000] [--runs 50] [--clients 5000]
///        [--seconds 20] [--warmup 5] [--postgres CONNECTION]   (the fill and the server on that PostgreSQL database)
/// </summary>
internal static class GhostBench
{
    /// <summary>A clock the fill moves a minute a round, so each player's runs are a minute apart (a race and its garage).</summary>
    private sealed class BenchClock(DateTimeOffset start) : TimeProvider
    {
        /// <summary>
        /// The fill changes this only between rounds, when no store call is running, so the runs of
        /// one round share one time.
        /// </summary>
        public DateTimeOffset Now = start;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    public static async Task<int> RunAsync(string[] args)
    {
        int players = 10_000, runs = 50, clients = 5000, seconds = 20, warmup = 5;
        string? postgres = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the value after the option and moves i onto it, so the loop's own step then
            // passes both. If the option is last, i has not moved and the message names the
            // option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--players": players = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--clients": clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = Next(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        string dir = Path.Combine(Path.GetTempPath(), "kavir-ghost-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The server process gets only the data folder as its argument, so the PostgreSQL choice
        // reaches it through the settings file in that folder.
        if (postgres != null)
            await File.WriteAllTextAsync(Path.Combine(dir, GameServer.SettingsFileName),
                System.Text.Json.JsonSerializer.Serialize(new { Kavir = new { Store = "postgres", PostgresConnection = postgres } }));
        try
        {
            Console.WriteLine($"Kavir ghost bench: {players:N0} players x {runs} verified runs in car 0 (class D), {Environment.ProcessorCount} cores, " +
                              (postgres is null ? "SQLite" : "PostgreSQL"));
            // The runs are simulated once, before any stopwatch starts, so the fill's rate
            // measures storing and not simulating. The searches draw their times from the same
            // pool.
            var pool = RunPool(96);
            // Mid-season, so the fill stays in one season; a minute between a player's runs.
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // Starts two days (2 x 86,400,000 ms) into the current season. The default 50 rounds
            // move the clock on by only 50 minutes.
            var clock = new BenchClock(DateTimeOffset.FromUnixTimeMilliseconds(Seasons.StartMs(Seasons.Of(now)) + 2 * 86_400_000L));
            // The fill and the season close use the same database and differ only in the clock
            // they pass.
            SqlGameStore Open(TimeProvider t) => postgres is null
                ? new SqliteGameStore(dir, new GameRules(), t, background: false)
                : new PostgresGameStore(postgres, new GameRules(), t, background: false);

            await using (var store = Open(clock))
            {
                var sw = Stopwatch.StartNew();
                // Each round stores one run per player and finishes before the next begins, so a
                // player never has two runs being stored at once.
                for (int round = 0; round < runs; round++)
                {
                    // At most 32 players are being stored at the same moment, however many there
                    // are.
                    using var gate = new SemaphoreSlim(32);
                    await Task.WhenAll(Enumerable.Range(0, players).Select(async p =>
                    {
                        await gate.WaitAsync();
                        // The multipliers spread the pool over players and rounds: player 1 in
                        // round 2 takes run (31 + 14) % 96 = 45.
                        try { await StoreRun(store, "ghost-" + p, pool[(p * 31 + round * 7) % pool.Count], p, round); }
                        finally { gate.Release(); }
                    }));
                    clock.Now += TimeSpan.FromMinutes(1);
                    // The rate covers the time since the first round, not the last ten rounds
                    // alone. 1L makes the product a long, so large fills do not overflow.
                    if (round == 0 || (round + 1) % 10 == 0)
                        Console.WriteLine($"  round {round + 1}: {(round + 1L) * players / sw.Elapsed.TotalSeconds:N0} runs/s stored");
                }
                var s = await store.GhostStorageAsync();
                long stored = (long)players * runs;
                // This is 0 on PostgreSQL, where the folder holds no database file; the size is
                // then left out of the output.
                long file = DatabaseBytes(dir);
                Console.WriteLine($"stored {stored:N0} verified runs in {sw.Elapsed.TotalSeconds:F1} s");
                Console.WriteLine($"kept: {s.Runs:N0} ghost runs ({s.Runs / (double)players:F1} a player), {s.BestTimes:N0} best times, " +
                                  $"{s.Tickets:N0} tickets ({s.TicketBytes / Math.Max(1.0, s.Tickets):F1} bytes of run text a ticket left)");
                Console.WriteLine($"bytes a kept run: {s.Bytes / (double)s.Runs:F1} of text (inputs, slip, levels) + 8 numbers; " +
                                  (file > 0 ? $"database file {file / 1048576.0:F1} MB = {file / (double)stored:F1} bytes a stored run" : ""));

                var h = new Histogram();
                // A fixed seed gives each bench run the same sequence of searches.
                var rng = new Random(5);
                for (int i = 0; i < 5000; i++)
                {
                    var run = pool[rng.Next(pool.Count)];
                    long t0 = Stopwatch.GetTimestamp();
                    // Asks for a time from 300 ms below to 299 ms above a pool run, near the times
                    // the fill stored. Each search is awaited before the next, so this is latency
                    // without competing searches.
                    await store.FindGhostAsync("ghost-" + rng.Next(players), 0, run.FinishMs + rng.Next(-300, 300), [0.02, 0.04, 0.08], (ulong)rng.NextInt64());
                    h.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                Console.WriteLine($"ghost search alone (one at a time, in this process): p50 {h.Percentile(0.5):F2} ms, p99 {h.Percentile(0.99):F2} ms");
            }

            // The fill's store has been disposed by now, so the server process opens the database
            // without this process holding it.
            await LoadAsync(dir, postgres, clients, warmup, seconds, pool, players);

            // Takes the end of the season in which the fill's clock stands, so that season is over
            // for the reopened store and can be closed.
            var end = new BenchClock(DateTimeOffset.FromUnixTimeMilliseconds(Seasons.EndMs(Seasons.Of(clock.Now.ToUnixTimeMilliseconds()))));
            await using (var store = Open(end))
            {
                var sw = Stopwatch.StartNew();
                var closed = await store.CloseSeasonsAsync();
                // First throws if the store lists no season, so the bench fails rather than
                // printing empty figures.
                var summary = (await store.SeasonsAsync()).First();
                Console.WriteLine($"season close: {sw.Elapsed.TotalMilliseconds:F0} ms for season {string.Join(",", closed)} " +
                                  $"({summary.Players:N0} players, {summary.Rewards} rewards paid, {Seasons.PlacesKept} places of each of " +
                                  $"{RaceCatalogue.All.Count + RaceClasses.Count} boards kept)");
            }
            Console.WriteLine("season rewards (class board places 1-3, 10/5/3 of the class's largest win):");
            // These figures come from the reward and price rules alone; the store is not read.
            for (int k = 0; k < RaceClasses.Count; k++)
                Console.WriteLine($"  class {RaceClasses.Letters[k]}: {Seasons.Reward(k, 1):N0} / {Seasons.Reward(k, 2):N0} / {Seasons.Reward(k, 3):N0}" +
                                  $" (a win in its best car {RaceClasses.Cars(k).Max(c => RacePrizes.For(c).Win):N0}, the class's dearest car " +
                                  $"{RaceClasses.Cars(k).Max(c => RaceCatalogue.All[c].Price):N0})");
            return 0;
        }
        finally
        {
            // The pooled SQLite connections are closed so the folder can be deleted. Only the
            // folder goes: rows written to a PostgreSQL database stay there.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The input and slip texts as the store takes them, with the finish in whole milliseconds.
    /// </summary>
    private sealed record PoolRun(string Inputs, string Slip, long FinishMs);

    /// <summary>Verified-looking runs of car 0: the ideal driver on many seeds, each shifting a little early or late.</summary>
    private static List<PoolRun> RunPool(int count)
    {
        var list = new List<PoolRun>();
        // The best shift points are worked out once, since all the pool's runs use the same car.
        var best = BestShiftPoints.For(RaceRules.Standard.BuildPlayerCar(RaceCatalogue.All[0], default));
        for (int i = 0; i < count; i++)
        {
            // Seeding with the run's index makes the pool the same on each start of the bench.
            var rng = new Random(i);
            // Takes 0 to 399 off each best shift point, so the points only move down and the runs
            // differ from one another.
            var shiftAt = best.Select(b => b - rng.Next(0, 400)).ToArray();
            var inputs = new List<RaceInput>();
            var race = new RaceSimulation(RaceRules.Standard, RaceCatalogue.All[0], default, (ulong)i + 1);
            // Driving fills the inputs list and brings the race to its end, so it must come before
            // the slip is read.
            IdealDriver.Drive(race, shiftAt: shiftAt, inputs: inputs);
            var slip = race.Slip();
            // The slip's finish is in seconds: 14.2346 becomes 14235 ms.
            list.Add(new PoolRun(RaceInput.Format(inputs), slip.Format(), (long)Math.Round(slip.Finish * 1000)));
        }
        return list;
    }

    /// <summary>
    /// Opens a ticket and then stores the run under its id, as a run needs a booked ticket. The
    /// stored time is the pool run's shifted by -200 to 199 ms for the player and 0 to 89 ms for
    /// the round: player 450 in round 10 gets 50 - 200 + 40 = -110 ms.
    /// </summary>
    private static async Task StoreRun(SqlGameStore store, string user, PoolRun run, int player, int round)
    {
        // The seed is different for each player and round up to 1,000 rounds: player 3 in round 4
        // gets 3005.
        var t = await store.OpenTicketAsync(user, 0, default, (ulong)(player * 1000L + round + 1));
        // A refused ticket stops the fill, because a missing run would make the printed totals
        // wrong.
        if (t.Outcome != Outcome.Booked) throw new InvalidOperationException(t.Message);
        // Players differ by a few tenths; each player's runs by a little more.
        long ms = run.FinishMs + (player % 400) - 200 + (round * 13 % 90);
        // Only the time is shifted; the inputs and the slip stay those of the pool run.
        await store.StoreRunAsync(t.Id, user, new StoredRun(SqlGameStore.RunVerified, run.Inputs, run.Slip, run.Slip, true, ms, 5, 0, ""));
    }

    /// <summary>
    /// Adds the write-ahead log to the main file, since recent rows may still be only in the log.
    /// Files that do not exist count as nothing.
    /// </summary>
    private static long DatabaseBytes(string dir) =>
        new[] { "kavir.db", "kavir.db-wal" }.Select(f => Path.Combine(dir, f)).Where(File.Exists).Sum(f => new FileInfo(f).Length);

    /// <summary>The load bench's devices, with a ghost search every 30 s a device beside them, against a server process on the filled store.</summary>
    private static async Task LoadAsync(string dir, string? postgres, int clients, int warmup, int seconds, List<PoolRun> pool, int players)
    {
        // Binding to port 0 finds a free port, which is released again for the server process.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kavir.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        // All devices connect from one address, so the allowance of new players per address is
        // switched off; it would otherwise stop them.
        psi.Environment["Kavir__NewPlayersPerHour"] = "0";
        using var server = Process.Start(psi)!;
        // The output is read and dropped, because a redirected pipe that nobody reads fills up and
        // blocks the server.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            string address = $"http://127.0.0.1:{port}";
            using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) })
                for (var until = DateTime.UtcNow.AddSeconds(60); ; await Task.Delay(200))
                {
                    // While the server starts, a refused connection or a two-second timeout is
                    // swallowed and tried again after 200 ms. Once 60 seconds have passed, the
                    // exception goes out and ends the bench.
                    try { if ((await http.GetAsync(address + "/ping")).IsSuccessStatusCode) break; }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException && DateTime.UtcNow < until) { }
                }
            // Passing the address makes the load use this server instead of starting one. With one
            // generator and no sharing, Parse refuses more than 9,000 clients.
            var opts = Options.Parse(["--server", address, "--clients", clients.ToString(CultureInfo.InvariantCulture)]);
            await using var target = await Target.StartAsync(opts);
            var ghostH = new Histogram();
            long ghostErrors = 0, found = 0;
            // Not awaited here, so that the searches below run at the same time as the devices.
            var loadTask = Load.RunAsync(target, clients, warmup, seconds, opts);
            // The searches: clients / 30 a second, open loop over 64 connections; measured after the devices' warm-up
            // (they connect first, so the searches start once the devices' own clock has).
            var ghostTask = Task.Run(async () =>
            {
                // Waits for the warm-up plus time for the devices to connect: 5,000 clients with a
                // 5 s warm-up give 5 + 5 = 10 s.
                await Task.Delay(TimeSpan.FromSeconds(warmup + Math.Max(5, clients / 1000.0)));
                // One search per device in 30 seconds: 5,000 clients give about 167 a second, and
                // 3,333 in 20 seconds.
                double rate = clients / 30.0;
                int total = (int)(rate * seconds);
                var conns = Enumerable.Range(0, 64).Select(_ => new RawHttp(new IPEndPoint(IPAddress.Loopback, port))).ToArray();
                // A connection carries one exchange at a time, so each has its own gate.
                var gates = conns.Select(_ => new SemaphoreSlim(1)).ToArray();
                var clock = Stopwatch.StartNew();
                var rng = new Random(9);
                var tasks = new List<Task>();
                for (int i = 0; i < total; i++)
                {
                    // Search i is due at i / rate seconds, so at 5,000 clients search 500 is due
                    // at 3 s. A late one is sent at once, so a slow server does not lower the
                    // offered rate.
                    double wait = i / rate - clock.Elapsed.TotalSeconds;
                    if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait));
                    int c = i % conns.Length;
                    var run = pool[rng.Next(pool.Count)];
                    // The request is built here, in the sending loop, so that the random generator
                    // is used by one task only.
                    byte[] req = RawHttp.Post($"127.0.0.1:{port}", "/ghost/find",
                        $"user_id=ghost-{rng.Next(players)}&car=0&time={run.FinishMs + rng.Next(-300, 300)}");
                    tasks.Add(Task.Run(async () =>
                    {
                        // The clock starts before the wait for the gate, so time spent queueing
                        // for a busy connection counts as latency.
                        long t0 = Stopwatch.GetTimestamp();
                        await gates[c].WaitAsync();
                        try
                        {
                            int status = await conns[c].ExchangeAsync(req);
                            // Answers other than 200 are timed too, and counted as errors besides.
                            ghostH.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                            if (status != 200) Interlocked.Increment(ref ghostErrors);
                            else Interlocked.Increment(ref found);
                        }
                        finally { gates[c].Release(); }
                    }));
                }
                // All the searches must finish before their connections are closed.
                await Task.WhenAll(tasks);
                foreach (var c in conns) await c.DisposeAsync();
            });
            var r = await loadTask;
            await ghostTask;
            Console.WriteLine($"under load: N={clients:N0} devices, {r.Rps:N0} req/s, p99 {r.P99:F2} ms (record {r.PollP99:F2}, booking {r.BookingP99:F2}), errors {r.Errors}");
            Console.WriteLine($"ghost search under that load: {ghostH.Count:N0} searches ({clients / 30.0:F0}/s), p50 {ghostH.Percentile(0.5):F2} ms, " +
                              $"p99 {ghostH.Percentile(0.99):F2} ms, max {ghostH.Max():F1} ms, errors {ghostErrors}");
        }
        finally
        {
            // Killing the process and waiting for its exit releases the database before the season
            // close opens it, and before the folder is deleted.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
    }
}
