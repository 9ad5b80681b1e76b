using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kavir.Server;

// Load generator for the game server. Every simulated client is one device with its own connections:
// once a second it polls its player record and sends its device report (both at once, as the game does),
// and every ten seconds it books one change (money or fuel, one at a time). All traffic stays on 127.0.0.1.
//
//   dotnet run --project bench/Kavir.Bench.Server -c Release -- [--clients 1000,5000] [--seconds 20]
//        [--warmup 5] [--ping-seconds 5] [--ping-workers 64] [--in-process] [--server http://127.0.0.1:PORT]
//        [--share K]      (K clients share one connection pool; default 1: each client its own connections)
//        [--probe-only]   (the same traffic pattern as GET /ping: what the harness and loopback cost alone)

var opts = Options.Parse(args);
Console.WriteLine($"Kavir server load test: clients {string.Join(", ", opts.Clients)}; {opts.Seconds} s measured after {opts.Warmup} s warm-up; {Environment.ProcessorCount} cores");

await using var target = await Target.StartAsync(opts);
Console.WriteLine($"server: {target.Description}");

var ping = await Ping.RunAsync(target.BaseAddress, opts.PingSeconds, opts.PingWorkers);
Console.WriteLine($"bare /ping: {ping.Rps:N0} req/s with {opts.PingWorkers} workers (p50 {ping.P50:F2} ms, p99 {ping.P99:F2} ms, errors {ping.Errors})");

var rows = new List<string>();
foreach (int n in opts.Clients)
{
    var r = await Load.RunAsync(target.BaseAddress, n, opts.Warmup, opts.Seconds, opts.ProbeOnly, opts.Share);
    string line = $"N={n,5}: {r.Rps,8:N0} req/s sustained (offered {r.Offered:N0}/s), p50 {r.P50,6:F2} ms, p99 {r.P99,6:F2} ms, max {r.Max,7:F1} ms, " +
                  $"errors {r.Errors} of {r.Requests:N0}; p99 by kind: record {r.PollP99:F2} ms, device report {r.ReportP99:F2} ms, " +
                  $"booking {r.BookingP99:F2} ms ({r.Bookings:N0} bookings); load generator: worst send lag {r.MaxLagMs:F1} ms, GC pauses {r.GcPauseMs:F0} ms, {r.Gen2} gen2";
    Console.WriteLine(line);
    rows.Add(line);
}
var after = await Ping.RunAsync(target.BaseAddress, opts.PingSeconds, opts.PingWorkers);
Console.WriteLine($"bare /ping again: {after.Rps:N0} req/s (p50 {after.P50:F2} ms, p99 {after.P99:F2} ms, errors {after.Errors})");
Console.WriteLine();
Console.WriteLine("summary");
Console.WriteLine($"  /ping: {ping.Rps:N0} req/s before, {after.Rps:N0} req/s after");
foreach (var row in rows) Console.WriteLine("  " + row);
return 0;

sealed record Options(int[] Clients, int Seconds, int Warmup, int PingSeconds, int PingWorkers, bool InProcess, string? Server, bool ProbeOnly, int Share)
{
    public static Options Parse(string[] args)
    {
        int[] clients = [1000, 5000];
        int seconds = 20, warmup = 5, pingSeconds = 5, pingWorkers = 64;
        bool inProcess = false, probeOnly = false;
        int share = 1;
        string? server = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--clients": clients = Next().Split(',').Select(s => Math.Clamp(int.Parse(s, CultureInfo.InvariantCulture), 1, 20000)).ToArray(); break;
                case "--seconds": seconds = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 1, 600); break;
                case "--warmup": warmup = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 0, 120); break;
                case "--ping-seconds": pingSeconds = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 1, 120); break;
                case "--ping-workers": pingWorkers = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 1, 1024); break;
                case "--in-process": inProcess = true; break;
                case "--probe-only": probeOnly = true; break;
                case "--share": share = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 1, 10000); break;
                case "--server": server = Next().TrimEnd('/'); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (server != null && !(Uri.TryCreate(server, UriKind.Absolute, out var u) && u.IsLoopback))
            throw new ArgumentException("--server must be a loopback address");
        return new Options(clients, seconds, warmup, pingSeconds, pingWorkers, inProcess, server, probeOnly, share);
    }
}

/// <summary>The server under test: a separate server process (default), one in this process, or a given address.</summary>
sealed class Target : IAsyncDisposable
{
    public required string BaseAddress { get; init; }
    public required string Description { get; init; }
    private Process? _process;
    private GameServer? _inProcess;
    private string? _dir;

