using System.Numerics;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Engine.UI;

namespace Kavir.Engine.Tests.UI;

/// <summary>Editing in an input field as a desktop user types: the caret, the keys, the selection and the
/// clipboard, on Persian, Latin and digits mixed in one line.</summary>
public class TextEditingTests
{
    private const string Mixed = "سلام Race 123";

    private static (UIKit ui, InputField field) Focused(string text, int caret)
    {
        var ui = new UIKit();
        var rect = ui.Rect("Field", null, new Vector2(100, 100), new Vector2(600, 80));
        rect.GameObject.AddComponent<Image>();
        var field = rect.GameObject.AddComponent<InputField>();
        field.Text = text;
        field.Focus();
        field.SetCaret(caret);
        return (ui, field);
    }

    private static void Keys(UIKit ui, string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var held = new List<Key>();
            var parts = name.Split('+');
            foreach (var mod in parts[..^1])
            {
                var k = mod == "Ctrl" ? Key.LeftControl : Key.LeftShift;
                ui.Rt.Input.SetKey(k, true);
                held.Add(k);
            }
            ui.Rt.Input.Tap(Enum.Parse<Key>(parts[^1]));
            ui.Rt.Step(TestKit.Frame);
            foreach (var k in held) ui.Rt.Input.SetKey(k, false);
        }
    }

    [Theory]
    // Levels and where each character is drawn (logical to visual), as fribidi gives them.
    [InlineData("سلام Race 123", "1111122222222", "12 11 10 9 8 0 1 2 3 4 5 6 7")]
    [InlineData("abc سلام 12", "00001111122", "0 1 2 3 10 9 8 7 6 4 5")]
    [InlineData("قیمت: 1,000 تومان", "11111122222111111", "16 15 14 13 12 11 6 7 8 9 10 5 4 3 2 1 0")]
    [InlineData("Ali: سلام!", "0000011110", "0 1 2 3 4 8 7 6 5 9")]
    [InlineData("۱۲۳ سلام", "22211111", "5 6 7 4 3 2 1 0")]
    public void LevelsAndDrawingOrderFollowTheBidiRules(string text, string levels, string logicalToVisual)
    {
        var got = TextBidi.Levels(text);
        Assert.Equal(levels, string.Concat(got.Select(l => l.ToString())));
        var order = TextBidi.VisualOrder(got);
        var placeOf = new int[order.Length];
        for (var v = 0; v < order.Length; v++) placeOf[order[v]] = v;
        Assert.Equal(logicalToVisual, string.Join(' ', placeOf));
    }

    [Theory]
    // Persian alone: the right arrow goes towards the start of the text, the left one towards its end.
    [InlineData("سلام", 4, "Right", 3)]
    [InlineData("سلام", 4, "Left", 4)]
    [InlineData("سلام", 0, "Right", 0)]
    [InlineData("سلام", 0, "Left Left", 2)]
    [InlineData("Race", 0, "Right Right", 2)]
    [InlineData("Race", 4, "Right", 4)]
    // Mixed: the left arrow from the start crosses the Persian word, then jumps into the number at its right
    // end, walks left through "Race 123", and ends at the far left, before "R".
    [InlineData(Mixed, 0, "Left Left Left Left Left", 5)]
    [InlineData(Mixed, 0, "Left Left Left Left Left Left", 12)]
    [InlineData(Mixed, 0, "Left Left Left Left Left Left Left Left Left Left Left Left", 6)]
    [InlineData(Mixed, 0, "Left Left Left Left Left Left Left Left Left Left Left Left Left Left Left", 5)]
    [InlineData(Mixed, 13, "Right", 4)]
    [InlineData(Mixed, 7, "Home", 0)]
    [InlineData(Mixed, 7, "End", 13)]
    // A letter with its vowel mark is one character for the caret.
    [InlineData("بَا", 0, "Left", 2)]
    public void ArrowsMoveTheCaretInDrawingOrder(string text, int caret, string keys, int expected)
    {
        var (ui, field) = Focused(text, caret);
        Keys(ui, keys);
        Assert.Equal(expected, field.CaretPosition);
        Assert.False(field.HasSelection);
    }

    [Theory]
    [InlineData(Mixed, 4, "Backspace", "سلا Race 123", 3)]
    [InlineData(Mixed, 4, "Delete", "سلامRace 123", 4)]
    [InlineData(Mixed, 0, "Backspace", Mixed, 0)]
    [InlineData(Mixed, 13, "Delete", Mixed, 13)]
    [InlineData("a😀b", 3, "Backspace", "ab", 1)]
    [InlineData("a😀b", 1, "Delete", "ab", 1)]
    [InlineData(Mixed, 0, "Ctrl+A Backspace", "", 0)]
    [InlineData(Mixed, 5, "Shift+End Delete", "سلام ", 5)]
    [InlineData(Mixed, 0, "Shift+Left Shift+Left Backspace", "ام Race 123", 0)]
    // Left without Shift drops the selection at its left end (the end of the Persian part), then Delete.
    [InlineData(Mixed, 3, "Shift+Home Left Delete", "سلا Race 123", 3)]
    public void BackspaceAndDeleteTakeACharacterOrTheSelection(string text, int caret, string keys, string expected, int expectedCaret)
    {
        var (ui, field) = Focused(text, caret);
        Keys(ui, keys);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expectedCaret, field.CaretPosition);
    }

    [Fact]
    public void TypingGoesInAtTheCaretAndReplacesTheSelection()
    {
        var (ui, field) = Focused(Mixed, 5);
        ui.Rt.Input.Type("Drag ");
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal("سلام Drag Race 123", field.Text);
        Assert.Equal(10, field.CaretPosition);

        Keys(ui, "Home Shift+Left Shift+Left Shift+Left Shift+Left");
        Assert.Equal("سلام", field.SelectedText);
        ui.Rt.Input.Type("درود");
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal("درود Drag Race 123", field.Text);
        Assert.Equal(4, field.CaretPosition);
    }

    [Fact]
    public void CopyCutAndPasteUseTheSystemClipboard()
    {
        var (ui, field) = Focused(Mixed, 5);
        var shell = (MemoryShell)ui.Rt.Services.Shell;
        Keys(ui, "Shift+End Ctrl+C");
        Assert.Equal("Race 123", shell.Clipboard);
        Assert.Equal(Mixed, field.Text);

        Keys(ui, "Ctrl+X");
        Assert.Equal("سلام ", field.Text);
        Keys(ui, "Home Ctrl+V");
        Assert.Equal("Race 123سلام ", field.Text);
        Assert.Equal(8, field.CaretPosition);

        // Nothing selected: copy leaves the clipboard alone.
        Keys(ui, "Ctrl+C");
        Assert.Equal("Race 123", shell.Clipboard);
        // The clipboard's line breaks become spaces; the character limit cuts what does not fit.
        field.Text = "";
        field.CharacterLimit = 8;
        shell.SetClipboard("خط یک\r\nدو\tسه");
        Keys(ui, "Ctrl+V");
        Assert.Equal("خط یک دو", field.Text);
        Assert.Equal(8, field.CaretPosition);
    }

    [Fact]
    public void AChordWhoseCtrlIsLetGoWithinTheFrameStillCounts()
    {
        var (ui, field) = Focused(Mixed, 5);
        // Ctrl and A both pressed and released between two frames (a quick chord, as a key-repeat tool sends it).
        ui.Rt.Input.Tap(Key.LeftControl);
        ui.Rt.Input.Tap(Key.A);
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal(Mixed, field.SelectedText);
    }

    [Fact]
    public void APasswordIsNeverCopiedOrCut()
    {
        var (ui, field) = Focused("secret", 0);
        field.IsPassword = true;
        var shell = (MemoryShell)ui.Rt.Services.Shell;
        shell.SetClipboard("before");
        Keys(ui, "Ctrl+A Ctrl+C Ctrl+X");
        Assert.Equal("before", shell.Clipboard);
        Assert.Equal("secret", field.Text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void EnterSubmitsAndAChatLineKeepsTheFocus(bool keepFocus, bool focusedAfter)
    {
        var (ui, field) = Focused("درود", 4);
        field.KeepFocusOnSubmit = keepFocus;
        var sent = new List<string>();
        field.Submitted += sent.Add;
        Keys(ui, "Enter");
        Assert.Equal(new[] { "درود" }, sent);
        Assert.Equal(focusedAfter, field.IsFocused);
    }

    [Theory]
    // The caret after a Persian letter sits on its left edge, after a Latin one on its right edge.
    [InlineData(Mixed, 4, 3, false)]
    [InlineData(Mixed, 9, 8, true)]
    [InlineData(Mixed, 0, 0, true)]
    [InlineData("Race", 0, 0, false)]
    public void TheCaretIsDrawnOnTheTrailingEdgeOfTheCharacterBeforeIt(string text, int caret, int ch, bool rightEdge)
    {
        var (_, field) = Focused(text, caret);
        Assert.Equal((ch, rightEdge), field.CaretEdge());
    }

    [Fact]
    public void AnArrowToTheFarSideOfARunDrawsTheCaretOnTheNextCharacter()
    {
        var (ui, field) = Focused(Mixed, 6);
        Keys(ui, "Left");
        // Logically before "R", drawn at the left edge of "R" (not after the Persian word's space).
        Assert.Equal(5, field.CaretPosition);
        Assert.Equal((5, false), field.CaretEdge());
    }

    [Theory]
    // The estimate measures every character 18 units wide at size 36; the text is right-aligned in a field whose
    // right edge is at x = 700.
    [InlineData("Race", 700 - 72 + 36 + 3, 2, false)]
    [InlineData("Race", 695, 4, false)]
    [InlineData("سلام", 700 - 72 + 36 - 4, 2, false)]
    [InlineData("سلام", 699, 0, false)]
    [InlineData("سلام", 300, 4, false)]
    // Left of "Race" in the mixed line: logically before "R", drawn on its left edge.
    [InlineData(Mixed, 700 - 234 + 2, 5, true)]
    public void ClickingInTheTextPutsTheCaretThere(string text, float x, int caret, bool onNextCharacter)
    {
        var (ui, field) = Focused(text, 0);
        ui.Click(new Vector2(x, 140));
        Assert.True(field.IsFocused);
        Assert.Equal(caret, field.CaretPosition);
        if (onNextCharacter) Assert.Equal((caret, false), field.CaretEdge());
    }
}
