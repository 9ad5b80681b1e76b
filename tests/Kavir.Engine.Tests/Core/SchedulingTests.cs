/*
 * Checks timers and coroutines that components start, with delays counted in game time. Tests
 * schedule work through a Hook or the Worker component, step the runtime by frames or seconds, and
 * compare firing times, order or counts. Because timers come due frame by frame, one may fire up
 * to a scaled frame late but not early. Scheduled work belongs to its component: when that is
 * disabled, deactivated or destroyed, the work is dropped and does not come back.
 */
using System.Collections;

namespace Kavir.Engine.Tests.Core;

public class SchedulingTests
{
    /// <summary>
    /// Game seconds in one frame; at scale 0.05 that is 1/1200 s.
    /// </summary>
    private static double GameFrame(float scale) => TestKit.Frame * scale;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.1f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0.05f, 0.25f)]
    public void After_fires_once_when_its_game_seconds_have_passed(float scale, float delay)
    {
        var rt = TestKit.Runtime();
        rt.Time.TimeScale = scale;
        double scheduledAt = -1;
        var fired = new List<double>();
        rt.ActiveScene.Create("Timer").AddComponent(new Hook
        {
            OnStart = h =>
            {
                // Delays are measured from the moment of asking, so the clock is read in the same
                // Start call that sets the timer.
                scheduledAt = h.Time.Time;
                h.After(delay, () => fired.Add(h.Time.Time));
            },
        });

        // Enough frames for the delay, plus 20 more in which a second firing would show: 1 s at
        // scale 0.05 takes about 1200.
        var frames = (int)(delay / GameFrame(scale)) + 20;
        rt.Frames(frames);

        var at = Assert.Single(fired) - scheduledAt;
        Assert.InRange(at, delay - 1e-6, delay + GameFrame(scale) + 1e-6);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(1f, 0f, 0.25f)]
    [InlineData(0.05f, 0.2f, 0.1f)]
    public void Every_fires_first_after_its_delay_then_at_each_interval(float scale, float first, float interval)
    {
        var rt = TestKit.Runtime();
        rt.Time.TimeScale = scale;
        double scheduledAt = -1;
        var fired = new List<double>();
        rt.ActiveScene.Create("Poll").AddComponent(new Hook
        {
            OnStart = h =>
            {
                scheduledAt = h.Time.Time;
                h.Every(first, interval, () => fired.Add(h.Time.Time));
            },
        });

        // Half an interval past the fifth firing: with a first delay of 0.5 and an interval of 1,
        // firings fall at 0.5 to 4.5 s, the run ends at 5 and a sixth would need 5.5.
        var span = first + 4.5 * interval;
        rt.Frames((int)(span / GameFrame(scale)));

        Assert.Equal(5, fired.Count);
        // Each firing is compared with first + k * interval, not with the one before, so lateness
        // must not add up from one interval to the next.
        for (var k = 0; k < fired.Count; k++)
            Assert.InRange(fired[k] - scheduledAt, first + k * interval - 1e-6, first + k * interval + GameFrame(scale) + 1e-6);
    }

    [Fact]
    public void Timers_due_in_one_frame_fire_by_due_time_then_in_the_order_asked()
    {
        var rt = TestKit.Runtime();
        var order = new List<string>();
        var hook = rt.ActiveScene.Create("A").AddComponent<Hook>();
        hook.After(0.5f, () => order.Add("a"));
        hook.After(0.5f, () => order.Add("b"));
        hook.After(0.3f, () => order.Add("c"));
        hook.After(0.5f, () => order.Add("d"));

        // The default cap would cut the 0.6 s frame to 1/3 s and leave the 0.5 s timers unfired;
        // raising it makes all four due in one frame.
        rt.Time.MaximumDeltaTime = 1f;
        rt.Step(0.6);

        Assert.Equal(new[] { "c", "a", "b", "d" }, order);
    }

    [Fact]
    public void Slowing_time_stretches_a_timer_already_running()
    {
        var rt = TestKit.Runtime();
        var fired = false;
        rt.ActiveScene.Create("Timer").AddComponent(new Hook { OnAwake = h => h.After(1f, () => fired = true) });

        rt.Frames(30);           // half a game second
        rt.Time.TimeScale = 0.05f;
        rt.Frames(590);          // 9.8 real seconds are 0.49 game seconds
        Assert.False(fired);
        // Twelve more slow frames add 0.01 s, which takes the timer from about 0.992 to 1.002 game
        // seconds.
        rt.Frames(12);
        Assert.True(fired);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    public void A_sequence_waits_for_the_next_frame_game_seconds_and_a_task(float scale)
    {
        var rt = TestKit.Runtime();
        rt.Time.TimeScale = scale;
        var log = new List<string>();
        var reply = new TaskCompletionSource<int>();
        double waited = -1;
        Coroutine? co = null;

        IEnumerator Inner(Component c)
        {
            log.Add($"inner@{c.Time.FrameCount}");
            yield return null;
        }

        IEnumerator Sequence(Component c)
        {
            log.Add($"begin@{c.Time.FrameCount}");
            yield return null;
            log.Add($"next@{c.Time.FrameCount}");
            var t0 = c.Time.Time;
            yield return Wait.Seconds(0.5f);
            waited = c.Time.Time - t0;
            yield return Wait.For(reply.Task);
            log.Add($"reply {reply.Task.Result}");
            // Yielding an enumerator runs it as a nested sequence: it starts in the same frame,
            // and the outer one goes on once it has ended.
            yield return Inner(c);
            log.Add("end");
        }

        rt.ActiveScene.Create("Seq").AddComponent(new Hook { OnStart = h => co = h.StartCoroutine(Sequence(h)) });
        // StartCoroutine runs the body up to its first yield at once, so frame 1 already logs its
        // beginning.
        rt.Step(TestKit.Frame);
        Assert.Equal(new[] { "begin@1" }, log);
        rt.Step(TestKit.Frame);
        Assert.Equal(new[] { "begin@1", "next@2" }, log);

        rt.Frames((int)(0.5 / GameFrame(scale)) + 2);
        Assert.InRange(waited, 0.5 - 1e-6, 0.5 + GameFrame(scale) + 1e-6);
        rt.Frames(5);
        Assert.Equal(2, log.Count);

        reply.SetResult(7);
        rt.Step(TestKit.Frame);
        var frame = rt.Time.FrameCount;
        Assert.Equal(new[] { "begin@1", "next@2", "reply 7", $"inner@{frame}" }, log);
        Assert.False(co!.IsDone);
        // Inner spends one frame on its own yield; in the next, both it and the outer sequence
        // finish.
        rt.Step(TestKit.Frame);
        Assert.Equal("end", log[^1]);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void A_sequence_waiting_on_a_finished_task_goes_straight_on()
    {
        var rt = TestKit.Runtime();
        var log = new List<string>();
        IEnumerator Sequence()
        {
            yield return Wait.For(Task.FromResult(1));
            log.Add("after done task");
            yield return Wait.Until(() => log.Count >= 2);
            log.Add("until");
        }
        var hook = rt.ActiveScene.Create("Seq").AddComponent<Hook>();
        // A finished task costs no frame: the first log entry is there before any step, and the
        // sequence then stops at Until, whose condition needs a second entry.
        hook.StartCoroutine(Sequence());
        Assert.Equal(new[] { "after done task" }, log);
        log.Add("x");
        rt.Step(TestKit.Frame);
        Assert.Equal("until", log[^1]);
    }

    [Fact]
    public void A_sequence_can_wait_for_another_to_finish()
    {
        var rt = TestKit.Runtime();
        var log = new List<string>();
        var hook = rt.ActiveScene.Create("A").AddComponent<Hook>();
        IEnumerator Countdown()
        {
            yield return Wait.Seconds(0.5f);
            log.Add("countdown over");
        }
        IEnumerator Race()
        {
            // Yielding the handle of a running coroutine holds this one until that one is done. At
            // 0.45 s nothing has happened; by 0.55 s the 0.5 s wait is over and both have logged.
            yield return hook.StartCoroutine(Countdown());
            log.Add("go");
        }
        hook.StartCoroutine(Race());

        rt.Run(0.45);
        Assert.Empty(log);
        rt.Run(0.1);
        Assert.Equal(new[] { "countdown over", "go" }, log);
    }

    /// <summary>Starts a poll, a one-off timer and two sequences, and counts what runs.</summary>
    private sealed class Worker : Component
    {
        public int Ticks, Once, Frames, Waits, Starts;

        protected internal override void Start()
        {
            Starts++;
            Every(0.1f, 0.1f, () => Ticks++);
            After(0.5f, () => Once++);
            StartCoroutine(EachFrame());
            StartCoroutine(EachWait());
        }

        private IEnumerator EachFrame()
        {
            while (true) { Frames++; yield return null; }
        }

        private IEnumerator EachWait()
        {
            while (true) { yield return Wait.Seconds(0.05f); Waits++; }
        }

        public (int, int, int, int) Counts => (Ticks, Once, Frames, Waits);
    }

    /// <summary>
    /// The first three can be undone and the rest are final, for which the test's undo stays empty.
    /// </summary>
    public enum Stop { DisableComponent, DeactivateObject, DeactivateParent, DestroyObject, DestroyComponent, UnloadScene }

    [Theory]
    [InlineData(Stop.DisableComponent)]
    [InlineData(Stop.DeactivateObject)]
    [InlineData(Stop.DeactivateParent)]
    [InlineData(Stop.DestroyObject)]
    [InlineData(Stop.DestroyComponent)]
    [InlineData(Stop.UnloadScene)]
    public void Scheduled_work_stops_for_good_when_its_component_stops(Stop how)
    {
        var rt = TestKit.Runtime();
        Worker worker = null!;
        rt.RegisterScene("garage", scene =>
        {
            var root = scene.Create("Root");
            worker = scene.Create("Worker", root.Transform).AddComponent<Worker>();
        });
        rt.RegisterScene("race", _ => { });
        rt.LoadScene("garage");
        rt.Run(0.3);
        // After 0.3 s about 3 ticks, 18 frames and 6 waits are due; the lower bounds allow for
        // frame rounding and only prove that work was running.
        Assert.True(worker.Ticks >= 2 && worker.Frames >= 10 && worker.Waits >= 4, $"{worker.Counts}");

        Action undo = () => { };
        switch (how)
        {
            case Stop.DisableComponent: worker.Enabled = false; undo = () => worker.Enabled = true; break;
            case Stop.DeactivateObject: worker.GameObject.SetActive(false); undo = () => worker.GameObject.SetActive(true); break;
            case Stop.DeactivateParent:
                var root = rt.Find("Root")!;
                root.SetActive(false); undo = () => root.SetActive(true); break;
            case Stop.DestroyObject: rt.Destroy(worker.GameObject); break;
            case Stop.DestroyComponent: rt.Destroy(worker); break;
            case Stop.UnloadScene: rt.LoadScene("race"); break;
        }
        // The 0.5 s one-off is still pending here, so an unchanged Once also shows that a stop
        // drops timers not yet fired.
        var stopped = worker.Counts;
        rt.Run(1);
        Assert.Equal(stopped, worker.Counts);

        // Showing the component again calls OnEnable but not Start, and the work was scheduled in
        // Start, so nothing resumes.
        undo();
        rt.Run(1);
        Assert.Equal(stopped, worker.Counts);
        Assert.Equal(1, worker.Starts);
        Assert.Equal(0, rt.Scheduler.PendingCount);
    }

    [Fact]
    public void A_timer_or_sequence_stops_by_its_handle_and_the_rest_go_on()
    {
        var rt = TestKit.Runtime();
        var hook = rt.ActiveScene.Create("A").AddComponent<Hook>();
        int a = 0, b = 0, c = 0;
        IEnumerator Count() { while (true) { c++; yield return null; } }
        var ta = hook.Every(0.1f, 0.1f, () => a++);
        hook.Every(0.1f, 0.1f, () => b++);
        var co = hook.StartCoroutine(Count());

        rt.Run(0.25);
        ta.Cancel();
        hook.StopCoroutine(co);
        var (a0, c0) = (a, c);
        rt.Run(0.5);

        Assert.Equal((a0, c0), (a, c));
        // The second timer has run for 0.75 s, long enough for firings at 0.1 to 0.7 s.
        Assert.True(b >= 7, $"b = {b}");
    }

    [Fact]
    public void Work_asked_for_in_awake_runs_and_work_asked_for_while_stopping_does_not()
    {
        var rt = TestKit.Runtime();
        int fromAwake = 0, fromAwakeSeq = 0, fromDisable = 0;
        IEnumerator Seq() { yield return null; fromAwakeSeq++; }
        var hook = rt.ActiveScene.Create("A").AddComponent(new Hook
        {
            OnAwake = h => { h.After(0.1f, () => fromAwake++); h.StartCoroutine(Seq()); },
        });
        rt.Run(0.2);
        Assert.Equal((1, 1), (fromAwake, fromAwakeSeq));

        var stopping = rt.ActiveScene.Create("B").AddComponent<Hook>();
        var again = new ScheduleOnDisable(() => fromDisable++);
        stopping.GameObject.AddComponent(again);
        rt.Destroy(stopping.GameObject);
        rt.Run(1);
        Assert.Equal(0, fromDisable);
        Assert.Equal(0, rt.Scheduler.PendingCount);
        Assert.NotNull(hook);
    }

    private sealed class ScheduleOnDisable(Action action) : Component
    {
        /// <summary>
        /// Destroying the object calls both methods, and each asks for a timer at a time when the
        /// component is going away; the request must leave nothing pending.
        /// </summary>
        protected internal override void OnDisable() => After(0.1f, action);
        protected internal override void OnDestroy() => After(0.1f, action);
    }
}
