using Kavir.Desktop;
using Kavir.Desktop.Shell;
using Kavir.Desktop.Text;
using Kavir.Desktop.Window;
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.StepTests;

namespace Kavir;

/// <summary>
/// One command for the whole game: reads the options, opens the data folder, the log and the services, finds the
/// server (the given one or an embedded one), registers the scenes, opens the window (or runs headless) and runs
/// until a limit or a quit. Exit codes: 0 done, 1 failure, 2 wrong usage or no display, 3 a script step failed.
/// </summary>
public static class Launcher
{
    public const string FontSettingKey = "font";

    /// <summary>The graphics settings' anti-aliasing choice (1 on): the window is opened multisampled when it is on.</summary>
    public const string MsaaPreference = "MSAA";

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        LaunchOptions options;
        IReadOnlyList<ScriptStep>? steps = null;
        try
        {
            options = LaunchOptions.Parse(args);
            if (options.Help) { stdout.WriteLine(LaunchOptions.Usage); return 0; }
            if (options.Script is { } script) steps = ScriptParser.ParseFile(script);
            if (options.Test == SceneTests.ListName) { foreach (var t in SceneTests.All) stdout.WriteLine(t.Name); return 0; }
            if (options.Test is { } name && SceneTests.Find(name) is null)
                throw new UsageException($"no scene test named '{name}'. Tests: {string.Join(", ", SceneTests.All.Select(t => t.Name))}");
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"kavir: {e.Message}");
            stderr.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        catch (ScriptException e)
        {
            stderr.WriteLine($"kavir: {e.Message}");
            return e.ExitCode;
        }
        if (!options.Headless && !Display.Available())
        {
            stderr.WriteLine($"kavir: {Display.MissingMessage}");
            return Display.NoDisplayExitCode;
        }
        if (!options.Headless && Display.XDisplayProblem() is { } problem)
        {
            stderr.WriteLine($"kavir: the window cannot be opened: {problem}. Run it under xvfb-run, or with --headless.");
            return Display.NoDisplayExitCode;
        }

        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"kavir: the data folder {options.DataDir} cannot be created: {e.Message}");
            return 1;
        }
        using var log = new ConsoleFileLog(Path.Combine(options.DataDir, ConsoleFileLog.FileName), stdout);
        try
        {
            return RunGame(options, steps, log, stderr, started);
        }
        catch (FontNotFoundException e)
        {
            log.Error(e.Message);
            stderr.WriteLine($"kavir: {e.Message}");
            return 1;
        }
        catch (ScriptException e) when (options.Test is { } test)
        {
            log.Error($"Test {test} failed: {e.Message}");
            stderr.WriteLine($"kavir: test {test} failed: {e.Message}");
            return e.ExitCode;
        }
        catch (ScriptException e)
        {
            log.Error($"Script stopped: {e.Message}");
            stderr.WriteLine($"kavir: script: {e.Message}");
            return e.ExitCode;
        }
        catch (Exception e)
        {
            log.Error($"The game stopped after an error: {e}");
            stderr.WriteLine($"kavir: the game stopped after an error: {e.Message} (details in {log.FilePath})");
            return 1;
        }
    }

    static int RunGame(LaunchOptions options, IReadOnlyList<ScriptStep>? steps, ConsoleFileLog log, TextWriter stderr, long started)
    {
        var preferences = new FilePreferences(Path.Combine(options.DataDir, FilePreferences.FileName), log);
        var toasts = new Toasts();
        var shell = new DesktopShell(log, toasts);
        // Ctrl+C and a polite kill end the run as quitting does: the last frame, the UI dump and the preferences are written.
        using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; shell.Quit(); });
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; shell.Quit(); });
        using var http = new HttpService();
        var version = typeof(Launcher).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        var services = new EngineServices
        {
            Preferences = preferences,
            Http = http,
            Device = new DesktopDevice(options.DataDir, options.DeviceId, version, log),
            Shell = shell,
            Random = new SeededRandom(),
            Log = log,
            DataDirectory = options.DataDir,
        };

        // The garage's music, pictures and car meshes are made on the side from the start, for the first scene.
        if ((options.Scene ?? (options.Test is { } t ? SceneTests.Find(t)?.Scene : null) ?? GameSetup.DefaultScene) == GameSetup.DefaultScene) Kavir.Game.Scenes.GarageWarmUp.Start();
        // The embedded server starts on the side while the fonts load and the window opens.
        var serverStart = Task.Run(() => GameServers.ConnectAsync(options, log));

        // Text is shaped with the fonts on this machine; headless runs can go on with estimated widths.
        TextFonts? fonts = null;
        try
        {
            fonts = TextFonts.FromMachine(preferences.HasKey(FontSettingKey) ? preferences.GetString(FontSettingKey) : null);
        }
        catch (FontNotFoundException e) when (options.Headless)
        {
            log.Warn($"{e.Message} Text widths are estimated.");
        }
        using var _ = fonts;
        var layout = fonts is null ? null : new TextLayout(new TextShaper(fonts));
        if (layout is not null) services.TextMeasurer = new ShapedTextMeasurer(layout);
        // The first shaped and drawn text pays for loading the faces and the shaper's first calls: that is done on the
        // side while the window opens, which shapes no text, and awaited before the window is used.
        var textWarmUp = layout is null || options.Headless ? Task.CompletedTask : Task.Run(() => WarmUpText(layout));

        var runtime = new GameRuntime(new RealClock(), services);
        var stages = new System.Text.StringBuilder();
        void Stage(string name) => stages.Append($"{name} {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0}, ");
        Stage("fonts");
        IGameServer? server = null;
        IFrontEnd? opened = null;
        try
        {
            opened = options.Headless
                ? new HeadlessFrontEnd(toasts, log)
                : new WindowFrontEnd(runtime, layout!, toasts, shell, log,
                    new WindowSettings
                    {
                        Multisample = preferences.GetInt(MsaaPreference, 0) == 1,
                        Width = options.Size?.Width ?? 1280, Height = options.Size?.Height ?? 720,
                    });
            var front = opened;
            textWarmUp.GetAwaiter().GetResult();
            Stage("window");
            server = serverStart.GetAwaiter().GetResult();
            Stage("server");
            GameSetup.Register(runtime, server?.Url ?? GameServers.Unreachable);
            var test = options.Test is { } testName ? SceneTests.Find(testName) : null;
            var sceneName = options.Scene ?? test?.Scene ?? GameSetup.DefaultScene;
            if (!runtime.HasScene(sceneName))
            {
                stderr.WriteLine($"kavir: no scene named '{sceneName}'. Scenes: {string.Join(", ", runtime.SceneNames)}");
                return 2;
            }

            if (front is WindowFrontEnd window)
                window.FirstSceneFrame = () =>
                {
                    var process = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    log.Info($"First frame of '{runtime.ActiveScene.Name}' drawn {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms " +
                             $"after the launcher started ({process:F0} ms after the process did; ms at the end of each stage: {stages}first frame).");
                };
            runtime.LoadScene(sceneName);
            Stage("scene");
            log.Info($"Kavir {version}: scene '{sceneName}', data in {options.DataDir}, server {server?.Url ?? "none"}"
                + (options.Headless ? ", headless" : ""));

            var loop = new RunLoop(runtime, front, shell, log)
            {
                Frames = options.Frames,
                Seconds = options.Seconds,
                FinalScreenshot = options.Screenshot,
                Script = test is not null ? new ScriptRunner(test.Steps(runtime), file => UiDump.Write(runtime, file))
                    : steps is null ? null : new ScriptRunner(steps, file => UiDump.Write(runtime, file)),
            };
            var code = 1;
            try
            {
                code = loop.Run();
            }
            finally
            {
                // Written however the run ended, so a failed script still leaves what the screen said.
                if (options.DumpUi is { } dump && !TryDump(runtime, dump, log, stderr)) code = 1;
                preferences.Save();
            }
            return code;
        }
        finally
        {
            opened?.Dispose();
            // Started even when the window failed to open: wait for it and stop it.
            if (server is null)
            {
                try { serverStart.Wait(TimeSpan.FromSeconds(30)); }
                catch (AggregateException) { } // its failure was reported where it was awaited, or the window's came first
                if (serverStart.IsCompletedSuccessfully) server = serverStart.Result;
            }
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Shapes and draws a line of Persian, Latin and digits in the plain and the bold face.</summary>
    static void WarmUpText(TextLayout layout)
    {
        foreach (var bold in new[] { false, true })
            TextRasterizer.Render(layout.Build("کاویر Kavir ۱۲۳ 123 ×", new TextStyle(36, Bold: bold)), TextColor.White);
    }

    static bool TryDump(GameRuntime runtime, string path, ILog log, TextWriter stderr)
    {
        try
        {
            UiDump.Write(runtime, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The UI dump could not be written to {path}: {e.Message}");
            stderr.WriteLine($"kavir: the UI dump could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
