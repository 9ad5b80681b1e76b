/*
 * Stands in for a window by giving the runtime a fixed screen size in BeginFrame, then advancing
 * toasts and pacing the loop in EndFrame. Toasts go to the log when the current text changes,
 * since nothing shows them.
 */
using System.Diagnostics;
using Kavir.Desktop.Shell;
using Kavir.Engine;
using Kavir.Engine.Services;

namespace Kavir.Desktop;

/// <summary>No window: frames run on the real clock at a steady rate and nothing is drawn.</summary>
public sealed class HeadlessFrontEnd(Toasts toasts, ILog log, int width = 1280, int height = 720, double framesPerSecond = 60) : IFrontEnd
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double next;
    bool warnedScreenshot;
    string? shownToast;

    public bool CloseRequested => false;
    public bool Draws => false;

    public void BeginFrame(GameRuntime runtime)
    {
        runtime.ScreenWidth = width;
        runtime.ScreenHeight = height;
    }

    public void EndFrame(GameRuntime runtime, string? screenshotPath = null)
    {
        if (screenshotPath is not null && !warnedScreenshot)
        {
            warnedScreenshot = true;
            log.Warn($"No screenshot is taken without a window (--headless): {screenshotPath}");
        }
        toasts.Update(runtime.Time.UnscaledDeltaTime);
        if (toasts.Current != shownToast)
        {
            shownToast = toasts.Current;
            if (shownToast is not null) log.Info($"Toast: {shownToast}");
        }
        // The due time advances by a fixed step, about 16.7 ms at 60 frames per second, so one
        // long sleep shortens the next wait instead of adding drift. A lag up to 0.25 s is caught
        // up without sleeping.
        next += 1.0 / framesPerSecond;
        var wait = next - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        else if (wait < -0.25) next = clock.Elapsed.TotalSeconds; // fell behind: do not race to catch up
    }

    public void Dispose() { }
}
