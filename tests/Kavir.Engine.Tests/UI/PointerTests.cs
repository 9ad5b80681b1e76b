/*
 * Tests which widget or scene object receives the pointer, and what it does with it. UIKit builds
 * the runtime, a main canvas and named buttons whose clicks are collected by name in ui.Clicks, so
 * most tests click at chosen points and compare that list. Widgets are tried from the top down,
 * with canvas order, scroll clipping and panel opacity deciding which can be hit. A click that
 * meets no widget goes on as a ray into the scene.
 */
using System.Numerics;
using Kavir.Engine.Physics;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Inside lies on the 200 by 100 button at (100, 100) that the tests using it create; Outside
    /// lies off it.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 150), Outside = new(600, 600);

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]   // dragged off before letting go
    [InlineData(false, true, 0)]   // pressed elsewhere
    public void A_button_clicks_when_pressed_and_released_over_it(bool pressInside, bool releaseInside, int clicks)
    {
        var ui = new UIKit();
        ui.Button("Buy", null, new Vector2(100, 100), new Vector2(200, 100));

        ui.Press(pressInside ? Inside : Outside);
        // Pressing alone must not click; the click belongs to the release.
        Assert.Empty(ui.Clicks);
        ui.Release(releaseInside ? Inside : Outside);

        Assert.Equal(clicks, ui.Clicks.Count);
    }

    [Fact]
    public void A_button_shows_hover_and_press_and_stays_quiet_while_not_interactable()
    {
        var ui = new UIKit();
        var buy = ui.Button("Buy", null, new Vector2(100, 100), new Vector2(200, 100));
        ui.Rt.Input.SetMousePosition(Inside);
        // The tint follows the pointer only once a frame has handled the new position.
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(buy.HoverTint, buy.CurrentTint);
        ui.Press(Inside);
        Assert.Equal(buy.PressedTint, buy.CurrentTint);
        ui.Release(Inside);

        buy.Interactable = false;
        ui.Click(Inside);
        // Click called from code is refused too, and says so by returning false.
        Assert.False(buy.Click());

        // The single entry comes from the press and release made while the button was still
        // interactable.
        Assert.Equal(new[] { "Buy" }, ui.Clicks);
        Assert.Equal(buy.DisabledTint, buy.CurrentTint);
    }

    [Fact]
    public void The_topmost_widget_under_the_pointer_wins()
    {
        var ui = new UIKit();
        var low = ui.Rt.ActiveScene.Create("Low");
        low.AddComponent<Canvas>().SortOrder = 0;
        var high = ui.Rt.ActiveScene.Create("High");
        high.AddComponent<Canvas>().SortOrder = 5;
        // Created before LowButton at the same place, so creation order alone would put LowButton
        // on top. Only the sort order can make this one win.
        ui.Button("HighButton", high, new Vector2(0, 0), new Vector2(100, 100));
        ui.Button("LowButton", low, new Vector2(0, 0), new Vector2(100, 100));
        ui.Button("LowCorner", low, new Vector2(450, 450), new Vector2(100, 100));
        // Spans 100..500 both ways, so it overlaps Front and LowCorner but leaves (50, 50) to the
        // two other canvases.
        ui.Button("Back", null, new Vector2(100, 100), new Vector2(400, 400));
        var front = ui.Button("Front", null, new Vector2(150, 150), new Vector2(100, 100));
        // A label on top does not catch the pointer; the button under it does.
        ui.Rect("Caption", front.GameObject, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Label>().Text = "x";

        ui.Click(new Vector2(50, 50));     // both canvases: the higher sort order is on top
        ui.Click(new Vector2(200, 200));   // Back and Front on the main canvas: the later one is on top
        ui.Click(new Vector2(120, 120));   // Back only
        ui.Click(new Vector2(475, 475));   // LowCorner and Back, same sort order: the later canvas draws last

        Assert.Equal(new[] { "HighButton", "Front", "Back", "LowCorner" }, ui.Clicks);
    }

    [Fact]
    public void A_canvas_kept_across_scenes_draws_over_the_scene_and_a_disabled_canvas_takes_nothing()
    {
        var ui = new UIKit();
        var overlay = ui.Rt.ActiveScene.Create("Overlay");
        var overlayCanvas = overlay.AddComponent<Canvas>();
        ui.Rt.KeepAcrossScenes(overlay);
        // Toast and Scene cover the same area, and Toast is made first, so it wins because its
        // canvas is kept and not because it is newer.
        ui.Button("Toast", overlay, new Vector2(0, 0), new Vector2(200, 200));
        ui.Button("Scene", null, new Vector2(0, 0), new Vector2(200, 200));
        // A canvas inside another is part of it, not a screen of its own.
        var inner = ui.Rect("Inner", null, new Vector2(300, 0), new Vector2(200, 200)).GameObject;
        // As a screen of its own, a sort order of 99 would put this canvas above the rest. It must
        // not appear in the list of canvases, yet its button still takes clicks.
        inner.AddComponent<Canvas>().SortOrder = 99;
        ui.Button("InnerButton", inner, new Vector2(0, 0), new Vector2(200, 200));

        ui.Click(new Vector2(50, 50));
        overlayCanvas.Enabled = false;
        ui.Click(new Vector2(50, 50));
        ui.Click(new Vector2(350, 50));

        Assert.Equal(new[] { "Toast", "Scene", "InnerButton" }, ui.Clicks);
        // Only the main canvas is left: the overlay is disabled and the inner one is nested.
        Assert.Equal(new[] { ui.Canvas.GetComponent<Canvas>() }, ui.Rt.UI.Canvases());
    }

    [Fact]
    public void A_scroll_view_hides_rows_outside_it_from_the_pointer_and_the_wheel_scrolls_them_in()
    {
        var ui = new UIKit();
        var view = ui.Rect("Board", null, new Vector2(100, 100), new Vector2(400, 200));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollView>();
        var content = ui.Rt.ActiveScene.Create("Content", view.Transform).AddComponent<RectTransform>();
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // Makes the content as tall as its five rows, 500. The view shows 200 of that, which
        // leaves the MaxOffset of 300 checked below.
        layout.FitHeight = true;
        scroll.Content = content;
        for (var i = 0; i < 5; i++) ui.Button($"Row{i}", content.GameObject, Vector2.Zero, new Vector2(400, 100));
        // The rows are all created at zero and get their places from the layout, so a frame must
        // run before anything is clicked.
        ui.Rt.Step(TestKit.Frame);

        ui.Click(new Vector2(300, 150));   // Row0, inside the view
        // Row2 spans 300..400 on the canvas, but the view ends at 300, so the click must find
        // nothing.
        ui.Click(new Vector2(300, 350));   // Row2 lies here, below the view's bottom edge
        Assert.Equal(new[] { "Row0" }, ui.Clicks);
        Assert.Equal(300f, scroll.MaxOffset);

        // The wheel scrolls the view under the pointer, so the pointer is put over it first.
        ui.Rt.Input.SetMousePosition(new Vector2(300, 150));
        ui.Rt.Input.AddScroll(-2);         // two notches toward the player scroll down
        ui.Rt.Step(TestKit.Frame);
        // Two notches move the content 120 units, 60 for each.
        Assert.Equal(120f, scroll.ScrollOffset);
        ui.Click(new Vector2(300, 150));   // now Row1 (top at 100 - 120 + 100 = 80)
        Assert.Equal(new[] { "Row0", "Row1" }, ui.Clicks);

        // Position 0 is the bottom of the content, so the offset becomes the full 300. Row4 then
        // spans 200..300, as 100 - 300 + 400 = 200.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(300f, scroll.ScrollOffset);
        ui.Rt.Step(TestKit.Frame);
        ui.Click(new Vector2(300, 250));   // the bottom row shows at the bottom of the view
        Assert.Equal("Row4", ui.Clicks[^1]);
    }

    [Theory]
    [InlineData(1f, true, true, "Buy")]
    [InlineData(1f, false, true, "")]        // the panel catches the pointer but its buttons are dead
    [InlineData(1f, true, false, "Behind")]  // the panel lets the pointer through
    [InlineData(0f, true, true, "Behind")]   // a fully faded panel does too
    [InlineData(0.5f, true, true, "Buy")]
    public void Panel_opacity_decides_whether_its_widgets_take_the_pointer(float alpha, bool interactable, bool blocks,
        string clicked)
    {
        var ui = new UIKit();
        // Lies under the whole panel, so it gets the click whenever the panel lets the pointer
        // through.
        ui.Button("Behind", null, new Vector2(0, 0), new Vector2(400, 400));
        var panel = ui.Rect("Panel", null, new Vector2(0, 0), new Vector2(400, 400)).GameObject;
        var opacity = panel.AddComponent<PanelOpacity>();
        (opacity.Alpha, opacity.Interactable, opacity.BlocksRaycasts) = (alpha, interactable, blocks);
        var buy = ui.Button("Buy", panel, new Vector2(100, 100), new Vector2(200, 100));

        ui.Click(Inside);

        Assert.Equal(clicked, string.Join(",", ui.Clicks));
        // Buy has no PanelOpacity of its own, so its effective alpha is the panel's. The other two
        // switches do not change it.
        Assert.Equal(alpha, UISystem.EffectiveAlpha(buy.GameObject));
    }

    /// <summary>
    /// A scene object with no widget, which keeps the screen position of each click that reaches
    /// it.
    /// </summary>
    private sealed class Billboard : Component, IPointerClickHandler
    {
        public readonly List<Vector2> Clicks = new();
        public void OnPointerClick(Vector2 screenPosition) => Clicks.Add(screenPosition);
    }

    [Fact]
    public void A_click_on_no_widget_becomes_a_ray_into_the_scene()
    {
        var ui = new UIKit();
        var camera = ui.Rt.ActiveScene.Create("Camera");
        camera.AddComponent<Camera>();
        // The camera stands at z = -10 and the sign at z = 5, straight ahead on the same axis, so
        // a ray through the middle of the screen hits the sign's box.
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sign = ui.Rt.ActiveScene.Create("Sign");
        sign.Transform.Position = new Vector3(0, 0, 5);
        sign.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var billboard = sign.AddComponent<Billboard>();
        // The middle of a 1920 by 1080 screen.
        var centre = new Vector2(960, 540);

        ui.Click(centre);
        ui.Click(new Vector2(5, 5));     // misses the sign
        Assert.Equal(new[] { centre }, billboard.Clicks);

        // A widget over the sign takes the click instead.
        ui.Button("Hud", null, new Vector2(900, 500), new Vector2(120, 80));
        ui.Click(centre);
        // Still the one click from before: Hud spans 900..1020 by 500..580, which covers the
        // centre, and a widget stops the ray.
        Assert.Single(billboard.Clicks);
        Assert.Equal(new[] { "Hud" }, ui.Clicks);
        Assert.True(ui.Rt.UI.PointerOverUI);
    }
}

