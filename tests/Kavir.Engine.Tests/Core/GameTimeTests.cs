/*
 * Checks how real frame time becomes game time and physics steps. Each test drives a runtime by
 * hand, with Hook callbacks recording what a component sees, then compares that with the clock:
 * scaled time feeds Update and the physics steps, while UnscaledTime follows the real time given.
 */
using System.Numerics;
using Kavir.Engine.Physics;

namespace Kavir.Engine.Tests.Core;

public class GameTimeTests
{
    /// <summary>
    /// The expected count is the whole number of 0.02 s steps in the scaled time: 46 frames at
    /// scale 2 give 1.533 s, or 76.7 steps, so 76.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]     // one game second at full speed
    [InlineData(1f, 59, 49)]
    [InlineData(0.05f, 23, 0)]   // at 0.05 a 1/60 s frame owes about 0.04 steps
    [InlineData(0.05f, 25, 1)]
    [InlineData(0.05f, 250, 10)]
    [InlineData(2f, 46, 76)]
    [InlineData(0f, 100, 0)]
    public void Physics_steps_are_owed_by_game_time(float scale, int frames, int expectedSteps)
    {
        var rt = TestKit.Runtime();
        rt.Time.TimeScale = scale;
        var fixedDeltas = new List<float>();
        var frameDeltas = new List<float>();
        var go = rt.ActiveScene.Create("Car");
        go.AddComponent(new Hook
        {
            OnFixed = h => fixedDeltas.Add(h.Time.DeltaTime),
            OnUpdate = h => frameDeltas.Add(h.Time.DeltaTime),
        });
        var body = go.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(1, 5, 0);
        body.Constraints = RigidbodyConstraints.FreezePositionY;

        rt.Frames(frames);

        Assert.Equal(expectedSteps, fixedDeltas.Count);
        Assert.All(fixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(frameDeltas, d => Assert.Equal((float)(TestKit.Frame * scale), d, 1e-6f));
        Assert.Equal(frames * TestKit.Frame * scale, rt.Time.Time, 1e-5);
        Assert.Equal(frames * TestKit.Frame, rt.Time.UnscaledTime, 1e-9);
        // The body moved by its velocity once per step, and not at all along the frozen axis.
        TestKit.AssertNear(new Vector3(expectedSteps * 0.02f, 0, 0), go.Transform.Position);
    }

    [Fact]
    public void A_long_frame_is_cut_before_it_becomes_game_time()
    {
        var rt = TestKit.Runtime();
        var steps = 0;
        rt.ActiveScene.Create("A").AddComponent(new Hook { OnFixed = _ => steps++ });

        // The 5 s frame is cut to 1/3 s, which holds 16 whole steps of 0.02 s (0.32 s); only
        // UnscaledTime takes the full 5 s.
        rt.Step(5.0);

        Assert.Equal(1f / 3f, rt.Time.DeltaTime, 1e-6f);
        Assert.Equal(16, steps);
        Assert.Equal(5.0, rt.Time.UnscaledTime, 1e-9);
    }
}
