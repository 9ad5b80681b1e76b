/*
 * Checks how a SceneSteps script spends frames and how it fails. Each test queues named steps on a
 * headless runtime, and nothing runs until RunHeadless, which throws StepFailedException with the
 * step's name in its message.
 */
using Kavir.Engine.Testing;

namespace Kavir.Engine.Tests.Testing;

public class SceneStepsTests
{
    [Fact]
    public void Acting_steps_take_a_frame_each_while_untils_and_checks_look_at_the_same_frame()
    {
        var rt = TestKit.Runtime();
        var seen = new List<long>();
        void Note() => seen.Add(rt.Time.FrameCount);
        new SceneSteps(rt)
            .Do("first", Note)
            .Do("second", Note)
            .Until("two frames ran", () => rt.Time.FrameCount >= 2)
            .Check("no frame between the until and the check", () => rt.Time.FrameCount == 2)
            .Do("third", Note)
            .Wait(0.5)
            .Do("after the wait", Note)
            .RunHeadless();
        // The first two steps run on frames 0 and 1. The until, the check and "third" share frame
        // 2, the wait starts on frame 3, and half a second is 30 frames of a sixtieth, hence 33.
        Assert.Equal([0, 1, 2, 33], seen);
    }

    [Fact]
    public void An_until_fails_past_its_limit_on_the_manual_clock_naming_the_step()
    {
        var rt = TestKit.Runtime();
        var e = Assert.Throws<StepFailedException>(() =>
            new SceneSteps(rt).Until("the light turns green", () => false, limitSeconds: 2).RunHeadless());
        Assert.Equal("the light turns green: not reached within 2 s.", e.Message);
        Assert.InRange(rt.Time.UnscaledTime, 2, 2.05); // game seconds, run in a moment
    }

    [Theory]
    [InlineData("check", "the sum: it does not hold.")]
    [InlineData("assert", "the sum: InvalidOperationException: 2 + 2 is not 5")]
    [InlineData("act", "the sum: InvalidOperationException: 2 + 2 is not 5")]
    public void A_check_that_does_not_hold_or_a_step_that_throws_fails_the_run_naming_the_step(string kind, string message)
    {
        var rt = TestKit.Runtime();
        var after = false;
        var steps = new SceneSteps(rt);
        void Throw() => throw new InvalidOperationException("2 + 2 is not 5");
        // Check takes either a condition or an action: a false condition reports "it does not
        // hold", while a throwing action reports the exception's type and message, just as Do
        // does.
        _ = kind switch
        {
            "check" => steps.Check("the sum", () => 2 + 2 == 5),
            "assert" => steps.Check("the sum", Throw),
            _ => steps.Do("the sum", Throw),
        };
        steps.Do("never", () => after = true);
        var e = Assert.Throws<StepFailedException>(() => steps.RunHeadless());
        Assert.Equal(message, e.Message);
        // The run stops at the failing step, so the step queued behind it must not have run.
        Assert.False(after);
    }
}
