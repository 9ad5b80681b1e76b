/*
 * Runs two opponent components headlessly and checks what they write to their cars. AIBRMAR
 * decides by random draws, so Start feeds it a ScriptedRandom and steps one frame, after which its
 * first decision has been taken. The scripts depend on order: the decision draw comes first, then
 * any value that decision needs, then its wait, so a branch that takes one draw more or less
 * shifts the meaning of all that follow. AICRMAR gets no script and is judged after a second of
 * simulated time.
 */
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Services;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

public class OpponentDriverTests
{
    private static (GameRuntime Rt, AIBRMAR Ai, VehicleController Car) Start(params float[] draws) => Start(null, draws);

    private static (GameRuntime Rt, AIBRMAR Ai, VehicleController Car) Start(Action<AIBRMAR>? setUp, params float[] draws)
    {
        var rt = Headless.Runtime(Headless.Services(random: new ScriptedRandom(draws)));
        AIBRMAR ai = null!;
        VehicleController car = null!;
        rt.RegisterScene("t", scene =>
        {
            var go = scene.Create("OpponentCar");
            car = go.AddComponent(new VehicleController { Vehicle = new Vehicle(new VehicleSettings()) { TopSpeed = 0 } });
            ai = go.AddComponent(new AIBRMAR());
            // Runs while the scene is being built, before the first step, so a changed setting
            // already holds for the first decision.
            setUp?.Invoke(ai);
        });
        rt.LoadScene("t");
        rt.Step(Clock.Frame); // start: the first decision is taken at once
        return (rt, ai, car);
    }

    // Each row: the draw, then what that decision draws besides (a brake target, a stop time), then the wait.
    [Theory]
    [InlineData("accelerate", 0f)]
    [InlineData("accelerate", 0.2999f)]
    [InlineData("brake", 0.3f, 0.5f)]
    [InlineData("brake", 0.5999f, 0.5f)]
    [InlineData("stop", 0.6f, 2f)]
    [InlineData("stop", 0.7999f, 2f)]
    [InlineData("idle", 0.8f)]
    [InlineData("idle", 1f)]
    public void A_decision_draw_picks_accelerate_30_brake_30_stop_20_idle_20_percent(string expected, params float[] draws)
    {
        // The appended 1.5 is the wait that closes the decision: the stop row 0.6, 2 is played as
        // 0.6, 2, 1.5.
        var (_, ai, car) = Start(draws.Append(1.5f).ToArray());
        // A decision that changed nothing comes out as "none", so it fails the comparison by name.
        string took = ai.isIdling ? "idle" : ai.isStopped ? "stop" : ai.smoothBrakeInput > 0 ? "brake" : ai.smoothThrottleInput > 0 ? "accelerate" : "none";
        Assert.Equal(expected, took);
        Assert.Equal(ai.smoothThrottleInput, car.ThrottleInput);
        Assert.Equal(ai.smoothBrakeInput, car.BrakeInput);
    }

