using System.Globalization;
using Kavir.Bench.Server;

// Load generator for the game server. Every simulated client is one device with its own two connections:
// once a second it polls its player record and sends its device report (both at once, as the game does),
// and every ten seconds it books one change (money or fuel, one at a time). All traffic stays on 127.0.0.1;
// the run is bounded by --seconds and the client counts by --clients.
//
//   dotnet run --project bench/Kavir.Bench.Server -c Release -- [--clients 1000,5000] [--seconds 20]
//        [--warmup 5] [--ping-seconds 5] [--ping-workers 64] [--in-process] [--server http://127.0.0.1:PORT]
//        [--server-env NAME=VALUE]   (an environment variable for the server process only; repeatable)
//        [--probe-only]   (the same traffic pattern as GET /ping: what the harness and loopback cost alone)
//        [--instances N]  (N server processes on one PostgreSQL database, the devices split between them)
//        [--capacity]     (then search for the most devices with p99 under 50 ms and no errors)
//        [--capacity-seconds S] (measured seconds of each capacity step, default 10)
// The server process takes its settings from the environment as usual, e.g. Kavir__Store=postgres and
// Kavir__PostgresConnection=... to measure the PostgreSQL store. Each row reports the write-ahead log: on
// SQLite the largest size of the -wal file seen during the run, on PostgreSQL the WAL written in the run
// and the largest size of its pg_wal folder.

var opts = Options.Parse(args);
Console.WriteLine($"Kavir server load test: clients {string.Join(", ", opts.Clients)}; {opts.Seconds} s measured after " +
                  $"{opts.Warmup} s warm-up; {Environment.ProcessorCount} cores");

await using var target = await Target.StartAsync(opts);
Console.WriteLine($"server: {target.Description}");

var ping = await Ping.RunAsync(target, opts.PingSeconds, opts.PingWorkers);
Console.WriteLine($"bare /ping: {ping}");

var rows = new List<string>();
string? postgres = opts.ServerEnv.GetValueOrDefault("Kavir__PostgresConnection");
foreach (int n in opts.Clients)
{
    var gc0 = await target.ServerGcAsync();
    await using var wal = await Wal.WatchAsync(target, postgres);
    string load0 = LoadAverage();
    var r = await Load.RunAsync(target, n, opts.Warmup, opts.Seconds, opts.ProbeOnly);
    string walText = await wal.StopAsync();
    walText += $", machine load {load0} -> {LoadAverage()}";
    var gc1 = await target.ServerGcAsync();
    long serverPauses = gc1.PauseMs - gc0.PauseMs;
    double kbPerRequest = (gc1.AllocatedMb - gc0.AllocatedMb) * 1024.0 / Math.Max(1, r.Requests * (opts.Warmup + opts.Seconds) / (double)opts.Seconds);
    string line = $"N={n,5}: {r.Rps,8:N0} req/s sustained (offered {r.Offered:N0}/s), p50 {r.P50,6:F2} ms, p99 {r.P99,6:F2} ms, {walText}, " +
                  $"max {r.Max,7:F1} ms, errors {r.Errors} of {r.Requests:N0}; p99 by kind: record {r.PollP99:F2} ms, " +
                  $"device report {r.ReportP99:F2} ms, booking {r.BookingP99:F2} ms ({r.Bookings:N0} bookings); " +
                  $"server GC pauses {serverPauses} ms, {kbPerRequest:F1} KB allocated a request; generator: worst lateness {r.MaxLagMs:F1} ms, own GC pauses {r.GcPauseMs:F0} ms";
    Console.WriteLine(line);
    rows.Add(line);
}
string? capacity = null;
if (opts.Capacity)
{
    // The most devices with p99 under 50 ms and no errors: double from 1000, then halve the gap to 250.
    async Task<bool> Passes(int n)
    {
        var r = await Load.RunAsync(target, n, 3, opts.CapacitySeconds, false);
        bool ok = r.P99 < 50 && r.Errors == 0 && r.Rps > 0;
        Console.WriteLine($"  capacity step N={n,5}: {r.Rps:N0} req/s, p99 {r.P99:F2} ms, errors {r.Errors} -> {(ok ? "holds" : "does not hold")}" +
                          $" (generator lateness {r.MaxLagMs:F1} ms, machine load {LoadAverage()})");
        return ok;
    }
    int good = 0, bad = 0;
    for (int n = 1000; ; n = Math.Min(n * 2, Options.MaxClients))
    {
        if (!await Passes(n)) { bad = n; break; }
        good = n;
        if (n == Options.MaxClients) break;
    }
    while (bad > 0 && bad - good > 250)
    {
        int mid = (good + bad) / 2 / 50 * 50;
        if (await Passes(mid)) good = mid; else bad = mid;
    }
    capacity = bad == 0
        ? $"capacity: p99 stays under 50 ms with no errors up to {good} devices, the most this generator opens ({Options.MaxClients})"
        : $"capacity: p99 stays under 50 ms with no errors up to {good} devices (not at {bad})";
    Console.WriteLine(capacity);
}
var after = await Ping.RunAsync(target, opts.PingSeconds, opts.PingWorkers);
Console.WriteLine($"bare /ping again: {after}");
Console.WriteLine();
Console.WriteLine("summary");
Console.WriteLine($"  bare /ping before: {ping}");
Console.WriteLine($"  bare /ping after:  {after}");
foreach (var row in rows) Console.WriteLine("  " + row);
if (capacity != null) Console.WriteLine("  " + capacity);
return 0;

