/*
 * Checks how input set between frames looks to a component during Step. A Hook records what it
 * reads in OnUpdate, the test changes the state on the runtime's Input and then steps, and the
 * recorded list holds one entry per frame. Changes therefore have to be made before the Step that
 * should see them.
 */
using System.Numerics;
using Kavir.Engine.Input;

namespace Kavir.Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void Keys_and_buttons_are_pressed_and_released_for_one_frame_and_held_between()
    {
        var rt = TestKit.Runtime();
        var seen = new List<string>();
        rt.ActiveScene.Create("Driver").AddComponent(new Hook
        {
            OnUpdate = h => seen.Add(
                $"{h.Input.GetKeyDown(Key.Space)}{h.Input.GetKey(Key.Space)}{h.Input.GetKeyUp(Key.Space)}" +
                $"/{h.Input.GetMouseButtonDown(1)}{h.Input.GetMouseButton(1)}{h.Input.GetMouseButtonUp(1)}"),
        });

        rt.Input.SetKey(Key.Space, true);
        rt.Input.SetMouseButton(1, true);
        rt.Step(TestKit.Frame);
        rt.Input.SetKey(Key.Space, true);   // still held: no second press
        rt.Step(TestKit.Frame);
        // In the release frame GetKeyUp is true and GetKey already false, which gives the third
        // expected line. The fourth step changes nothing and shows that the release lasts one
        // frame.
        rt.Input.SetKey(Key.Space, false);
        rt.Input.SetMouseButton(1, false);
        rt.Step(TestKit.Frame);
        rt.Step(TestKit.Frame);

        Assert.Equal(new[]
        {
            "TrueTrueFalse/TrueTrueFalse",
            "FalseTrueFalse/FalseTrueFalse",
            "FalseFalseTrue/FalseFalseTrue",
            "FalseFalseFalse/FalseFalseFalse",
        }, seen);
    }

    [Fact]
    public void Mouse_axes_follow_this_frames_movement_and_wheel()
    {
        var rt = TestKit.Runtime();
        var axes = new List<(float, float, float)>();
        rt.ActiveScene.Create("Orbit").AddComponent(new Hook
        {
            OnUpdate = h => axes.Add((h.Input.GetAxis("Mouse X"), h.Input.GetAxis("Mouse Y"), h.Input.GetAxis("Mouse ScrollWheel"))),
        });
        // Sets the starting point without counting as movement. Otherwise the first frame would
        // include the jump to (500, 500).
        rt.Input.WarpMouse(new Vector2(500, 500));

        rt.Input.SetMousePosition(new Vector2(510, 480));   // 10 right, 20 up the screen
        rt.Input.AddScroll(1);
        rt.Step(TestKit.Frame);
        rt.Step(TestKit.Frame);

        // Ten pixels give 1, so the axis is 0.1 per pixel, and one wheel notch gives 0.1. Screen y
        // grows downward, so going from 480 up from 500 reads as +2.
        Assert.Equal((1f, 2f, 0.1f), axes[0]);
        Assert.Equal((0f, 0f, 0f), axes[1]);
        Assert.Equal(0f, rt.Input.GetAxis("Nothing"));
        Assert.Equal(0, rt.Input.TouchCount);
        // Movement falls back to zero in the second frame, but the position stays. An unknown axis
        // name reads 0 and does not throw.
        Assert.Equal(new Vector2(510, 480), rt.Input.MousePosition);
    }
}
