using System.Numerics;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Engine.UI;

namespace Kavir.Engine.Tests.UI;

/// <summary>
/// The caret of an input field follows the line as the text measuring lays it out, not an estimate: a measurer that
/// draws "سلام Race 123" with uneven widths and the lam-alef of "سلام" as one ligature, right-aligned in a field whose
/// right edge is at x = 700. Drawn left to right: "Race 123", the space, then م, لا, س.
/// </summary>
public class CaretOnDrawnLineTests
{
    const string Mixed = "سلام Race 123";
    const float Left = 700 - 191; // the line is 191 units wide

    /// <summary>Gives the mixed line its drawn clusters; other texts (the characters measured alone) are estimated.</summary>
    sealed class DrawnLine : ITextMeasurer
    {
        public static readonly TextLine Drawn = new(191, rightToLeft: true,
        [
            new(5, 0, 20, false), new(6, 20, 34, false), new(7, 34, 46, false), new(8, 46, 60, false), // R a c e
            new(9, 60, 68, false), new(10, 68, 83, false), new(11, 83, 98, false), new(12, 98, 113, false), // space 1 2 3
            new(4, 113, 121, true), new(3, 121, 139, true), new(1, 139, 161, true), new(0, 161, 191, true), // space م لا س
        ]);

        public (float Width, float Height) Measure(string text, float fontSize) =>
            text == Mixed ? (Drawn.Width, fontSize) : (text.Length * fontSize * 0.5f, fontSize);

        public TextLine Line(string text, float fontSize) => text == Mixed ? Drawn : TextBidi.EstimateLine(text, fontSize, this);
    }

    static (UIKit ui, InputField field) Field(int caret)
    {
        var ui = new UIKit();
        ui.Rt.Services.TextMeasurer = new DrawnLine();
        var rect = ui.Rect("Field", null, new Vector2(100, 100), new Vector2(600, 80));
        rect.GameObject.AddComponent<Image>();
        var field = rect.GameObject.AddComponent<InputField>();
        field.Text = Mixed;
        field.Focus();
        field.SetCaret(caret);
        return (ui, field);
    }

    [Theory]
    // Where a click lands (from the line's left edge), the caret it gives, and where that caret is drawn.
    [InlineData(22, 6, 20)]    // just right of "R": after it
    [InlineData(1, 5, 0)]      // at the far left: before "R", drawn on its left edge
    [InlineData(90, 11, 83)]   // nearer the edge between 1 and 2 than the one between 2 and 3
    [InlineData(145, 3, 139)]  // on the ligature's left part: after the whole ligature, never between its letters
    [InlineData(158, 1, 161)]  // on its right part: before it
    [InlineData(185, 0, 191)]  // on س, near the line's right end: the start of the text
    public void A_click_puts_the_caret_on_the_nearest_drawn_edge(float x, int caret, float drawnAt)
    {
        var (ui, field) = Field(Mixed.Length);
        ui.Click(new Vector2(Left + x, 140));
        Assert.Equal(caret, field.CaretPosition);
        Assert.Equal(Left + drawnAt, field.CaretCanvasX()!.Value, 3);
    }

    [Fact]
    public void The_arrows_step_the_caret_one_drawn_cluster_at_a_time_and_back()
    {
        var (ui, field) = Field(0);
        var stops = new List<(int Caret, float X)> { (field.CaretPosition, field.CaretCanvasX()!.Value - Left) };
        void Press(Key key)
        {
            ui.Rt.Input.Tap(key);
            ui.Rt.Step(TestKit.Frame);
            stops.Add((field.CaretPosition, field.CaretCanvasX()!.Value - Left));
        }
        for (var i = 0; i < 13; i++) Press(Key.Left);
        Assert.Equal(
            [(0, 191), (1, 161), (3, 139), (4, 121), (5, 113), (12, 98), (11, 83), (10, 68), (9, 60), (8, 46), (7, 34), (6, 20), (5, 0), (5, 0)],
            stops.Select(s => (s.Caret, MathF.Round(s.X))));

        stops.Clear();
        for (var i = 0; i < 13; i++) Press(Key.Right);
        Assert.Equal([20f, 34, 46, 60, 68, 83, 98, 113, 121, 139, 161, 191, 191], stops.Select(s => MathF.Round(s.X)));
        Assert.Equal(0, field.CaretPosition);
    }

    [Fact]
    public void Each_caret_place_is_drawn_on_the_edge_of_the_character_the_renderer_is_told()
    {
        // The window draws the caret on CaretEdge()'s side of that character's cluster: it must be the field's own x.
        for (var caret = 0; caret <= Mixed.Length; caret++)
        {
            var (_, field) = Field(caret);
            var (ch, rightEdge) = field.CaretEdge();
            var cluster = DrawnLine.Drawn.ClusterAt(ch)!.Value;
            Assert.Equal(Left + (rightEdge ? cluster.Right : cluster.Left), field.CaretCanvasX()!.Value, 3);
        }
    }
}
