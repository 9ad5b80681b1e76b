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

if (args.Length > 0 && args[0] == "--worker") return await Load.WorkerAsync(args);
if (args.Length > 0 && args[0] == "--ghosts") return await GhostBench.RunAsync(args[1..]);
if (args.Length == 2 && args[0] == "--check-megabytes")
    return await CheckBench.RunAsync(args[1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)));
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(Options.Help);
    return 0;
}
Options opts;
try { opts = Options.Parse(args); }
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine("error: " + e.Message);
    Console.Error.WriteLine(Options.Help);
    return 2;
}
Console.WriteLine($"Kavir server load test: clients {string.Join(", ", opts.Clients)}; {opts.Seconds} s measured after " +
                  $"{opts.Warmup} s warm-up; {Environment.ProcessorCount} cores");

await using var target = await Target.StartAsync(opts);
Console.WriteLine($"server: {target.Description}");

var ping = await Ping.RunAsync(target, opts.PingSeconds, opts.PingWorkers);
Console.WriteLine($"bare /ping: {ping}");

var rows = new List<string>();
string? postgres = opts.ServerEnv.GetValueOrDefault("Kavir__PostgresConnection");
foreach (var (n, probeOnly) in opts.Clients.SelectMany(n => opts.ProbeToo ? new[] { (n, false), (n, true) } : new[] { (n, opts.ProbeOnly) }))
{
    var gc0 = await target.ServerGcAsync();
    await using var wal = await Wal.WatchAsync(target, postgres);
    string load0 = LoadAverage();
    var r = await Load.RunAsync(target, n, opts.Warmup, opts.Seconds, opts with { ProbeOnly = probeOnly });
    string walText = await wal.StopAsync();
    walText += $", machine load {load0} -> {LoadAverage()}";
    var gc1 = await target.ServerGcAsync();
    long serverPauses = gc1.PauseMs - gc0.PauseMs;
    double kbPerRequest = (gc1.AllocatedMb - gc0.AllocatedMb) * 1024.0 / Math.Max(1, r.Requests * (opts.Warmup + opts.Seconds) / (double)opts.Seconds);
    string line = $"N={n,5}{(probeOnly ? " probe-only" : "")}: {r.Rps,8:N0} req/s sustained (offered {r.Offered:N0}/s), p50 {r.P50,6:F2} ms, p99 {r.P99,6:F2} ms, {walText}, " +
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
        var r = await Load.RunAsync(target, n, 3, opts.CapacitySeconds, opts);
        bool ok = r.P99 < 50 && r.Errors == 0 && r.Rps > 0;
        Console.WriteLine($"  capacity step N={n,5}: {r.Rps:N0} req/s, p99 {r.P99:F2} ms, errors {r.Errors} -> {(ok ? "holds" : "does not hold")}" +
                          $" (generator lateness {r.MaxLagMs:F1} ms, machine load {LoadAverage()})");
        return ok;
    }
    int good = 0, bad = 0;
    int most = opts.MaxDevices;
    for (int n = opts.CapacityFrom; ; n = Math.Min(n * 2, most))
    {
        if (!await Passes(n)) { bad = n; break; }
        good = n;
        if (n == most) break;
    }
    while (bad > 0 && bad - good > 250)
    {
        int mid = (good + bad) / 2 / 50 * 50;
        if (await Passes(mid)) good = mid; else bad = mid;
    }
    capacity = bad == 0
        ? $"capacity: p99 stays under 50 ms with no errors up to {good} devices, the most these generators open ({most})"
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
    Dictionary<string, string> ServerEnv, int InstanceCount, bool Capacity, int CapacitySeconds, int Generators, int Share, int CapacityFrom, bool ProbeToo, bool Balancer)
{
    /// <summary>Two connections a device pair: one generator process's descriptor limit allows about this many pairs.</summary>
    public const int MaxClients = 9000;

    /// <summary>The most devices these generators can open.</summary>
    public int MaxDevices => MaxClients * Math.Max(1, Generators) * Share;

    public const string Help = """
        Kavir server load bench: N devices, each polling its record and sending its device report once a second and
        booking one of the game's changes every ten seconds (2.1 N requests a second), against a server it starts.
          --clients N1,N2,...      device counts to measure (default 1000,5000)
          --seconds S, --warmup W  measured seconds and warm-up seconds of each (default 20, 5)
          --generators K           split the devices over K generator processes (default 1; each holds up to 9000 pairs)
          --share D                D devices share one pair of connections, as behind a balancer (default 1)
          --capacity [--capacity-seconds S] [--capacity-from N]
                                   then find the most devices with p99 under 50 ms and no errors (doubling from N, default 1000)
          --probe-only             the same traffic as GET /ping: what the harness and loopback cost alone
          --probe-too              each count twice: the game's traffic, then the same as GET /ping
          --instances N            N server processes on one PostgreSQL database, the devices split between them
          --balancer               (with --instances 2) the devices reach them through HAProxy with deploy/haproxy.cfg
          --server-env NAME=VALUE  an environment variable for the server processes (repeatable), e.g.
                                   Kavir__Store=postgres, Kavir__PostgresConnection=...
          --server http://127.0.0.1:PORT   a running server instead;  --in-process   one in this process
          --ping-seconds S, --ping-workers W   the bare /ping run before and after (default 5, 64)
          --check-megabytes M1,M2  (alone) how long the store's full and quick checks take on SQLite files of these sizes
        Options take their value as the next argument or after "=" (--server-env=NAME=VALUE).
        """;

    public static Options Parse(string[] args)
    {
        int[] clients = [1000, 5000];
        int seconds = 20, warmup = 5, pingSeconds = 5, pingWorkers = 64, instances = 1, capacitySeconds = 10, generators = 1, share = 1, capacityFrom = 1000;
        // "--name=value" is "--name value".
        args = args.SelectMany(a => a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is > 2 and var eq
            ? new[] { a[..eq], a[(eq + 1)..] } : new[] { a }).ToArray();
        // Every device comes from this one address: the new-player allowance of one address would stop them.
        var serverEnv = new Dictionary<string, string> { ["Kavir__NewPlayersPerHour"] = "0" };
        bool inProcess = false, probeOnly = false, capacity = false, probeToo = false, balancer = false;
        string? server = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Int(int min, int max) => Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), min, max);
            switch (args[i])
            {
                case "--clients": clients = Next().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => Math.Max(1, int.Parse(s, CultureInfo.InvariantCulture))).ToArray(); break;
                case "--generators": generators = Int(1, 64); break;
                case "--share": share = Int(1, 64); break;
                case "--capacity-from": capacityFrom = Int(100, 1_000_000); break;
                case "--instances": instances = Int(1, 4); break;
                case "--capacity": capacity = true; break;
                case "--capacity-seconds": capacitySeconds = Int(3, 120); break;
                case "--seconds": seconds = Int(1, 600); break;
                case "--warmup": warmup = Int(0, 120); break;
                case "--ping-seconds": pingSeconds = Int(1, 120); break;
                case "--ping-workers": pingWorkers = Int(1, 1024); break;
                case "--in-process": inProcess = true; break;
                case "--probe-only": probeOnly = true; break;
                case "--probe-too": probeToo = true; break;
                case "--balancer": balancer = true; break;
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
        var o = new Options(clients, seconds, warmup, pingSeconds, pingWorkers, inProcess, server, probeOnly, serverEnv, instances, capacity, capacitySeconds,
            generators, share, capacityFrom, probeToo, balancer);
        if (clients.Max() > o.MaxDevices)
            throw new ArgumentException($"{clients.Max()} devices need more generators: {Math.Max(1, generators)} open at most {o.MaxDevices} (--generators, --share)");
        return o;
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

