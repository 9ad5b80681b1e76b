/*
 * Runs the launcher, or a helper program, as a child process and gives the tests its exit code and
 * printed text to judge. Run blocks until the launcher ends, while Start returns a Running whose
 * output grows as the process lives and which the caller must end. Both hand kavir.dll from the
 * tests' own folder to dotnet. The two fact attributes use HasDisplay and OnPath to decide whether
 * a test can run on this machine, and TempDir supplies the folder that tests pass as the data
 * folder.
 */
using System.Diagnostics;
using System.Text;

namespace Kavir.EndToEnd.Tests;

/// <summary>Runs the real launcher (kavir.dll next to the tests) as a child process.</summary>
public static class Launch
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    static string Program => Path.Combine(AppContext.BaseDirectory, "kavir.dll");

    /// <summary>
    /// Blocks until the launcher ends; a run longer than the limit is killed and becomes a
    /// TimeoutException, so a Result stands for a run that ended by itself.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8, StandardErrorEncoding = Encoding.UTF8,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The dll comes first because dotnet takes it as the program to run and passes on what
        // follows. ArgumentList keeps each item whole, so a path with spaces stays one argument.
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment. A null value removes a variable from it,
        // so ["DISPLAY"] = null gives a run without a display even on a desktop.
        if (environment is not null)
            foreach (var (k, v) in environment)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs. If nobody read them, a child with much to
        // print would block on a full pipe and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // Disposing a Process only releases the handle, so the child and what it started have
            // to be killed here or they would outlive the test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"kavir {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A launcher started in the background, with what it has printed so far.</summary>
    public sealed class Running(Process process) : IDisposable
    {
        /// <summary>
        /// Filled by the callbacks of two streams and read by the test's thread; StringBuilder is
        /// not thread-safe, so each access takes the lock.
        /// </summary>
        readonly StringBuilder output = new();
        public Process Process { get; } = process;
        public int Id => Process.Id;
        public int ExitCode => Process.ExitCode;

        internal void Add(string? line)
        {
            // A null line is how Process signals the end of a stream, not an empty line.
            if (line is null) return;
            lock (output) output.AppendLine(line);
        }

        public string Output { get { lock (output) return output.ToString(); } }

        /// <summary>Waits until the output holds a text (the run has reached that point).</summary>
        public void WaitFor(string text, int timeoutSeconds = 60)
        {
            // The whole output so far is searched about every 50 ms, so a text printed before the
            // call counts too.
            var end = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            while (!Output.Contains(text, StringComparison.Ordinal))
            {
                if (Process.HasExited || DateTime.UtcNow > end) throw new TimeoutException($"never printed '{text}':\n{Output}");
                Thread.Sleep(50);
            }
        }

        public bool WaitForExit(TimeSpan timeout) => Process.WaitForExit(timeout);
        public void Kill(bool entireProcessTree) => Process.Kill(entireProcessTree);
        public void Dispose() => Process.Dispose();
    }

    /// <summary>Starts the launcher and returns at once; the caller ends it.</summary>
    public static Running Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var running = new Running(p);
        // The handlers are attached before reading begins, so no line is lost. Both streams go
        // into one buffer, in order of arrival.
        p.OutputDataReceived += (_, e) => running.Add(e.Data);
        p.ErrorDataReceived += (_, e) => running.Add(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return running;
    }

    /// <summary>Runs a helper program to its end and returns what it printed.</summary>
    public static string Tool(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(); throw new TimeoutException($"{program} did not finish"); }
        // A failing exit code becomes an InvalidOperationException, the type the window tests'
        // Retry catches; the TimeoutException above is not retried.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed with {p.ExitCode}");
        return output;
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// An empty variable counts as unset, and either display system is enough.
    /// </summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A test that opens the game's window; skipped, saying why, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Launch.HasDisplay) Skip = "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run";
    }
}

/// <summary>A test that drives the window with synthetic X input; skipped, saying why, without the tools.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        // With only Wayland set the second branch skips the test; with both variables set X is
        // available, and the check goes on to the tools.
        if (!Launch.HasDisplay) Skip = "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run";
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "synthetic input needs an X display";
        else if (!Launch.OnPath("xdotool") || !Launch.OnPath("setxkbmap"))
            Skip = "xdotool and setxkbmap are not installed (Debian packages xdotool and x11-xkb-utils)";
    }
}

/// <summary>Window runs share the one display and the GPU: never in parallel.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>A data folder of its own for each test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("kavir-e2e-").FullName;
    /// <summary>
    /// Only builds the path and creates nothing. System.IO.Path is written out because the Path
    /// property hides the class name here.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so that
        // cleaning up does not fail a test.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
