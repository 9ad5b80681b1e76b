/*
 * Tests a ColorPicker through its properties, the mouse and the keyboard. Kit builds one at a
 * known place, collects its ColorChanged events and steps a frame before the test acts. The tests
 * then read back hue, saturation and value, each on a scale from 0 to 1.
 */
using System.Numerics;
using Kavir.Engine.Input;
using Kavir.Engine.UI;

namespace Kavir.Engine.Tests.UI;

public class ColorPickerTests
{
    // The picker fills 100..600 across and 100..400 down: the square 100..505, the strip 530..600.
    private static (UIKit Ui, ColorPicker Picker, List<Color> Changes) Kit()
    {
        var ui = new UIKit();
        var picker = ui.Rect("Picker", null, new Vector2(100, 100), new Vector2(500, 300)).GameObject.AddComponent(new ColorPicker());
        var changes = new List<Color>();
        picker.ColorChanged += changes.Add;
        ui.Rt.Step(TestKit.Frame);
        return (ui, picker, changes);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0.2f, 0.2f, 0.2f)]
    public void PresettingAColourReadsTheSameColourBack(float r, float g, float b)
    {
        var (_, picker, changes) = Kit();
        picker.SetColor(new Color(r, g, b, 0.5f));
        var c = picker.CurrentColor;
        // Rounded to four places to absorb float error; alpha is compared exactly. Presetting a
        // colour also raises ColorChanged once.
        Assert.Equal((r, g, b, 0.5f), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), c.A));
        Assert.Single(changes);
    }

    [Fact]
    public void DraggingTheSquareSetsSaturationAndValueAndDraggingTheStripSetsTheHue()
    {
        var (ui, picker, changes) = Kit();
        picker.SetColor(Color.Red);
        var square = picker.SquareRect;
        // Halfway across gives saturation 0.5. Value falls from top to bottom, so a quarter of the
        // way down gives 0.75.
        ui.Press(new Vector2(square.X + square.Width / 2, square.Y + square.Height / 4));
        Assert.Equal((0.5f, 0.75f), (MathF.Round(picker.Saturation, 3), MathF.Round(picker.Value, 3)));
        // Dragged beyond the square's edge the marker stays on it.
        ui.Rt.Input.SetMousePosition(new Vector2(square.Right + 300, square.Bottom + 300));
        // The button is still down from Press, so this frame continues the drag: the far right is
        // saturation 1 and the bottom is value 0.
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal((1f, 0f), (picker.Saturation, picker.Value));
        ui.Release(new Vector2(square.Right + 300, square.Bottom + 300));

        var strip = picker.StripRect;
        ui.Click(new Vector2(strip.X + strip.Width / 2, strip.Y + strip.Height / 3));
        Assert.Equal(1f / 3, picker.Hue, 3);
        // The value is 0 here, so the colour is black, which carries no hue or saturation. The
        // picker has to keep them itself for this to hold.
        Assert.Equal(1f, picker.Saturation);
        // A press elsewhere moves nothing.
        var before = changes.Count;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(before, changes.Count);
        // The press outside also takes the keyboard away from the picker.
        Assert.False(picker.HasKeyboard);
    }

    [Fact]
    public void ArrowsMoveTheSquaresMarkerAndWithShiftTheHueOnceThePickerHasTheKeyboard()
    {
        var (ui, picker, _) = Kit();
        // Saturation and value both come to 0.5, which leaves room for a key step either way
        // without reaching a limit.
        picker.SetColor(new Color(0.5f, 0.25f, 0.25f));
        var (s, v, h) = (picker.Saturation, picker.Value, picker.Hue);
        ui.Rt.Input.Tap(Key.Right);
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(s, picker.Saturation);   // no keyboard yet

        picker.Focus();
        ui.Rt.Input.Tap(Key.Right);
        ui.Rt.Step(TestKit.Frame);
        ui.Rt.Input.Tap(Key.Down);
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(s + ColorPicker.KeyStep, picker.Saturation, 4);
        Assert.Equal(v - ColorPicker.KeyStep, picker.Value, 4);

        // Shift stays down to the end of the test, so the last Down press moves the hue as well.
        ui.Rt.Input.SetKey(Key.LeftShift, true);
        ui.Rt.Input.Tap(Key.Down);
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(h + ColorPicker.KeyStep, picker.Hue, 4);

        // The hue wraps round the wheel.
        picker.Hue = 0.995f;
        ui.Rt.Input.Tap(Key.Down);
        ui.Rt.Step(TestKit.Frame);
        // From 0.995 a step of about 0.02 passes 1 and comes out near 0.015; a clamped hue would
        // stay at 1.
        Assert.InRange(picker.Hue, 0.01f, 0.02f);
    }
}