/// <summary>What one run measured: latencies by kind, errors and the generator's own lateness and pauses.</summary>
internal sealed class Figures
{
    public readonly Histogram All = new(), Poll = new(), Report = new(), Booking = new();
    public long Errors, Offered, MaxLagTicks;
    public double GcPauseMs;

    public string Serialize() => System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["all"] = All.Serialize(), ["poll"] = Poll.Serialize(), ["report"] = Report.Serialize(), ["booking"] = Booking.Serialize(),
        ["errors"] = Errors.ToString(CultureInfo.InvariantCulture), ["offered"] = Offered.ToString(CultureInfo.InvariantCulture),
        ["lag"] = MaxLagTicks.ToString(CultureInfo.InvariantCulture), ["gc"] = GcPauseMs.ToString(CultureInfo.InvariantCulture),
    });

    public void Merge(string json)
    {
        var d = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(json)!;
        All.Merge(d["all"]); Poll.Merge(d["poll"]); Report.Merge(d["report"]); Booking.Merge(d["booking"]);
        Errors += long.Parse(d["errors"], CultureInfo.InvariantCulture);
        Offered += long.Parse(d["offered"], CultureInfo.InvariantCulture);
        MaxLagTicks = Math.Max(MaxLagTicks, long.Parse(d["lag"], CultureInfo.InvariantCulture));
        GcPauseMs = Math.Max(GcPauseMs, double.Parse(d["gc"], CultureInfo.InvariantCulture));
    }

    public Load.Result ToResult(int seconds) => new(All.Count / (double)seconds, Offered / (double)seconds, All.Percentile(0.5), All.Percentile(0.99),
        All.Max(), Errors, All.Count, Booking.Count, Poll.Percentile(0.99), Report.Percentile(0.99), Booking.Percentile(0.99),
        MaxLagTicks / 1e4, GcPauseMs);
}

