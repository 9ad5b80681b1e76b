/*
 * Steps a headless runtime by hand to check how the CAMMAR component turns, zooms, idles and
 * restores its pose. A test builds a Rig, which loads a small scene with a target, a camera and
 * the component; it then sets input or a target value, calls Frames, and reads the component's
 * values or the camera's transform. Idle time and easing follow the step sizes a test picks, at
 * 0.1 s a frame by default. Two rigs share a stored pose when they are given the same preferences.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.Services;
using Kavir.Game.Garage;

namespace Kavir.Game.Tests.Garage;

public class OrbitCameraTests
{
    private sealed class Rig
    {
        public GameRuntime Runtime { get; }
        public CAMMAR Orbit { get; private set; } = null!;
        public Transform Camera { get; private set; } = null!;

        public Rig(MemoryPreferences? prefs = null, float startYaw = 0)
        {
            Runtime = Headless.Runtime(Headless.Services(preferences: prefs ?? new MemoryPreferences()));
            Runtime.RegisterScene("orbit", scene =>
            {
                var target = scene.Create("Target");
                var camGo = scene.Create("Camera");
                camGo.Transform.Position = new Vector3(0, 3, -8);
                camGo.Transform.EulerAngles = new Vector3(20, startYaw, 0);
                Camera = camGo.Transform;
                Orbit = scene.Create("Rig").AddComponent(new CAMMAR { TGT = target.Transform, CAM = camGo.AddComponent(new Camera()) });
            });
            // Loading runs the scene callback before the constructor returns, which is what fills
            // Orbit and Camera; tests read them straight away.
            Runtime.LoadScene("orbit");
        }

        public void Frames(int n, float dt = 0.1f) { for (var i = 0; i < n; i++) Runtime.Step(dt); }
    }

    [Fact]
    public void A_target_of_350_from_10_turns_the_short_way_through_0()
    {
        var rig = new Rig(startYaw: 10);
        rig.Frames(1, 0.001f);
        rig.Orbit.CX = 350;
        var yaws = new List<float>();
        for (var i = 0; i < 40; i++) { rig.Frames(1, 0.02f); yaws.Add(rig.Camera.EulerAngles.Y); }

        // From 10 to 350 is 20 degrees down through 0 but 340 degrees upward, so a yaw such as 180
        // in any frame proves a wrong turn.
        Assert.All(yaws, y => Assert.True(y <= 10.5f || y >= 349.5f, $"yaw {y} went the long way"));
        Assert.InRange(yaws[^1], 349f, 351f);
    }

    [Fact]
    public void Dragging_and_zooming_stop_at_the_limits()
    {
        var rig = new Rig();
        var input = rig.Runtime.Input;
        input.SetMouseButton(0, true);
        input.SetMousePosition(new Vector2(0, 5000));       // far down: the pitch target rises to its top
        rig.Frames(1);
        Assert.Equal(80, rig.Orbit.CY);
        input.SetMousePosition(new Vector2(0, -5000));
        rig.Frames(1);
        Assert.Equal(10, rig.Orbit.CY);
        input.SetMouseButton(0, false);

        for (var i = 0; i < 50; i++) { input.AddScroll(10); rig.Frames(1); }
        Assert.Equal(5, rig.Orbit.D);
        for (var i = 0; i < 50; i++) { input.AddScroll(-10); rig.Frames(1); }
        Assert.Equal(20, rig.Orbit.D);
        Assert.Equal(20, Vector3.Distance(rig.Camera.Position, Vector3.Zero), 3);
    }

    [Fact]
    public void Ten_idle_seconds_start_the_automatic_turn_and_input_stops_it()
    {
        var rig = new Rig();
        rig.Frames(99);                                       // 9.9 s without input
        Assert.False(rig.Orbit.IAR);
        var before = rig.Orbit.CX;
        rig.Frames(1);
        Assert.True(rig.Orbit.IAR);
        rig.Frames(10);
        // The hundredth frame already turns for its 0.1 s and ten more follow: 1.1 s at 20 degrees
        // is 22 degrees.
        Assert.Equal(before + 20 * 1.1f, rig.Orbit.CX, 2);   // 20 degrees a second from the tenth second

        rig.Runtime.Input.AddScroll(1);
        rig.Frames(1);
        Assert.False(rig.Orbit.IAR);
        Assert.Equal(0, rig.Orbit.IT);
        rig.Frames(99);
        Assert.False(rig.Orbit.IAR);
    }

    [Fact]
    public void First_visit_keeps_the_scene_pose_and_a_restart_comes_back_to_the_stored_pose()
    {
        var prefs = new MemoryPreferences();
        var rig = new Rig(prefs);
        Assert.Equal((0f, 45f, 10f), (rig.Orbit.CX, rig.Orbit.CY, rig.Orbit.D));
        rig.Frames(30);
        var pose = (rig.Camera.Position, rig.Camera.EulerAngles);
        Assert.True(prefs.HasKey(CAMMAR.RotationZ));

        var again = new Rig(prefs);
        // With a step this close to zero, easing can hardly move the camera, so the values
        // compared are the restored ones.
        again.Frames(1, 0.0001f);
        Assert.Equal(pose.Position.X, again.Camera.Position.X, 2);
        Assert.Equal(pose.EulerAngles.Y, again.Orbit.CX, 2);
        Assert.Equal(pose.EulerAngles.X, again.Orbit.CY, 2);
    }
}