    public static async Task<Target> StartAsync(Options o)
    {
        if (o.Server != null) return new Target { BaseAddress = o.Server, Description = o.Server + " (given)" };
        string dir = Path.Combine(Path.GetTempPath(), "kavir-bench-" + Guid.NewGuid().ToString("N"));
        if (o.InProcess)
        {
            var s = await GameServer.StartAsync(dir);
            return new Target { BaseAddress = s.BaseAddress, Description = s.BaseAddress + " (in this process)", _inProcess = s, _dir = dir };
        }
        int port = FreePort();
        string dll = Path.Combine(AppContext.BaseDirectory, "Kavir.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dir }) psi.ArgumentList.Add(a);
        psi.Environment["Logging__LogLevel__Default"] = "Warning";
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string baseAddress = $"http://127.0.0.1:{port}";
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try { if ((await http.GetAsync(baseAddress + "/ping")).IsSuccessStatusCode) break; }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (p.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException("the server did not start");
            await Task.Delay(100);
        }
        return new Target { BaseAddress = baseAddress, Description = $"{baseAddress} (separate process {p.Id})", _process = p, _dir = dir };
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        if (_inProcess != null) await _inProcess.DisposeAsync();
        if (_process != null)
        {
            if (!_process.HasExited) { _process.Kill(); await _process.WaitForExitAsync(); }
            _process.Dispose();
        }
        if (_dir != null) try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>Latencies in 10 µs steps up to 10 s.</summary>
sealed class Histogram
{
    private readonly long[] _counts = new long[1_000_001];
    private long _total;
    public void Add(double ms)
    {
        int i = (int)Math.Clamp(ms * 100, 0, _counts.Length - 1);
        Interlocked.Increment(ref _counts[i]);
        Interlocked.Increment(ref _total);
    }
    public long Count => Interlocked.Read(ref _total);
    public double Percentile(double p)
    {
        long want = (long)Math.Ceiling(Count * p), seen = 0;
        if (want == 0) return 0;
        for (int i = 0; i < _counts.Length; i++)
            if ((seen += _counts[i]) >= want) return (i + 1) / 100.0;
        return _counts.Length / 100.0;
    }
    public double Max()
    {
        for (int i = _counts.Length - 1; i >= 0; i--) if (_counts[i] > 0) return (i + 1) / 100.0;
        return 0;
    }
}

static class Ping
{
    public sealed record Result(double Rps, double P50, double P99, long Errors);

    public static async Task<Result> RunAsync(string baseAddress, int seconds, int workers)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = workers, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(baseAddress + "/"), Timeout = TimeSpan.FromSeconds(10) };
        var h = new Histogram();
        long errors = 0;
        var warm = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds + 1);
        var measureFrom = TimeSpan.FromSeconds(1);
        var sw = Stopwatch.StartNew();
        long measuredStart = 0;
        await Task.WhenAll(Enumerable.Range(0, workers).Select(async _ =>
        {
            while (sw.Elapsed < end)
            {
                long t0 = Stopwatch.GetTimestamp();
                bool ok;
                try { using var r = await http.GetAsync("ping"); ok = r.IsSuccessStatusCode; await r.Content.ReadAsByteArrayAsync(); }
                catch (Exception) { ok = false; }
                if (sw.Elapsed < measureFrom) continue;
                Interlocked.CompareExchange(ref measuredStart, Stopwatch.GetTimestamp(), 0);
                h.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref errors);
            }
        }));
        double span = Stopwatch.GetElapsedTime(measuredStart).TotalSeconds;
        _ = warm;
        return new Result(h.Count / span, h.Percentile(0.5), h.Percentile(0.99), errors);
    }
}

static class Load
{
    public sealed record Result(double Rps, double Offered, double P50, double P99, double Max, long Errors, long Requests, long Bookings,
        double PollP99, double ReportP99, double BookingP99, double MaxLagMs, double GcPauseMs, int Gen2);

    private enum Kind { Poll, Report, Booking }

    private static readonly (string Field, string Amount, string Operation, string Action)[] Bookings =
    [
        ("money_change", "-100", "Buy Fuel", "update_money"),
        ("fuel_change", "1", "Increase Fuel", "update_fuel"),
        ("fuel_change", "-1", "Start Game", "update_fuel"),
        ("money_change", "500", "Winner", "update_money"),
    ];

    private sealed class Client(string id, HttpClient http)
    {
        public readonly string Id = id;
        public readonly HttpClient Http = http;
        public int Booking;
        public int BookingBusy;
    }

