/*
 * Measures what it costs the server to check a race by replaying it, first as plain calls and then
 * through a real server over HTTP. Person drives a simulated car and records its inputs, Runs
 * turns these into the texts a client would send, and Verify parses and replays them. Http and
 * ForgeryLoop each start a server on a temporary directory of their own; Http puts its load on
 * through Loop, while ForgeryLoop sends one request at a time. The parts run strictly one after
 * another, so none disturbs another's timing.
 */
using System.Diagnostics;
using System.Globalization;
using Kavir.Contract;
using Kavir.Server;
using Kavir.Vehicles;

namespace Kavir.Bench;

/// <summary>
/// What replaying a run costs the server. First the verification alone (the race simulation run from the ticket's
/// seed and the run's inputs, and its slip compared with the client's) over honest runs in every car: its median and
/// p99, and verifications a second on one core. Then over HTTP on one instance (SQLite, in this process, loopback):
/// the bare /ping rate, and whole races as the game sends them (ticket, "Start Game", run, prize) with many players
/// at once, from which how many players racing every 30 s the instance carries. Arguments: [verifications, default
/// 4000] [seconds per HTTP phase, default 5] [clients, default 64].
/// </summary>
public static class VerificationBench
{
    /// <summary>
    /// A missing, unreadable or non-positive argument falls back to its default. The time in
    /// seconds applies to each HTTP phase and again to the forgery loop, so the defaults spend
    /// about 15 s on these three.
    /// </summary>
    public static void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 4000;
        double seconds = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 5;
        int clients = args.Length > 2 && int.TryParse(args[2], out var c) && c > 0 ? c : 64;
        Verifications(count);
        Http(seconds, clients).GetAwaiter().GetResult();
        ForgeryLoop(seconds).GetAwaiter().GetResult();
    }

    /// <summary>A person's run: up-shifts from 300 rpm early to a few steps late, nitro from second or third gear.</summary>
    private static List<RaceInput> Person(RaceCar car, UpgradeLevels levels, int seed)
    {
        // All the variation comes from this generator, so the same car, levels and seed give the
        // same inputs each time.
        var rng = new Random(seed);
        var race = new RaceSimulation(RaceRules.Standard, car, levels, 0);
        var best = BestShiftPoints.For(race.Player);
        var inputs = new List<RaceInput>();
        // Nitro starts in gear 2 or 3. The last shift is set far in the past so that the 12-step
        // gap between shifts cannot hold back the first one.
        int nitroGear = 2 + rng.Next(2), lastShift = -100, late = 0;
        float early = rng.Next(300), lastRpm = race.Player.EngineRpm;
        while (!race.PlayerFinished && race.StepCount < RaceSimulation.MaxSteps)
        {
            var v = race.Player;
            // Half of the last step's gain in rpm is added so that the shift falls on the step
            // nearest the target: at 6000 rpm, gaining 40, a target of 6015 is met now. The order
            // of the conditions matters: the delay counts down only on steps where the target is
            // met, so a delay of 3 lets three such steps pass, and the shift is tried on the race
            // last. Top gear has no entry in the shift points and is ruled out first.
            if (v.GearIndex < best.Length && !v.IsShifting && race.StepCount - lastShift >= 12
                && v.EngineRpm + 0.5f * MathF.Max(0, v.EngineRpm - lastRpm) >= best[v.GearIndex] - early && late-- <= 0
                && race.Apply(RaceAction.ShiftUp))
            {
                // The input carries the number of the step about to run, and only actions the race
                // accepted are recorded, so a replay can apply them at the same points.
                inputs.Add(new RaceInput(race.StepCount, RaceAction.ShiftUp));
                lastShift = race.StepCount;
                early = rng.Next(300);
                // About one shift in three comes 1 to 7 steps late; the others come as soon as the
                // target is met.
                late = rng.Next(3) == 0 ? rng.Next(1, 8) : 0;
            }
            // Once the car reports nitro as on, the action is not recorded again.
            if (v.GearNumber >= nitroGear && !v.NitroInput && race.Apply(RaceAction.NitroOn)) inputs.Add(new RaceInput(race.StepCount, RaceAction.NitroOn));
            lastRpm = v.EngineRpm;
            race.Step();
        }
        return inputs;
    }

    /// <summary>
    /// One run as a client would submit it. Inputs and slip are kept as text so that the timed
    /// verification includes parsing them.
    /// </summary>
    private sealed record Sent(int Car, UpgradeLevels Levels, ulong Seed, string Inputs, string Slip);

    private static List<Sent> Runs(int count)
    {
        var runs = new List<Sent>(count);
        for (int i = 0; i < count; i++)
        {
            // Cars take turns, and the shared level moves up every 8 runs, from 0 to 5 and round
            // again. For i = 20, l is 2 and the levels are 2, 2, 4 and 2.
            int car = i % RaceCatalogue.All.Count, l = i / 8 % 6;
            var levels = new UpgradeLevels(l, l, (l + i) % 6, i % 6);
            // Seeds depend only on the index (1, 7920, 15839 and so on), so repeated benchmarks
            // measure the same set of runs. The inputs were driven under seed 0; the slip is made
            // under this seed, the one Verify replays.
            ulong seed = (ulong)(i * 7919 + 1);
            var inputs = Person(RaceCatalogue.All[car], levels, i);
            var slip = RaceSimulation.Run(RaceRules.Standard, RaceCatalogue.All[car], levels, seed, inputs).Slip();
            runs.Add(new Sent(car, levels, seed, RaceInput.Format(inputs), slip.Format()));
        }
        return runs;
    }

    /// <summary>One verification as the server makes it: read the inputs and the slip, replay, compare.</summary>
    private static bool Verify(Sent r)
    {
        // Text that cannot be parsed counts as a rejected run and does not throw.
        if (!RaceInput.TryParse(r.Inputs, 400, out var inputs, out _) || !RaceSlip.TryParse(r.Slip, out var client)) return false;
        var race = RaceSimulation.Run(RaceRules.Standard, RaceCatalogue.All[r.Car], r.Levels, r.Seed, inputs);
        // Both slips are compared in their formatted form, so the client's has been through
        // parsing and formatting once more.
        return race.Slip().Format() == client.Format();
    }

    private static void Verifications(int count)
    {
        var runs = Runs(count);
        // The index wraps round, so a set of fewer than 200 runs is simply repeated.
        for (int i = 0; i < 200; i++) Verify(runs[i % runs.Count]); // warm the code
        var times = new double[runs.Count];
        int ok = 0;
        var total = Stopwatch.StartNew();
        for (int i = 0; i < runs.Count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (Verify(runs[i])) ok++;
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Taken before the sorting and the per-car pass, so that the rate covers only the
        // verifications.
        double wall = total.Elapsed.TotalSeconds;
        Array.Sort(times);
        // Picked by position in the sorted times: of 4000 runs, the median is at index 2000 and
        // the p99 at 3960.
        double median = times[times.Length / 2], p99 = times[(int)(times.Length * 0.99)], max = times[^1];
        Console.WriteLine($"Verification of a run (replay from the seed and inputs, slip compared), {runs.Count} honest runs over {RaceCatalogue.All.Count} cars, one thread");
        Console.WriteLine($"  accepted {ok}/{runs.Count}");
        Console.WriteLine($"  median {median:F3} ms (goal <= 5)   p99 {p99:F3} ms (goal <= 20)   max {max:F3} ms");
        Console.WriteLine($"  verifications a second on one core: {runs.Count / wall:F0}");
        Console.WriteLine($"  per car, median ms: " + string.Join("  ", Enumerable.Range(0, RaceCatalogue.All.Count).Select(car =>
        {
            // Sorting has cut the link between a time and its run, so each car's runs are verified
            // a second time for its median.
            var own = runs.Select((r, i) => (r, i)).Where(x => x.r.Car == car).Select(x => x.i).ToList();
            var t = own.Select(i => { long t0 = Stopwatch.GetTimestamp(); Verify(runs[i]); return Stopwatch.GetElapsedTime(t0).TotalMilliseconds; }).OrderBy(x => x).ToList();
            return $"{RaceCatalogue.All[car].Name} {t[t.Count / 2]:F2}";
        })));
    }

    private static async Task Http(double seconds, int clients)
    {
        // A fresh directory gives the server an empty state that no earlier benchmark has touched.
        string dir = Path.Combine(Path.GetTempPath(), "kavir-verify-bench-" + Guid.NewGuid().ToString("N"));
        var settings = new Dictionary<string, string?>
        {
            // Races here follow each other at once: the shortest-race check and the request limits are off.
            ["Kavir:RaceTimeScale"] = "0", ["Kavir:RateLimitScale"] = "0", ["Kavir:StartingFuel"] = "1000000", ["Kavir:TankCapacity"] = "1000000",
        };
        await using var server = await GameServer.StartAsync(dir, settings: settings);
        // The pool allows two connections per client, so requests do not queue on the client's
        // side. The base address ends in a slash and the routes lose their leading one, so that
        // they resolve below it.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = new Uri(server.BaseAddress + "/") };
        try
        {
            var ping = await Loop(seconds, clients, async _ => (await http.GetAsync(Routes.Ping.TrimStart('/'))).IsSuccessStatusCode);
            Console.WriteLine($"HTTP on one instance (SQLite, loopback, {clients} clients at once, {seconds:F0} s a phase, {Environment.ProcessorCount} cores)");
            Console.WriteLine($"  bare /ping: {ping.Rate:F0} a second, {ping.Errors} errors");

            // Each client keeps one user id for the whole phase. Any step that returns false ends
            // that race and counts it as an error.
            var race = await Loop(seconds, clients, async k =>
            {
                string id = "bench-" + k.ToString(CultureInfo.InvariantCulture);
                // Car 0, every level 0: the ledger has paid for it; the run is a person's in that car.
                var ticket = await Post(http, RaceRoutes.Ticket, (FieldNames.UserId, id), (RaceFields.Car, "0"), (RaceFields.Levels, "0,0,0,0"));
                if (!RaceReplies.TryParseTicket(ticket, out var ticketId, out var seed)) return false;
                await Post(http, Routes.Game, (FieldNames.UserId, id), (FieldNames.FuelChange, "-1"), (FieldNames.Operation, BookingReasons.StartGame), (FieldNames.Action, Actions.UpdateFuel));
                RaceInput.TryParse(Person0[k % Person0.Length], 400, out var inputs, out _);
                // The slip has to be computed with the ticket's seed, or the server's replay would
                // not match it. This simulation runs in the same process as the server, so its
                // cost is part of the measured race rate.
                var slip = RaceSimulation.Run(RaceRules.Standard, RaceCatalogue.All[0], default, seed, inputs).Slip();
                var reply = await Post(http, RaceRoutes.Run, (FieldNames.UserId, id), (RaceFields.Ticket, ticketId.ToString(CultureInfo.InvariantCulture)),
                    (RaceFields.Inputs, RaceInput.Format(inputs)), (RaceFields.Slip, slip.Format()));
                if (RaceReplies.SplitRun(reply).Message != "OK") return false;
                // The amount and the reason both follow the slip, so the prize claimed agrees with
                // the run just sent.
                var prize = await Post(http, Routes.Game, (FieldNames.UserId, id), (FieldNames.MoneyChange, slip.Won ? "450" : "200"),
                    (FieldNames.Operation, slip.Won ? BookingReasons.Winner : BookingReasons.Loser), (FieldNames.Action, Actions.UpdateMoney));
                return prize.Length > 0;
            }, perClient: true);
            Console.WriteLine($"  whole races (ticket, Start Game, run replayed, prize; 4 requests): {race.Rate:F0} races a second, {race.Errors} errors, p99 {race.P99:F1} ms a race");
            // A player racing every 30 s makes a thirtieth of a race a second, so 100 races a
            // second carry 3000 players. The comparison divides the ping rate by the four requests
            // of a race.
            Console.WriteLine($"  players racing every 30 s that one instance carries: about {race.Rate * 30:F0} (beside {ping.Rate / 4 * 30:F0} if each race cost only four bare pings)");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Last round's forgery on one connection, as fast as it goes: "Buy Fuel" 10,000, "Increase Fuel" +10, then
    /// "Start Game" and "Winner" 1,390 for each unit; banknotes gained an hour (the fuel bought counted against it).
    /// </summary>
    private static async Task ForgeryLoop(double seconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kavir-forge-bench-" + Guid.NewGuid().ToString("N"));
        // Only the request limits are switched off; the race time scale keeps its default, so the
        // server's check on the time between start and prize is part of what is measured.
        await using var server = await GameServer.StartAsync(dir, settings: new Dictionary<string, string?> { ["Kavir:RateLimitScale"] = "0" });
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress + "/") };
        try
        {
            string id = "forger-" + Guid.NewGuid().ToString("N")[..8];
            // The balance is the second field of the semicolon-separated user info; a reply
            // without a number there throws and ends the benchmark.
            async Task<long> Money() => long.Parse((await Post(http, Routes.Game, (FieldNames.UserId, id), (FieldNames.Action, Actions.GetUserInfo))).Split(';')[1], CultureInfo.InvariantCulture);
            long start = await Money();
            int races = 0, paid = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                await Post(http, Routes.Game, (FieldNames.UserId, id), (FieldNames.MoneyChange, "-10000"), (FieldNames.Operation, BookingReasons.BuyFuel), (FieldNames.Action, Actions.UpdateMoney));
                await Post(http, Routes.Game, (FieldNames.UserId, id), (FieldNames.FuelChange, "10"), (FieldNames.Operation, BookingReasons.IncreaseFuel), (FieldNames.Action, Actions.UpdateFuel));
                // One purchase adds 10 fuel and a start takes 1, so ten starts at most follow
                // before buying again.
                for (int i = 0; i < 10 && clock.Elapsed.TotalSeconds < seconds; i++)
                {
                    var started = await Post(http, Routes.Game, (FieldNames.UserId, id), (FieldNames.FuelChange, "-1"), (FieldNames.Operation, BookingReasons.StartGame), (FieldNames.Action, Actions.UpdateFuel));
                    // A refused start ends this round early, and the outer loop goes back to
                    // buying fuel.
                    if (!started.Contains("Fuel is Decreased")) break;
                    races++;
                    var prize = await Post(http, Routes.Game, (FieldNames.UserId, id), (FieldNames.MoneyChange, "1390"), (FieldNames.Operation, BookingReasons.Winner), (FieldNames.Action, Actions.UpdateMoney));
                    // Compared with the whole reply text, so a change to the server's wording
                    // would make this count stay at zero.
                    if (prize == "جایزه مسابقه پرداخت شد.") paid++;
                }
            }
            // The fuel purchases are already taken off: a full round with every prize paid would
            // gain 10 × 1390 − 10000 = 3900.
            long gained = await Money() - start;
            // The hourly figure is scaled up from the short run; over 5 s the gain is multiplied
            // by 720.
            double hours = clock.Elapsed.TotalHours;
            Console.WriteLine($"Last round's forgery loop on one connection for {clock.Elapsed.TotalSeconds:F0} s (Buy Fuel 10,000, Increase Fuel +10, Start Game, Winner 1,390)");
            Console.WriteLine($"  races started {races}, prizes paid {paid}, banknotes {gained:+0;-0} ({gained / hours:+0;-0} an hour, fuel bought included)");
            Console.WriteLine($"  no prize sooner after Start Game than the countdown and the car's quickest run: "
                + string.Join("  ", RaceCatalogue.All.Select(c => $"{c.Name} {RaceRules.Standard.Countdown + IdealDriver.QuickestRun(RaceRules.Standard, c):F1} s")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Person-like runs of car 0 with no upgrades, as texts, made once.</summary>
    private static readonly string[] Person0 = Enumerable.Range(0, 64).Select(i => RaceInput.Format(Person(RaceCatalogue.All[0], default, 1000 + i))).ToArray();

    /// <summary>
    /// Returns the body whatever the status code, so callers judge success by the text. A failed
    /// connection throws: Loop counts that as an error, while ForgeryLoop lets it through.
    /// </summary>
    private static async Task<string> Post(HttpClient http, string path, params (string, string)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var reply = await http.PostAsync(path.TrimStart('/'), content);
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Rate counts successful calls only, whereas P99, in milliseconds, covers failed ones too.
    /// </summary>
    private sealed record LoopResult(double Rate, int Errors, double P99);

    /// <summary>Runs <paramref name="work"/> from <paramref name="clients"/> loops for a time; each loop's k is its own player
    /// when <paramref name="perClient"/> (so one player's races follow each other, as a person's do).</summary>
    private static async Task<LoopResult> Loop(double seconds, int clients, Func<int, Task<bool>> work, bool perClient = false)
    {
        var stop = Stopwatch.StartNew();
        int done = 0, errors = 0;
        var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
        {
            int i = 0;
            // The cap on i keeps the numbers of different clients apart when each call gets its
            // own: client 3 on its eighth pass gets 3000007, and client 4 begins at 4000000.
            while (stop.Elapsed.TotalSeconds < seconds && i < 1_000_000)
            {
                long t0 = Stopwatch.GetTimestamp();
                bool ok;
                // Only HTTP request failures become errors here; any other exception ends this
                // loop and surfaces from WhenAll.
                try { ok = await work(perClient ? client : client * 1_000_000 + i); } catch (HttpRequestException) { ok = false; }
                latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // The loops continue on several threads at once, so plain increments could lose
                // counts.
                if (ok) Interlocked.Increment(ref done); else Interlocked.Increment(ref errors);
                i++;
            }
        }));
        var sorted = latencies.OrderBy(x => x).ToArray();
        // The elapsed time is read after the last loop has finished, so calls still under way at
        // the deadline count in both the total and the time.
        return new LoopResult(done / stop.Elapsed.TotalSeconds, errors, sorted.Length > 0 ? sorted[(int)(sorted.Length * 0.99)] : 0);
    }
}