/// <summary>
/// Tests Slider and Toggle with the mouse, and the slider with the arrow keys as well. Positions
/// along the bar turn into values, and ValueChanged is collected to show which changes were
/// reported. A click or drag gives the slider the keyboard, and a press elsewhere takes it away.
/// </summary>
public class SliderAndToggleTests
{
    [Fact]
    public void Dragging_a_slider_sets_its_value_along_the_bar_up_to_where_it_is_let_go()
    {
        var ui = new UIKit();
        var rect = ui.Rect("Volume", null, new Vector2(100, 100), new Vector2(1000, 40));
        rect.GameObject.AddComponent<Image>();
        var slider = rect.GameObject.AddComponent<Slider>();
        (slider.MinValue, slider.MaxValue, slider.WholeNumbers) = (0, 10, true);
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // The bar starts at x = 100 and is 1000 wide, so 280 along is 2.8 on the 0..10 range,
        // which rounds to 3.
        ui.Press(new Vector2(380, 120));                 // 0.28 along
        ui.Rt.Input.SetMousePosition(new Vector2(860, 120));
        ui.Rt.Step(TestKit.Frame);                       // three quarters along, rounded
        // The release position counts as well: it lies beyond the bar and is held at the maximum
        // of 10.
        ui.Release(new Vector2(2000, 120));              // past the end

        Assert.Equal(new[] { 3f, 8f, 10f }, values);
        Assert.Equal(1f, slider.NormalizedValue);
        slider.SetValueWithoutNotify(4);
        // Setting the value without notice adds no fourth entry.
        Assert.Equal(3, values.Count);
    }