/// <summary>The machine's one-minute load average: other work on the machine shows in every latency figure.</summary>
static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "?"; }
}

internal sealed record Options(int[] Clients, int Seconds, int Warmup, int PingSeconds, int PingWorkers, bool InProcess, string? Server, bool ProbeOnly,
    Dictionary<string, string> ServerEnv, int InstanceCount, bool Capacity, int CapacitySeconds)
{
    /// <summary>Two connections a device: the generator's descriptor limit allows about this many.</summary>
    public const int MaxClients = 9000;

    public static Options Parse(string[] args)
    {
        int[] clients = [1000, 5000];
        int seconds = 20, warmup = 5, pingSeconds = 5, pingWorkers = 64, instances = 1, capacitySeconds = 10;
        bool inProcess = false, probeOnly = false, capacity = false;
        string? server = null;
        var serverEnv = new Dictionary<string, string>();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Int(int min, int max) => Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), min, max);
            switch (args[i])
            {
                case "--clients": clients = Next().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => Math.Clamp(int.Parse(s, CultureInfo.InvariantCulture), 1, MaxClients)).ToArray(); break;
                case "--instances": instances = Int(1, 4); break;
                case "--capacity": capacity = true; break;
                case "--capacity-seconds": capacitySeconds = Int(3, 120); break;
                case "--seconds": seconds = Int(1, 600); break;
                case "--warmup": warmup = Int(0, 120); break;
                case "--ping-seconds": pingSeconds = Int(1, 120); break;
                case "--ping-workers": pingWorkers = Int(1, 1024); break;
                case "--in-process": inProcess = true; break;
                case "--probe-only": probeOnly = true; break;
                case "--server": server = Next().TrimEnd('/'); break;
                case "--server-env":
                    var kv = Next().Split('=', 2);
                    if (kv.Length != 2 || kv[0].Length == 0) throw new ArgumentException("--server-env takes NAME=VALUE");
                    serverEnv[kv[0]] = kv[1];
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (server != null && !(Uri.TryCreate(server, UriKind.Absolute, out var u) && u.IsLoopback && u.HostNameType == UriHostNameType.IPv4))
            throw new ArgumentException("--server must be an http://127.0.0.1:PORT address");
        return new Options(clients, seconds, warmup, pingSeconds, pingWorkers, inProcess, server, probeOnly, serverEnv, instances, capacity, capacitySeconds);
    }
}

/// <summary>Closed-loop GET /ping from a few workers: the most the server and loopback can answer.</summary>
internal static class Ping
{
    public sealed record Result(double Rps, double P50, double P99, long Errors, int Workers)
    {
        public override string ToString() =>
            $"{Rps:N0} req/s with {Workers} connections (p50 {P50:F2} ms, p99 {P99:F2} ms, errors {Errors})";
    }

    public static async Task<Result> RunAsync(Target target, int seconds, int workers)
    {
        var request = RawHttp.Get(target.Host, "/ping");
        var h = new Histogram();
        long errors = 0;
        var warmUntil = TimeSpan.FromSeconds(3);
        var end = warmUntil + TimeSpan.FromSeconds(seconds);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(async _ =>
        {
            await using var c = new RawHttp(target.EndPoint);
            while (clock.Elapsed < end)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                int status = await c.ExchangeAsync(request);
                if (clock.Elapsed < warmUntil) continue;
                h.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (status != 200) Interlocked.Increment(ref errors);
            }
        }));
        return new Result(h.Count / (double)seconds, h.Percentile(0.5), h.Percentile(0.99), errors, workers);
    }
}