/// <summary>N devices polling once a second, open loop: each sends on its schedule whatever the server does.</summary>
internal static class Load
{
    public sealed record Result(double Rps, double Offered, double P50, double P99, double Max, long Errors, long Requests,
        long Bookings, double PollP99, double ReportP99, double BookingP99, double MaxLagMs, double GcPauseMs);

    private static readonly (string Field, string Amount, string Operation, string Action)[] Bookings =
    [
        // The game's own, in an order the server's rules accept for a player who starts with a full tank: a race
        // start, a fuel purchase, the race's prize (20 s after its start: no sooner than a race can end), the fuel added.
        ("fuel_change", "-1", "Start Game", "update_fuel"),
        ("money_change", "-1000", "Buy Fuel", "update_money"),
        ("money_change", "450", "Winner", "update_money"),
        ("fuel_change", "1", "Increase Fuel", "update_fuel"),
    ];

    /// <summary>The run, in this process or split over <see cref="Options.Generators"/> generator processes (each with
    /// its own file limit and threads), which connect their devices, wait for the word, and start together.</summary>
    public static async Task<Result> RunAsync(Target target, int n, int warmup, int seconds, Options o)
    {
        string tag = Guid.NewGuid().ToString("N")[..6];
        var ports = target.Instances.Select(u => u.Port).ToArray();
        if (o.Generators <= 1)
            return (await RunHereAsync(ports, tag, 0, n, warmup, seconds, o.ProbeOnly, o.Share, null)).ToResult(seconds);

        int k = Math.Min(o.Generators, n);
        var workers = new List<System.Diagnostics.Process>();
        for (int g = 0; g < k; g++)
        {
            int first = (int)((long)n * g / k), count = (int)((long)n * (g + 1) / k) - first;
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
            { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kavir.Bench.Server.dll"), "--worker",
                         "--ports", string.Join(',', ports), "--tag", tag, "--first", first.ToString(CultureInfo.InvariantCulture),
                         "--count", count.ToString(CultureInfo.InvariantCulture), "--warmup", warmup.ToString(CultureInfo.InvariantCulture),
                         "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--share", o.Share.ToString(CultureInfo.InvariantCulture),
                         o.ProbeOnly ? "--probe-only" : "--worker" })
                psi.ArgumentList.Add(a);
            workers.Add(System.Diagnostics.Process.Start(psi)!);
        }
        // Every generator has connected its devices: start them together.
        foreach (var w in workers)
            if (await w.StandardOutput.ReadLineAsync() != "READY") throw new InvalidOperationException("a generator process did not start");
        foreach (var w in workers) { await w.StandardInput.WriteLineAsync("GO"); await w.StandardInput.FlushAsync(); }
        var all = new Figures();
        foreach (var w in workers)
        {
            string? line;
            while ((line = await w.StandardOutput.ReadLineAsync()) != null)
                if (line.StartsWith("FIGURES ", StringComparison.Ordinal)) all.Merge(line["FIGURES ".Length..]);
            await w.WaitForExitAsync();
            w.Dispose();
        }
        return all.ToResult(seconds);
    }

    /// <summary>A generator process: its share of the devices, started on the parent's word; prints its figures.</summary>
    public static async Task<int> WorkerAsync(string[] args)
    {
        string Arg(string name) => args[Array.IndexOf(args, name) + 1];
        int[] ports = Arg("--ports").Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var figures = await RunHereAsync(ports, Arg("--tag"), int.Parse(Arg("--first"), CultureInfo.InvariantCulture),
            int.Parse(Arg("--count"), CultureInfo.InvariantCulture), int.Parse(Arg("--warmup"), CultureInfo.InvariantCulture),
            int.Parse(Arg("--seconds"), CultureInfo.InvariantCulture), args.Contains("--probe-only"),
            int.Parse(Arg("--share"), CultureInfo.InvariantCulture), async () =>
            {
                Console.WriteLine("READY");
                await Console.Out.FlushAsync();
                await Console.In.ReadLineAsync();
            });
        Console.WriteLine("FIGURES " + figures.Serialize());
        return 0;
    }

    /// <param name="first">The first device's number (generator processes number their devices apart).</param>
    /// <param name="share">Devices that share one pair of connections, as a balancer's kept connections to an instance are shared.</param>
    /// <param name="ready">Called once the devices are connected; the clock starts when it returns.</param>
    private static async Task<Figures> RunHereAsync(int[] ports, string tag, int first, int n, int warmup, int seconds, bool probeOnly, int share,
        Func<Task>? ready)
    {
        string HostOf(int i) => $"127.0.0.1:{ports[(first + i) % ports.Length]}";
        var ids = Enumerable.Range(0, n).Select(i => $"bench-{tag}-{first + i}").ToArray();
        // Devices i, i + C, i + 2C ... share connection pair i % C (their schedules a good part of a second apart).
        int pairs = Math.Max(1, (n + share - 1) / share);
        if (share > 1 && pairs % 1000 == 0) pairs++;
        int PairOf(int i) => i % pairs;
        var polls = new RawHttp[pairs];
        var reports = new RawHttp[pairs];
        var pollGates = Enumerable.Range(0, pairs).Select(_ => new SemaphoreSlim(1, 1)).ToArray();
        var reportGates = Enumerable.Range(0, pairs).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

        // Connect every device and make it known to the server before the clock starts.
        using (var gate = new SemaphoreSlim(100))
        {
            await Task.WhenAll(Enumerable.Range(0, pairs).Select(async c =>
            {
                await gate.WaitAsync();
                try
                {
                    var end = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, ports[(first + c) % ports.Length]);
                    polls[c] = new RawHttp(end);
                    reports[c] = new RawHttp(end);
                    await polls[c].ConnectAsync();
                    await reports[c].ConnectAsync();
                }
                finally { gate.Release(); }
            }));
            await Task.WhenAll(Enumerable.Range(0, n).Select(async i =>
            {
                await gate.WaitAsync();
                await pollGates[PairOf(i)].WaitAsync();
                try { await polls[PairOf(i)].ExchangeAsync(RawHttp.Post(HostOf(i), "/game", $"user_id={ids[i]}&action=get_user_info")); }
                finally { pollGates[PairOf(i)].Release(); gate.Release(); }
            }));
        }
        if (ready != null) await ready();

        var f = new Figures();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double measureFrom = warmup, measureTo = warmup + seconds;
        var pause0 = GC.GetTotalPauseDuration();

        async Task Timed(RawHttp c, SemaphoreSlim g, byte[] request, Histogram kind, bool measured)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            int status;
            await g.WaitAsync();
            try { status = await c.ExchangeAsync(request); }
            finally { g.Release(); }
            if (!measured) return;
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            f.All.Add(ms);
            kind.Add(ms);
            Interlocked.Increment(ref f.Offered);
            if (status is < 200 or > 299) Interlocked.Increment(ref f.Errors);
        }

        async Task Device(int i)
        {
            string id = ids[i];
            string host = HostOf(i);
            int c = PairOf(i);
            var probe = RawHttp.Get(host, "/ping");
            byte[] poll = probeOnly ? probe : RawHttp.Post(host, "/game", $"user_id={id}&action=get_user_info");
            double offset = ((first + i) % 1000) / 1000.0;
            int booking = 0;
            for (long second = 0; ; second++)
            {
                double due = second + offset;
                if (due >= measureTo) break;
                double wait = due - clock.Elapsed.TotalSeconds;
                if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait));
                long lag = (long)((clock.Elapsed.TotalSeconds - due) * 1e7);
                bool measured = due >= measureFrom;
                if (measured && lag > Interlocked.Read(ref f.MaxLagTicks)) Interlocked.Exchange(ref f.MaxLagTicks, lag);

                var pollTask = Timed(polls[c], pollGates[c], poll, f.Poll, measured);
                byte[] report = probeOnly ? probe : RawHttp.Post(host, "/game",
                    $"user_id={id}&user_device_model=Bench+Desktop+x64&user_play_time={second + 1}&user_installer_name=");
                await Timed(reports[c], reportGates[c], report, f.Report, measured);
                if ((second + first + i) % 10 == 0)
                {
                    var b = Bookings[booking++ % Bookings.Length];
                    byte[] book = probeOnly ? probe : RawHttp.Post(host, "/game",
                        $"user_id={id}&{b.Field}={b.Amount}&operation={Uri.EscapeDataString(b.Operation)}&action={b.Action}");
                    await Timed(reports[c], reportGates[c], book, f.Booking, measured);
                }
                await pollTask;
            }
        }

        await Task.WhenAll(Enumerable.Range(0, n).Select(Device));
        f.GcPauseMs = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        foreach (var c in polls.Concat(reports)) await c.DisposeAsync();
        return f;
    }
}