    /// <param name="probeOnly">Send GET /ping in the same pattern instead: the harness's own floor.</param>
    /// <param name="share">How many clients share one connection pool (1: every client has its own connections).</param>
    public static async Task<Result> RunAsync(string baseAddress, int n, int warmup, int seconds, bool probeOnly, int share)
    {
        var runTag = Guid.NewGuid().ToString("N")[..6];
        var handlers = Enumerable.Range(0, (n + share - 1) / share)
            .Select(_ => new SocketsHttpHandler { PooledConnectionLifetime = Timeout.InfiniteTimeSpan }).ToArray();
        var clients = Enumerable.Range(0, n).Select(i =>
            new Client($"bench-{runTag}-{i}", new HttpClient(handlers[i / share], disposeHandler: false)
            {
                BaseAddress = new Uri(baseAddress + "/"),
                Timeout = TimeSpan.FromSeconds(30),
            })).ToArray();

        // Every device is known to the server before the clock starts.
        using (var gate = new SemaphoreSlim(64))
            await Task.WhenAll(clients.Select(async c =>
            {
                await gate.WaitAsync();
                try { using var r = await c.Http.PostAsync("game", Form(("user_id", c.Id), ("action", "get_user_info"))); }
                finally { gate.Release(); }
            }));

        var all = new Histogram();
        var bookings = new Histogram();
        var polls = new Histogram();
        var reports = new Histogram();
        long errors = 0, requests = 0, inFlight = 0, offered = 0;
        var sw = Stopwatch.StartNew();
        double measureFrom = warmup, measureTo = warmup + seconds;
        const int slots = 1000; // each second is cut into 1000 slots; client i fires in slot i % 1000

        async Task Send(Client c, FormUrlEncodedContent body, Kind kind)
        {
            Interlocked.Increment(ref inFlight);
            double started = sw.Elapsed.TotalSeconds;
            long t0 = Stopwatch.GetTimestamp();
            bool ok;
            try
            {
                using var r = probeOnly ? await c.Http.GetAsync("ping") : await c.Http.PostAsync("game", body);
                await r.Content.ReadAsByteArrayAsync();
                ok = r.IsSuccessStatusCode;
            }
            catch (Exception) { ok = false; }
            finally { body.Dispose(); }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (started >= measureFrom && started < measureTo)
            {
                all.Add(ms);
                (kind switch { Kind.Poll => polls, Kind.Report => reports, _ => bookings }).Add(ms);
                Interlocked.Increment(ref requests);
                if (!ok) Interlocked.Increment(ref errors);
            }
            if (kind == Kind.Booking) Volatile.Write(ref c.BookingBusy, 0);
            Interlocked.Decrement(ref inFlight);
        }

        double maxLag = 0;
        var pause0 = GC.GetTotalPauseDuration();
        int gen2 = GC.CollectionCount(2);
        for (long tick = 0; ; tick++)
        {
            double due = tick / (double)slots;
            if (due >= measureTo) break;
            double wait = due - sw.Elapsed.TotalSeconds;
            if (due >= measureFrom && -wait > maxLag) maxLag = -wait;
            if (wait > 0.0005) await Task.Delay(TimeSpan.FromSeconds(wait));
            int slot = (int)(tick % slots);
            long second = tick / slots;
            for (int i = slot; i < n; i += slots)
            {
                var c = clients[i];
                _ = Send(c, Form(("user_id", c.Id), ("action", "get_user_info")), Kind.Poll);
                _ = Send(c, Form(("user_id", c.Id), ("user_device_model", "Bench Desktop x64"),
                    ("user_play_time", (second + 1).ToString(CultureInfo.InvariantCulture)), ("user_installer_name", "")), Kind.Report);
                if (due >= measureFrom) offered += 2;
                if ((second + i) % 10 == 0 && Interlocked.CompareExchange(ref c.BookingBusy, 1, 0) == 0)
                {
                    var b = Bookings[c.Booking++ % Bookings.Length];
                    _ = Send(c, Form(("user_id", c.Id), (b.Field, b.Amount), ("operation", b.Operation), ("action", b.Action)), Kind.Booking);
                    if (due >= measureFrom) offered++;
                }
            }
        }
        var drain = Stopwatch.StartNew();
        while (Interlocked.Read(ref inFlight) > 0 && drain.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(20);
        foreach (var c in clients) c.Http.Dispose();
        foreach (var h in handlers) h.Dispose();
        return new Result(requests / (double)seconds, offered / (double)seconds, all.Percentile(0.5), all.Percentile(0.99), all.Max(),
            errors, requests, bookings.Count, polls.Percentile(0.99), reports.Percentile(0.99), bookings.Percentile(0.99),
            maxLag * 1000, (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds, GC.CollectionCount(2) - gen2);
    }

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
}
