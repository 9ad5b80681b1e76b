/*
 * Tests how an InputField takes focus, edits its text and reports it. Build makes a field with a
 * placeholder, a label and lists that collect ValueChanged and EndEdit. Type and Tap put input in
 * and step one frame so that the field handles it. Typing reaches the field only after a click
 * inside it, which covers 100..500 across and 100..180 down.
 */
using System.Numerics;
using Kavir.Engine.Input;
using Kavir.Engine.UI;

namespace Kavir.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The events are hooked up last, so the lists hold only what the test itself causes. The limit
    /// tests pass 5; the default of 0 lets the other tests type freely.
    /// </summary>
    private static (UIKit ui, InputField field, Label label, List<string> changes, List<string> ends) Build(int limit = 0)
    {
        var ui = new UIKit();
        var rect = ui.Rect("Name", null, new Vector2(100, 100), new Vector2(400, 80));
        rect.GameObject.AddComponent<Image>();
        var field = rect.GameObject.AddComponent<InputField>();
        field.CharacterLimit = limit;
        field.Placeholder = "نام";
        var label = ui.Rect("Text", rect.GameObject, Vector2.Zero, new Vector2(400, 80)).GameObject.AddComponent<Label>();
        field.TextLabel = label;
        var changes = new List<string>();
        var ends = new List<string>();
        field.ValueChanged += changes.Add;
        field.EndEdit += ends.Add;
        return (ui, field, label, changes, ends);
    }

    private static void Type(UIKit ui, string text)
    {
        ui.Rt.Input.Type(text);
        ui.Rt.Step(TestKit.Frame);
    }

    private static void Tap(UIKit ui, Key key)
    {
        ui.Rt.Input.Tap(key);
        ui.Rt.Step(TestKit.Frame);
    }

    [Fact]
    public void A_password_field_shows_dots_and_its_text_never_reaches_the_label()
    {
        var (ui, field, label, _, _) = Build();
        field.IsPassword = true;
        ui.Click(new Vector2(200, 120));
        Type(ui, "secret12");
        Assert.Equal("secret12", field.Text);
        // One dot for each of the eight characters typed, while Text keeps the real ones.
        Assert.Equal("••••••••", label.Text);
        Assert.Equal("••••••••", field.ShownText);
    }

    [Fact]
    public void Typing_goes_to_the_field_clicked_and_enter_ends_the_edit()
    {
        var (ui, field, label, changes, ends) = Build();
        // A frame has to run before the label is read, as the empty field shows its placeholder
        // there.
        ui.Rt.Step(TestKit.Frame);
        Assert.Equal("نام", label.Text);

        // Typed with no field focused, so it is dropped. It does not turn up after the click
        // either, as the next text check shows.
        Type(ui, "lost");
        Assert.Equal("", field.Text);

        ui.Click(new Vector2(200, 120));
        Assert.True(field.IsFocused);
        // The tab is not entered: Text holds only the four letters.
        Type(ui, "سلام\t");
        Assert.Equal("سلام", field.Text);
        Assert.Equal("سلام", label.Text);
        Tap(ui, Key.Backspace);
        Assert.Equal("سلا", field.Text);
        Tap(ui, Key.Enter);

        Assert.False(field.IsFocused);
        // ValueChanged comes once per character, not once per Type call: four for the word, then
        // one for the backspace. EndEdit comes once, with the final text.
        Assert.Equal(new[] { "س", "سل", "سلا", "سلام", "سلا" }, changes);
        Assert.Equal(new[] { "سلا" }, ends);
        Type(ui, "x");
        Assert.Equal("سلا", field.Text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_set_text()
    {
        var (ui, field, _, _, _) = Build(limit: 5);
        ui.Click(new Vector2(200, 120));
        Type(ui, "abc");
        // Text that does not fit is cut, not refused: after "abc" there is room for two more, so
        // "de" goes in.
        Type(ui, "defgh");
        Assert.Equal("abcde", field.Text);

        field.Text = "123456789";
        Assert.Equal("12345", field.Text);
    }

    [Fact]
    public void Backspace_removes_a_whole_character_and_stops_at_empty()
    {
        var (ui, field, _, _, _) = Build();
        ui.Click(new Vector2(200, 120));
        // The emoji is two UTF-16 chars, so Text has length 3 here. Removing a single char would
        // leave half a surrogate pair behind.
        Type(ui, "a😀");
        Tap(ui, Key.Backspace);
        Assert.Equal("a", field.Text);
        Tap(ui, Key.Backspace);
        // This press meets an empty field and must do nothing.
        Tap(ui, Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit()
    {
        var (ui, field, _, _, ends) = Build();
        ui.Click(new Vector2(200, 120));
        Type(ui, "Ali");

        // Nothing lies at this point, so focus goes to no widget at all, and the edit still ends
        // with its text reported.
        ui.Click(new Vector2(1500, 900));

        Assert.False(field.IsFocused);
        Assert.Null(ui.Rt.UI.Focused);
        Assert.Equal(new[] { "Ali" }, ends);
    }
}
