using Kavir.Engine;
using Kavir.Engine.Testing;

namespace Kavir.Game.Tests;

/// <summary>
/// The tests' one set of manual-clock helpers: frames for a span of game time, frames until a condition holds (with a
/// limit), and the waits for replies of a real server. With a <see cref="TrackingHttp"/> each frame first lets the
/// replies in flight land; <see cref="Steps"/> gives the step-based form of the same on a runtime.
/// </summary>
public static class Clock
{
    public const double Frame = 1.0 / 60;

    /// <summary>Waits (really, up to ten seconds) until every request started so far has been answered.</summary>
    public static void Settle(TrackingHttp? http)
    {
        if (http == null) return;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (http.InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(1);
        Thread.Sleep(0);
    }

    /// <summary>One frame, after the replies in flight have landed.</summary>
    public static void Step(GameRuntime rt, TrackingHttp? http = null)
    {
        Settle(http);
        rt.Step(Frame);
    }

    /// <summary>Runs a number of frames, each after waiting (really, up to <paramref name="waitMs"/>) for a reply to
    /// land: for replies that come from another thread (a loaded picture, a held request let go).</summary>
    public static void Drain(GameRuntime rt, int frames = 20, int waitMs = 20)
    {
        for (var i = 0; i < frames; i++) { rt.MainThread.WaitForWork(TimeSpan.FromMilliseconds(waitMs)); rt.Step(Frame); }
    }

    /// <summary>Runs frames for a span of game time.</summary>
    public static void Run(GameRuntime rt, double gameSeconds, TrackingHttp? http = null)
    {
        double end = rt.Time.Time + gameSeconds - 1e-9;
        while (rt.Time.Time < end) Step(rt, http);
    }

    /// <summary>Runs frames until a condition holds; fails after the given game time.</summary>
    public static void Until(GameRuntime rt, Func<bool> condition, double maxGameSeconds, TrackingHttp? http = null, Action? eachFrame = null)
    {
        double end = rt.Time.Time + maxGameSeconds;
        while (!condition())
        {
            Assert.True(rt.Time.Time < end, $"condition not met within {maxGameSeconds} s of game time");
            eachFrame?.Invoke();
            Step(rt, http);
        }
    }

    /// <summary>
    /// Runs frames of every runtime until a condition holds, waiting a little for a real server's replies before each
    /// (game time runs faster than real time); fails after fifteen seconds of real time. With
    /// <paramref name="realTime"/> each frame is as long as the real time that passed (for waits timed by the game).
    /// </summary>
    public static void UntilReplied(Func<bool> condition, string what, IReadOnlyList<GameRuntime> runtimes, double frame = Frame,
        bool realTime = false, Func<string>? detail = null, double realSeconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(realSeconds), "timed out waiting for " + what + (detail is null ? "" : "\n" + detail()));
            runtimes[0].MainThread.WaitForWork(TimeSpan.FromMilliseconds(5));
            var now = clock.Elapsed.TotalSeconds;
            foreach (var rt in runtimes) rt.Step(realTime ? Math.Max(1e-4, now - last) : frame);
            last = now;
        }
    }

    public static void UntilReplied(GameRuntime runtime, Func<bool> condition, string what, bool realTime = false) =>
        UntilReplied(condition, what, [runtime], realTime: realTime);

    /// <summary>Scene steps on a runtime; run them with <see cref="Run(SceneSteps, TrackingHttp?)"/>.</summary>
    public static SceneSteps Steps(GameRuntime rt) => new(rt);

    /// <summary>Runs scene steps on the manual clock, letting a real server's replies land before each frame.</summary>
    public static void Run(this SceneSteps steps, TrackingHttp? http) => steps.RunHeadless(Frame, http is null ? null : () => Settle(http));
}
