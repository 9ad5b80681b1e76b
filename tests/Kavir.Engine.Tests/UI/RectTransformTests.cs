/*
 * Checks how RectTransform turns anchors, pivot, position, size and scale into rectangles in
 * canvas units, with y growing downward from the top-left corner. Each test builds its own UIKit,
 * hangs rects under its canvas and compares CanvasRect with numbers worked out by hand. The nested
 * cases lean on the parent's result, so an error high in the chain shows up in the children's
 * rects too. The last test uses a smaller window and also covers the way back, from a window pixel
 * to a canvas point.
 */
using System.Numerics;
using Kavir.Engine.UI;

namespace Kavir.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is the span between the anchors plus SizeDelta, and the pivot point sits at the
    /// anchor span's pivot fraction plus AnchoredPosition. In the last row the anchors span x 480
    /// to 1440 at y 540, so the size is 960 + 0 by 0 + 40. The left pivot gives x = 480 + 10 = 490,
    /// and the middle one y = 540 - 20 = 520.
    /// </summary>
    [Theory]
    // anchor min      anchor max     pivot        position       size            expected x, y, width, height
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 910f, 515f, 100f, 50f)]       // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 100f, 50f, 20f, 30f, 100f, 50f)]                  // top-left corner, y down
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 100f, 50f, 1800f, 1000f, 100f, 50f)]            // bottom-right corner
    [InlineData(1f, 0f, 1f, 0f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 1870f, -25f, 100f, 50f)]             // pivot centred on a corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -60f, 20f, 30f, 1880f, 1020f)]            // stretched, inset
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, -100f, 80f, 50f, 10f, 1820f, 80f)]               // top band
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0.5f, 10f, 0f, 0f, 40f, 490f, 520f, 960f, 40f)]        // stretched across, left pivot
    public void A_rect_is_placed_by_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var ui = new UIKit();
        var rect = ui.Rt.ActiveScene.Create("W", ui.Canvas.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = new(minX, minY); rect.AnchorMax = new(maxX, maxY);
        rect.Pivot = new(pivotX, pivotY); rect.AnchoredPosition = new(posX, posY); rect.SizeDelta = new(sizeX, sizeY);

        Assert.Equal(new Rect(x, y, w, h), rect.CanvasRect);
        Assert.Equal(new Vector2(w, h), rect.Size);
    }

    [Fact]
    public void Stretch_with_margins_and_nested_rects_work_in_the_parent_rect()
    {
        var ui = new UIKit();
        var panel = ui.Rect("Panel", null, new Vector2(100, 200), new Vector2(800, 400));
        // The margins run left, top, right, bottom: 800 - 10 - 30 = 760 wide and 400 - 20 - 40 =
        // 340 high.
        var inner = ui.Rt.ActiveScene.Create("Inner", panel.Transform).AddComponent<RectTransform>().Stretch(10, 20, 30, 40);
        var corner = ui.Rt.ActiveScene.Create("Corner", inner.Transform).AddComponent<RectTransform>()
            .Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50));

        Assert.Equal(new Rect(10, 20, 760, 340), inner.LocalRect);
        Assert.Equal(new Rect(110, 220, 760, 340), inner.CanvasRect);
        // The inner rect ends at (870, 560); a 50-unit square pinned there by its own bottom-right
        // corner starts at (820, 510).
        Assert.Equal(new Rect(820, 510, 50, 50), corner.CanvasRect);
        Assert.Equal(new Rect(0, 0, 1920, 1080), ui.Canvas.GetComponent<RectTransform>()!.CanvasRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 2f, 560f, 340f, 800f, 400f)]   // doubles about its centre
    [InlineData(0f, 0f, 0.5f, 760f, 440f, 200f, 100f)]     // halves toward its top-left
    public void Scale_grows_a_rect_and_its_children_about_the_pivot(float pivotX, float pivotY, float scale,
        float x, float y, float w, float h)
    {
        var ui = new UIKit();
        // The anchors are left at their defaults, and the expected numbers need those to be the
        // canvas centre, (960, 540).
        var panel = ui.Rt.ActiveScene.Create("Panel", ui.Canvas.Transform).AddComponent<RectTransform>();
        panel.Pivot = new(pivotX, pivotY);
        panel.SizeDelta = new(400, 200);
        // Keep the unscaled rect at (760, 440, 400, 200) whatever the pivot.
        panel.AnchoredPosition = new Vector2(400, 200) * (panel.Pivot - new Vector2(0.5f, 0.5f));
        panel.Transform.LocalScale = new Vector3(scale, scale, 1);
        var child = ui.Rt.ActiveScene.Create("Fill", panel.Transform).AddComponent<RectTransform>().Stretch(10, 10, 10, 10);

        Assert.Equal(new Rect(x, y, w, h), panel.CanvasRect);
        // The child's margins scale with the panel: at scale 2 each 10 becomes 20, so a side loses
        // 40 in all.
        Assert.Equal(new Rect(x + 10 * scale, y + 10 * scale, w - 20 * scale, h - 20 * scale), child.CanvasRect);
    }

    [Fact]
    public void Scales_multiply_down_a_chain_each_about_its_own_pivot()
    {
        var ui = new UIKit();
        var panel = ui.Rect("Panel", null, new Vector2(100, 100), new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var badge = ui.Rt.ActiveScene.Create("Badge", panel.Transform).AddComponent<RectTransform>()
            .Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 50));
        badge.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var text = ui.Rt.ActiveScene.Create("Text", badge.Transform).AddComponent<RectTransform>().Stretch(left: 10);

        Assert.Equal(new Rect(100, 100, 800, 400), panel.CanvasRect);
        // The doubled panel ends at (900, 500). The badge's net scale is 2 * 0.5 = 1, so it keeps
        // 100 by 50 and grows up and left from that corner.
        Assert.Equal(new Rect(800, 450, 100, 50), badge.CanvasRect);
        Assert.Equal(new Rect(810, 450, 90, 50), text.CanvasRect);
        Assert.Equal(new Vector2(810, 450), text.ToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(1, 1), text.CanvasScale);
    }

    [Fact]
    public void A_smaller_window_keeps_the_reference_layout_and_scales_the_pointer()
    {
        var ui = new UIKit(1280, 720);
        var buy = ui.Button("Buy", null, new Vector2(1500, 900), new Vector2(300, 100));

        Assert.Equal(new Vector2(1920, 1080), ui.Canvas.GetComponent<Canvas>()!.CanvasSize);
        Assert.Equal(new Rect(1500, 900, 300, 100), buy.GameObject.GetComponent<RectTransform>()!.CanvasRect);
        // The factor is 1920 / 1280 = 1.5. Taken unscaled, this point would miss the button, so
        // the click proves the conversion.
        ui.Click(new Vector2(1100, 640)); // (1650, 960) in canvas units
        Assert.Equal(new[] { "Buy" }, ui.Clicks);
    }
}
