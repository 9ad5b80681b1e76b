/*
 * Checks how task replies come back to the main loop. A component hands a task and a callback to
 * Then; the runtime counts it as in flight and runs the callback on the stepping thread at the
 * start of a later frame, before Update, unless the component has been destroyed by then.
 */
namespace Kavir.Engine.Tests.Core;

public class MainThreadTests
{
    [Fact]
    public void Replies_run_on_the_main_loop_before_the_frame_in_the_order_they_finished()
    {
        var rt = TestKit.Runtime();
        var log = new List<string>();
        var hook = rt.ActiveScene.Create("Profile").AddComponent(new Hook { OnUpdate = _ => log.Add("update") });
        var replies = new[] { new TaskCompletionSource<string>(), new TaskCompletionSource<string>(), new TaskCompletionSource<string>() };
        foreach (var r in replies) hook.Then(r.Task, s => log.Add($"{s} on {(Environment.CurrentManagedThreadId == mainThread ? "main" : "other")}"));
        Assert.Equal(3, rt.MainThread.InFlight);

        // Finished on worker threads, in the order 2, 0, 1.
        foreach (var i in new[] { 2, 0, 1 })
            Task.Run(() => replies[i].SetResult($"reply {i}")).Wait();
        // Waiting on each worker in turn fixes the finishing order, and all three replies stay
        // queued until a frame is stepped.
        Assert.Empty(log);

        rt.Step(TestKit.Frame);

        Assert.Equal(new[] { "reply 2 on main", "reply 0 on main", "reply 1 on main", "update" }, log);
        Assert.Equal(0, rt.MainThread.InFlight);
    }

    /// <summary>
    /// Read when the test object is built, on the same thread that later steps the runtime.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    [Fact]
    public void A_reply_that_finishes_during_a_frame_waits_for_the_next_one()
    {
        var rt = TestKit.Runtime();
        var log = new List<string>();
        var reply = new TaskCompletionSource<int>();
        var hook = rt.ActiveScene.Create("A").AddComponent(new Hook
        {
            OnUpdate = h => { if (h.Time.FrameCount == 1) reply.SetResult(5); },
            OnLateUpdate = h => log.Add($"late {h.Time.FrameCount}"),
        });
        hook.Then(reply.Task, v => log.Add($"reply {v}"));

        rt.Step(TestKit.Frame);
        rt.Step(TestKit.Frame);

        // Completed in frame 1's Update, the reply runs only at the start of frame 2, between the
        // two late updates.
        Assert.Equal(new[] { "late 1", "reply 5", "late 2" }, log);
    }

    [Fact]
    public void A_reply_for_a_destroyed_component_is_dropped()
    {
        var rt = TestKit.Runtime();
        var ran = new List<string>();
        var gone = rt.ActiveScene.Create("Gone").AddComponent<Hook>();
        var alive = rt.ActiveScene.Create("Alive").AddComponent<Hook>();
        var reply = new TaskCompletionSource<string>();
        gone.Then(reply.Task, s => ran.Add("gone " + s));
        alive.Then(reply.Task, s => ran.Add("alive " + s));

        rt.Destroy(gone.GameObject);
        reply.SetResult("ok");
        rt.Step(TestKit.Frame);

        Assert.Equal(new[] { "alive ok" }, ran);
        // A dropped reply leaves the in-flight count as well, so the total returns to zero.
        Assert.Equal(0, rt.MainThread.InFlight);
    }
}
