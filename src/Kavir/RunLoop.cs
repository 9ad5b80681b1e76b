using Kavir.Desktop;
using Kavir.Desktop.Shell;
using Kavir.Engine;
using Kavir.Engine.Services;

namespace Kavir;

/// <summary>
/// Drives the engine frame by frame through a front end (window or headless) until a limit, a quit or the
/// window's close: reads input, runs the script's step, runs the engine's frame, draws it. Returns the exit code.
/// </summary>
public sealed class RunLoop(GameRuntime runtime, IFrontEnd front, DesktopShell shell, ILog log)
{
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    /// <summary>Saved from the last frame drawn.</summary>
    public string? FinalScreenshot { get; init; }
    public ScriptRunner? Script { get; init; }

    public long FramesRun { get; private set; }

    public int Run()
    {
        var start = runtime.Clock.Now;
        while (true)
        {
            var closing = front.CloseRequested;
            front.BeginFrame(runtime);
            Script?.BeforeFrame(runtime);
            runtime.Tick();
            FramesRun++;
            Script?.AfterFrame();

            var last = closing || shell.QuitRequested || (Script?.QuitRequested ?? false)
                || FramesRun >= Frames || runtime.Clock.Now - start >= Seconds;
            var scripted = Script?.ScreenshotThisFrame;
            var final = last ? FinalScreenshot : null;
            front.EndFrame(runtime, scripted ?? final);
            if (scripted is not null && final is not null && front.Draws) CopyShot(scripted, final);
            if (last) return 0;
        }
    }

    void CopyShot(string from, string to)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(to)) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            File.Copy(from, to, overwrite: true);
        }
        catch (IOException e) { log.Warn($"The screenshot could not be copied to {to}: {e.Message}"); }
    }
}
