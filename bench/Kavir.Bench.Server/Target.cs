/*
 * Starts or wraps the server that a benchmark run talks to, and cleans up afterwards what it
 * started. StartAsync picks the shape from the options: a given address is only wrapped, a single
 * server comes straight from StartOneAsync, and several servers are held by an outer Target that
 * owns them through its list. StartOneAsync returns a separate process only once it answers /ping,
 * so callers can send load at once. DisposeAsync must run at the end, since it stops the processes
 * and deletes their temporary folders.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kavir.Server;

namespace Kavir.Bench.Server;

/// <summary>The server under test: a separate server process (default), one in this process, or a given address.</summary>
internal sealed class Target : IAsyncDisposable
{
    public required Uri BaseAddress { get; init; }
    public required string Description { get; init; }
    /// <summary>
    /// Takes only the port from BaseAddress; the host is the IPv4 loopback, the address family that
    /// RawHttp's sockets use.
    /// </summary>
    public IPEndPoint EndPoint => new(IPAddress.Loopback, BaseAddress.Port);
    public string Host => $"{BaseAddress.Host}:{BaseAddress.Port}";
    /// <summary>Every instance's address when several share one database (the first is <see cref="BaseAddress"/>).</summary>
    public IReadOnlyList<Uri> Instances { get; private init; } = [];
    /// <summary>The SQLite database file, when the server keeps its data in one on this machine.</summary>
    public string? SqliteFile { get; private init; }

    /// <summary>
    /// At most one of process and inProcess is set; both stay null for a given address and for the
    /// outer Target of several instances.
    /// </summary>
    private Process? process;
    private string? balancerDir;

    /// <summary>Runs the project's scripts/balancer.sh (found from this program's folder up to the solution).</summary>
    private static async Task RunScriptAsync(params string[] args)
    {
        string root = AppContext.BaseDirectory;
        // Climbs one folder per pass. The trailing separator is trimmed first because
        // GetDirectoryName would otherwise only strip it and stay in the same folder; at the file
        // system root the result is null, which ends the search with the exception.
        while (!File.Exists(Path.Combine(root, "Kavir.sln"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))
            ?? throw new InvalidOperationException("the solution folder (for scripts/balancer.sh) was not found");
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(root, "src", "Kavir.Server", "scripts", "balancer.sh"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        await p.WaitForExitAsync();
        // The first argument is the script's command, "start" or "stop", and any non-zero exit
        // code becomes an exception.
        if (p.ExitCode != 0) throw new InvalidOperationException($"balancer.sh {args[0]} failed ({p.ExitCode}); is haproxy installed?");
        // The balancer's first health checks take a moment.
        if (args[0] == "start") await Task.Delay(2500);
    }
    private GameServer? inProcess;
    private string? dir;
    /// <summary>
    /// Targets owned by this one; disposing the outer Target disposes each of them.
    /// </summary>
    private readonly List<Target> others = new();

    public static async Task<Target> StartAsync(Options o)
    {
        // Nothing is started here, so disposing this Target stops nothing and deletes nothing.
        if (o.Server != null) return new Target { BaseAddress = new Uri(o.Server), Description = o.Server + " (given)", Instances = [new Uri(o.Server)] };
        // A prefix match without regard to case, so both "postgres" and "PostgreSQL" count; a
        // missing setting means SQLite.
        bool postgres = o.ServerEnv.TryGetValue("Kavir__Store", out var store) && store.StartsWith("postgres", StringComparison.OrdinalIgnoreCase);
        if (o.InstanceCount > 1)
        {
            if (!postgres) throw new ArgumentException("--instances above 1 needs the PostgreSQL store (--server-env Kavir__Store=postgres ...)");
            // Instances start one after another, each answering before the next begins. The sqlite
            // argument stays false, so none of them reports a SqliteFile.
            var first = await StartOneAsync(o);
            var all = new List<Target> { first };
            for (int i = 1; i < o.InstanceCount; i++) all.Add(await StartOneAsync(o));
            if (o.Balancer)
            {
                // The devices reach the instances through the shipped HAProxy set-up, as players would.
                if (o.InstanceCount != 2) throw new ArgumentException("--balancer runs the shipped set-up: two instances (--instances 2)");
                string dir = Path.Combine(Path.GetTempPath(), "kavir-bench-lb-" + Guid.NewGuid().ToString("N"));
                int lb = FreePort();
                await RunScriptAsync("start", dir, lb.ToString(), all[0].BaseAddress.Port.ToString(), all[1].BaseAddress.Port.ToString());
                var lbAddress = new Uri($"http://127.0.0.1:{lb}");
                // BaseAddress stays the first instance, so ServerGcAsync and EndPoint bypass the
                // balancer; only Instances holds the balancer's address.
                var b = new Target
                {
                    BaseAddress = first.BaseAddress,
                    Description = $"HAProxy {lbAddress} (deploy/haproxy.cfg) in front of " + string.Join(", ", all.Select(x => x.Description)) + " on one PostgreSQL database",
                    Instances = [lbAddress],
                    balancerDir = dir,
                };
                // Hands over ownership of the instances, which would otherwise keep running after
                // the run.
                b.others.AddRange(all);
                return b;
            }
            var t = new Target
            {
                BaseAddress = first.BaseAddress,
                Description = string.Join(", ", all.Select(x => x.Description)) + " on one PostgreSQL database",
                Instances = all.Select(x => x.BaseAddress).ToList(),
            };
            t.others.AddRange(all);
            return t;
        }
        return await StartOneAsync(o, sqlite: !postgres);
    }

    private static async Task<Target> StartOneAsync(Options o, bool sqlite = false)
    {
        // A fresh GUID gives each instance its own data folder, so no run sees another's data.
        string dir = Path.Combine(Path.GetTempPath(), "kavir-bench-" + Guid.NewGuid().ToString("N"));
        string? file = sqlite ? Path.Combine(dir, "kavir.db") : null;
        if (o.InProcess)
        {
            var s = await GameServer.StartAsync(dir);
            return new Target
            {
                BaseAddress = new Uri(s.BaseAddress), Description = s.BaseAddress + " (in this process)", inProcess = s, dir = dir,
                Instances = [new Uri(s.BaseAddress)], SqliteFile = file
            };
        }
        int port = FreePort();
        string dll = Path.Combine(AppContext.BaseDirectory, "Kavir.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dir }) psi.ArgumentList.Add(a);
        psi.Environment["Logging__LogLevel__Default"] = "Warning";
        // Applied after the log level above, so the options can override it.
        foreach (var (k, v) in o.ServerEnv) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        // Output is read and dropped because a redirected pipe that nobody drains fills up and
        // blocks the server; error lines are passed on to the console.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var baseAddress = new Uri($"http://127.0.0.1:{port}");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            // A refused connection or a 2-second timeout just means the server is not ready yet.
            // The loop retries every 100 ms until /ping succeeds, the process exits or 30 seconds
            // have passed.
            try { if ((await http.GetAsync(new Uri(baseAddress, "/ping"))).IsSuccessStatusCode) break; }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (p.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException("the server did not start");
            await Task.Delay(100);
        }
        return new Target
        {
            BaseAddress = baseAddress, Description = $"{baseAddress} (separate process {p.Id})", process = p, dir = dir,
            Instances = [baseAddress], SqliteFile = file
        };
    }

    /// <summary>The server's total garbage-collection pause and allocation so far, from its health report.</summary>
    public async Task<(long PauseMs, long AllocatedMb)> ServerGcAsync()
    {
        // Asks BaseAddress only, so with several instances the figures cover just the first. They
        // are running totals; the cost of one run is the difference between two calls.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var json = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(new Uri(BaseAddress, "/health"))).RootElement;
        return (json.GetProperty("gc_pause_ms").GetInt64(), json.GetProperty("allocated_mb").GetInt64());
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port, which is read back before the listener is
        // closed so that the server can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        // The balancer stops before the instances behind it, and its folder goes only after the
        // stop script, which is given that folder.
        if (balancerDir != null) { await RunScriptAsync("stop", balancerDir); try { Directory.Delete(balancerDir, true); } catch (IOException) { } }
        foreach (var other in others) await other.DisposeAsync();
        if (inProcess != null) await inProcess.DisposeAsync();
        if (process != null)
        {
            if (!process.HasExited) { process.Kill(); await process.WaitForExitAsync(); }
            process.Dispose();
        }
        // Comes last because a running server still uses its files. A folder that was never
        // created raises DirectoryNotFoundException, an IOException, and is ignored too.
        if (dir != null) try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
