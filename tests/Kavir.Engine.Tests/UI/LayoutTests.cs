/*
 * Tests where a VerticalLayoutGroup puts its children and how tall it makes itself. Each test
 * builds a list of rows, calls LayoutNow to place them at once and compares canvas rectangles.
 * Later changes are picked up when a frame is stepped.
 */
using System.Numerics;
using Kavir.Engine.UI;

namespace Kavir.Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void A_vertical_layout_stacks_active_children_from_the_top_and_can_fit_its_height()
    {
        var ui = new UIKit();
        // The height of 10 is too small on purpose: FitHeight has to replace it.
        var list = ui.Rect("List", null, new Vector2(100, 50), new Vector2(600, 10));
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        (layout.Spacing, layout.PaddingTop, layout.PaddingBottom, layout.FitHeight) = (10, 5, 7, true);
        var rows = new[] { 50f, 80f, 30f }.Select((h, i) => ui.Rect($"Row{i}", list.GameObject, Vector2.Zero, new Vector2(100, h))).ToArray();

        layout.LayoutNow();

        // The list's top of 50 plus padding 5 gives 55. Each next row adds the height above it and
        // the spacing: 55 + 50 + 10 = 115, then 115 + 80 + 10 = 205. The widths grow from 100 to
        // the list's 600.
        Assert.Equal(new Rect(100, 55, 600, 50), rows[0].CanvasRect);
        Assert.Equal(new Rect(100, 115, 600, 80), rows[1].CanvasRect);
        Assert.Equal(new Rect(100, 205, 600, 30), rows[2].CanvasRect);
        Assert.Equal(5 + 50 + 10 + 80 + 10 + 30 + 7, layout.ContentHeight);
        Assert.Equal(layout.ContentHeight, list.Height);

        // Hiding a row closes the gap at the frame's end.
        rows[1].GameObject.SetActive(false);
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(new Rect(100, 115, 600, 30), rows[2].CanvasRect);
        // The hidden row takes its spacing with it, so the height drops from 192 to 102.
        Assert.Equal(5 + 50 + 10 + 30 + 7, list.Height);
    }

    [Fact]
    public void Without_width_control_a_row_keeps_its_own_width_and_x()
    {
        var ui = new UIKit();
        var list = ui.Rect("List", null, new Vector2(0, 0), new Vector2(600, 400));
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ControlChildWidth = false;
        // The y of 999 must be replaced by the layout, while the x of 40 and the width of 100 must
        // survive.
        var row = ui.Rect("Row", list.GameObject, new Vector2(40, 999), new Vector2(100, 20));
        var second = ui.Rect("Row2", list.GameObject, new Vector2(0, 0), new Vector2(200, 30));

        layout.LayoutNow();

        Assert.Equal(new Rect(40, 0, 100, 20), row.CanvasRect);
        Assert.Equal(new Rect(0, 20, 200, 30), second.CanvasRect);
    }
}