    [Fact]
    public void A_slider_drawn_over_a_panel_takes_a_click_a_drag_and_then_the_arrow_keys()
    {
        var ui = new UIKit();
        var panel = ui.Rect("Panel", null, new Vector2(0, 0), new Vector2(1600, 600));
        panel.GameObject.AddComponent<Image>();           // the panel's box lies under the bar
        var bar = ui.Rect("Volume", panel.GameObject, new Vector2(100, 100), new Vector2(1000, 40));
        var slider = bar.GameObject.AddComponent<Slider>();   // no graphic of its own: the window draws it
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // The full type name is needed here, as this file does not import the input namespace and
        // the local function is itself called Key.
        void Key(Kavir.Engine.Input.Key key) { ui.Rt.Input.Tap(key); ui.Rt.Step(TestKit.Frame); }

        // (350 - 100) / 1000 is 0.25 on the default range of 0..1.
        ui.Click(new Vector2(350, 120));                 // a click, no drag: a quarter along
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Press(new Vector2(350, 120));
        ui.Rt.Input.SetMousePosition(new Vector2(700, 120));
        ui.Rt.Step(TestKit.Frame);
        ui.Release(new Vector2(700, 120));
        Assert.Equal(0.6f, slider.Value, 3);

        // No KeyStep has been set yet, so the default of 0.05 applies: 0.6 becomes 0.65, and two
        // steps left give 0.55.
        Key(Kavir.Engine.Input.Key.Right);
        Assert.Equal(0.65f, slider.Value, 3);
        Key(Kavir.Engine.Input.Key.Left);
        Key(Kavir.Engine.Input.Key.Left);
        Assert.Equal(0.55f, slider.Value, 3);
        // A step as long as the whole range would pass the end from 0.55, so the value must stop
        // at 1.
        slider.KeyStep = 1;
        Key(Kavir.Engine.Input.Key.Right);
        Assert.Equal(1f, slider.Value);                  // held at the end

        ui.Click(new Vector2(1400, 500));                // a press elsewhere lets the slider go
        // Counted after the click, so only a change made by the key would break the comparison.
        var count = values.Count;
        Key(Kavir.Engine.Input.Key.Left);
        Assert.Equal(count, values.Count);
    }

    [Fact]
    public void Clicking_a_toggle_flips_it_and_shows_its_check_mark()
    {
        var ui = new UIKit();
        var rect = ui.Rect("Music", null, new Vector2(100, 100), new Vector2(80, 80));
        rect.GameObject.AddComponent<Image>();
        var check = ui.Rect("Check", rect.GameObject, Vector2.Zero, new Vector2(80, 80)).GameObject;
        // The check mark is set before the toggle is added. The mark must be hidden straight away,
        // since no frame runs before the check below.
        var toggle = rect.GameObject.AddComponent(new Toggle { Checkmark = check });
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        Assert.False(check.ActiveSelf);

        ui.Click(new Vector2(140, 140));
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        toggle.Interactable = false;
        ui.Click(new Vector2(140, 140));

        // One entry only: the click made while the toggle was not interactable changed nothing.
        Assert.Equal(new[] { true }, changes);
    }
}