/// <summary>N devices polling once a second, open loop: each sends on its schedule whatever the server does.</summary>
internal static class Load
{
    public sealed record Result(double Rps, double Offered, double P50, double P99, double Max, long Errors, long Requests,
        long Bookings, double PollP99, double ReportP99, double BookingP99, double MaxLagMs, double GcPauseMs);

    private static readonly (string Field, string Amount, string Operation, string Action)[] Bookings =
    [
        // The game's own: a fuel purchase (paid, then added), a race start and its prize.
        ("money_change", "-1000", "Buy Fuel", "update_money"),
        ("fuel_change", "1", "Increase Fuel", "update_fuel"),
        ("fuel_change", "-1", "Start Game", "update_fuel"),
        ("money_change", "450", "Winner", "update_money"),
    ];

    public static async Task<Result> RunAsync(Target target, int n, int warmup, int seconds, bool probeOnly)
    {
        string tag = Guid.NewGuid().ToString("N")[..6];
        var instances = target.Instances;
        string HostOf(int i) => $"127.0.0.1:{instances[i % instances.Count].Port}";
        System.Net.IPEndPoint EndPointOf(int i) => new(System.Net.IPAddress.Loopback, instances[i % instances.Count].Port);
        var ids = Enumerable.Range(0, n).Select(i => $"bench-{tag}-{i}").ToArray();
        var polls = new RawHttp[n];
        var reports = new RawHttp[n];

        // Connect every device and make it known to the server before the clock starts.
        using (var gate = new SemaphoreSlim(100))
            await Task.WhenAll(Enumerable.Range(0, n).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    polls[i] = new RawHttp(EndPointOf(i));
                    reports[i] = new RawHttp(EndPointOf(i));
                    await polls[i].ConnectAsync();
                    await reports[i].ConnectAsync();
                    await polls[i].ExchangeAsync(RawHttp.Post(HostOf(i), "/game", $"user_id={ids[i]}&action=get_user_info"));
                }
                finally { gate.Release(); }
            }));

        var all = new Histogram();
        var pollH = new Histogram();
        var reportH = new Histogram();
        var bookingH = new Histogram();
        long errors = 0, offered = 0;
        long maxLagTicks = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double measureFrom = warmup, measureTo = warmup + seconds;
        var pause0 = GC.GetTotalPauseDuration();

        async Task Timed(RawHttp c, byte[] request, Histogram kind, bool measured)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            int status = await c.ExchangeAsync(request);
            if (!measured) return;
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            all.Add(ms);
            kind.Add(ms);
            Interlocked.Increment(ref offered);
            if (status is < 200 or > 299) Interlocked.Increment(ref errors);
        }

        async Task Device(int i)
        {
            string id = ids[i];
            string host = HostOf(i);
            var probe = RawHttp.Get(host, "/ping");
            byte[] poll = probeOnly ? probe : RawHttp.Post(host, "/game", $"user_id={id}&action=get_user_info");
            double offset = (i % 1000) / 1000.0;
            int booking = 0;
            for (long second = 0; ; second++)
            {
                double due = second + offset;
                if (due >= measureTo) break;
                double wait = due - clock.Elapsed.TotalSeconds;
                if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait));
                long lag = (long)((clock.Elapsed.TotalSeconds - due) * 1e7);
                bool measured = due >= measureFrom;
                if (measured && lag > Interlocked.Read(ref maxLagTicks)) Interlocked.Exchange(ref maxLagTicks, lag);

                var pollTask = Timed(polls[i], poll, pollH, measured);
                byte[] report = probeOnly ? probe : RawHttp.Post(host, "/game",
                    $"user_id={id}&user_device_model=Bench+Desktop+x64&user_play_time={second + 1}&user_installer_name=");
                await Timed(reports[i], report, reportH, measured);
                if ((second + i) % 10 == 0)
                {
                    var b = Bookings[booking++ % Bookings.Length];
                    byte[] book = probeOnly ? probe : RawHttp.Post(host, "/game",
                        $"user_id={id}&{b.Field}={b.Amount}&operation={Uri.EscapeDataString(b.Operation)}&action={b.Action}");
                    await Timed(reports[i], book, bookingH, measured);
                }
                await pollTask;
            }
        }

        await Task.WhenAll(Enumerable.Range(0, n).Select(Device));
        double pauses = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        foreach (var c in polls.Concat(reports)) await c.DisposeAsync();
        long requests = all.Count;
        return new Result(requests / (double)seconds, offered / (double)seconds, all.Percentile(0.5), all.Percentile(0.99), all.Max(),
            errors, requests, bookingH.Count, pollH.Percentile(0.99), reportH.Percentile(0.99), bookingH.Percentile(0.99),
            maxLagTicks / 1e4, pauses);
    }
}
