using System.Numerics;
using Kavir.Engine.UI;

namespace Kavir.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400-unit window at (100, 100) onto a list of rows 100 high with 10 between them.</summary>
    private static (UIKit ui, ScrollView view, RectTransform content) List(int rows)
    {
        var ui = new UIKit();
        var viewport = ui.Rect("View", null, new Vector2(100, 100), new Vector2(600, 400));
        viewport.GameObject.AddComponent(new Image { Color = Color.Clear });
        var content = ui.Rect("Content", viewport.GameObject, Vector2.Zero, new Vector2(600, 0));
        content.GameObject.AddComponent(new VerticalLayoutGroup { Spacing = 10, FitHeight = true });
        var view = viewport.GameObject.AddComponent(new ScrollView { Content = content, WheelSpeed = 1200 });
        for (var i = 0; i < rows; i++)
        {
            var row = ui.Button("Row" + i, content.GameObject, Vector2.Zero, new Vector2(600, 100));
            row.GameObject.AddComponent<Label>().Text = "ردیف " + i;
        }
        ui.Rt.Step(TestKit.Frame);
        return (ui, view, content);
    }

    [Fact]
    public void TheWheelAndADragScrollWithinTheContent()
    {
        var (ui, view, _) = List(20);
        Assert.Equal(20 * 100 + 19 * 10 - 400, view.MaxOffset);
        ui.Rt.Input.SetMousePosition(new Vector2(300, 300));
        ui.Rt.Input.AddScroll(-1);    // one notch towards the player: down the list
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(120, view.ScrollOffset);

        // Dragging up by 200 pixels moves the list down by 200 more; past the end it stops there.
        ui.Press(new Vector2(300, 400));
        ui.Rt.Input.SetMousePosition(new Vector2(300, 200));
        ui.Rt.Step(TestKit.Frame);
        ui.Release(new Vector2(300, 200));
        Assert.Equal(320, view.ScrollOffset);
        Assert.Empty(ui.Clicks);
        view.ScrollOffset = 1e6f;
        Assert.Equal(view.MaxOffset, view.ScrollOffset);
        ui.Rt.Input.AddScroll(+100);
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(0, view.ScrollOffset);
    }

    [Fact]
    public void OnlyTheRowsInTheWindowAreVisibleAndClickable()
    {
        var (ui, view, _) = List(1000);
        Assert.Equal(new[] { "Row0", "Row1", "Row2", "Row3" }, view.VisibleRows().Select(t => t.GameObject.Name));
        view.ScrollOffset = 550 * 110 + 50;   // Row550 half gone at the top
        Assert.Equal(new[] { "Row550", "Row551", "Row552", "Row553", "Row554" }, view.VisibleRows().Select(t => t.GameObject.Name));

        ui.Click(new Vector2(300, 120));
        Assert.Equal(new[] { "Row550" }, ui.Clicks);
        // A row scrolled out below the window is clipped away: clicking just under the window hits nothing.
        ui.Click(new Vector2(300, 520));
        Assert.Equal(new[] { "Row550" }, ui.Clicks);
    }

    [Fact]
    public void AListKeptAtItsEndFollowsNewRows()
    {
        var (ui, view, content) = List(10);
        view.StickToEnd = true;
        view.ScrollToEnd();
        ui.Rt.Step(TestKit.Frame);
        ui.Button("Late", content.GameObject, Vector2.Zero, new Vector2(600, 100));
        ui.Rt.Step(TestKit.Frame);
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(view.MaxOffset, view.ScrollOffset);
        Assert.Contains("Late", view.VisibleRows().Select(t => t.GameObject.Name));

        // Scrolled up by the player, the list stays where it is.
        view.ScrollOffset = 0;
        ui.Button("Later", content.GameObject, Vector2.Zero, new Vector2(600, 100));
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(0, view.ScrollOffset);
    }
}