    [Fact]
    public void Throttle_and_brake_move_one_smoothed_step_a_decision_and_a_stop_waits_for_its_timer()
    {
        // accelerate, wait 1 s; brake to 0.6, wait 1 s; brake to 0.3 (lower: falls at once), wait 1 s;
        // stop for 3 s, wait 2 s; stopped: 0.7 = wait 2 s more, then wait 1 s; after the stop: idle.
        var (rt, ai, car) = Start(0.1f, 1f, 0.4f, 0.6f, 1f, 0.4f, 0.3f, 1f, 0.7f, 3f, 2f, 0.7f, 2f, 1f, 0.9f, 1f);
        // One decision moves a pedal by (target - current) * dt / 2: 1/120 from rest towards full
        // throttle, and 0.6/120 = 0.005 towards a brake target of 0.6.
        float dt = (float)Clock.Frame;
        Assert.Equal(dt / 2, ai.smoothThrottleInput, 4); // about 0.008 at 60 frames a second
        Clock.Until(rt, () => ai.smoothBrakeInput > 0, 1.2);
        float brake = ai.smoothBrakeInput;
        Assert.Equal(0.6f * dt / 2, brake, 4);
        // The brake stands near 0.005 here, still under the new target of 0.3, so the check below
        // is an upper bound; the cut from above is shown in the next test.
        Clock.Until(rt, () => ai.smoothBrakeInput != brake, 1.2);
        Assert.True(ai.smoothBrakeInput <= 0.3f);
        Clock.Until(rt, () => ai.isStopped, 1.2);
        double stoppedAt = rt.Time.Time;
        float throttle = ai.smoothThrottleInput;
        // 2.5 s is past the 2 s wait but inside the 3 s stop, so the car must stay stopped
        // although its wait has run out.
        rt.Run(2.5);
        Assert.True(ai.isStopped);
        Assert.Equal(throttle, car.ThrottleInput); // the wait while stopped wrote the same values
        Clock.Until(rt, () => !ai.isStopped, 1);
        Assert.InRange(rt.Time.Time - stoppedAt, 2.99, 3.05);
        Clock.Until(rt, () => ai.isIdling, 3);
        Assert.Equal((0f, 0f), (car.ThrottleInput, car.BrakeInput));
    }

    [Fact]
    public void BrakingEasesTowardsEachTargetNeverPassesItAndALowerTargetCutsItAtOnce()
    {
        // A short time constant so that one decision moves the brake most of the way: brake to 0.6, to 0.7, then to 0.3.
        var (rt, ai, car) = Start(a => a.decelerationTime = 0.025f, 0.4f, 0.6f, 1f, 0.4f, 0.7f, 1f, 0.4f, 0.3f, 1f);
        // With a frame of 1/60 s, k is 2/3: the brake goes to 0.6 * 2/3 = 0.4, then to 0.4 + 0.3 *
        // 2/3 = 0.6, and the target 0.3 then lies below it.
        float k = (float)Clock.Frame / 0.025f;
        float first = 0.6f * k;
        Assert.Equal(first, ai.smoothBrakeInput, 4);
        // This is an exact float comparison, so first has to round just as the driver's value
        // does; otherwise the wait ends early and the check of second fails.
        Clock.Until(rt, () => ai.smoothBrakeInput != first, 1.2);
        float second = first + (0.7f - first) * k;
        Assert.Equal(second, ai.smoothBrakeInput, 4);
        Assert.True(second > 0.3f, "the brake stands above the next, lower target");
        Clock.Until(rt, () => ai.smoothBrakeInput != second, 1.2);
        Assert.Equal(0.3f, ai.smoothBrakeInput);
        Assert.Equal(0.3f, car.BrakeInput);
    }

    [Fact]
    public void The_slide_driver_moves_its_car_spins_the_wheels_and_raises_the_engine_pitch_or_logs_when_unset()
    {
        var log = new MemoryLog();
        var rt = Headless.Runtime(Headless.Services(log: log));
        GameObject car = null!, wheel = null!;
        AICRMAR slide = null!;
        rt.RegisterScene("t", scene =>
        {
            car = scene.Create("Car");
            wheel = scene.Create("WheelFL", car.Transform);
            slide = scene.Create("Driver").AddComponent(new AICRMAR
            {
                carObject = car, frontLeftWheel = wheel.Transform,
                idleClip = new AudioClip("idle", new float[10]), mediumClip = new AudioClip("mid", new float[10]), highClip = new AudioClip("high", new float[10]),
            });
            scene.Create("Unset").AddComponent(new AICRMAR());
        });
        rt.LoadScene("t");
        rt.Run(1);
        Assert.Equal(10f, car.Transform.Position.Z, 1);
        Assert.Equal("high", slide.audioSource!.Clip!.Name);
        Assert.InRange(slide.audioSource.Pitch, 1.8f, 2f);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, wheel.Transform.LocalRotation);
        // The driver without a car logs on every frame, about 60 times in the second; 59 leaves
        // room for one frame.
        Assert.True(log.Messages.Count(m => m == "Car Object is not assigned!") >= 59);
    }
}
