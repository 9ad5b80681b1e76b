/*
 * Checks the ordering of lines that mix Persian, Latin and digits. Levels and visual order are
 * compared with what FriBidi gives for the same line, while runs and paragraph direction are
 * compared with values worked out by hand. The paragraph level is resolved first, because the
 * other calls take it as input.
 */
using Kavir.Desktop.Text;

namespace Kavir.Desktop.Tests;

public class BidiTests
{
    public static TheoryData<string> MixedLines => new()
    {
        "سلام Race 123",
        "خودرو خریدارى شد!",
        "ID: 4f3a-99",
        "قیمت: 12,500 تومان (ویژه)",
        "برنده شدی! +350 اسکناس",
        "BMW M3 آماده مسابقه است",
        "سطح 7 از 20",
    };

    [FribidiTheory]
    [MemberData(nameof(MixedLines))]
    public void Levels_and_visual_order_match_fribidi(string line)
    {
        var (levels, visual) = Fribidi.Run(line);
        var level = Bidi.ResolveLevel(line, ParagraphDirection.Auto);
        Assert.Equal(levels, Bidi.Levels(line, level).Select(l => (int)l).ToArray());
        Assert.Equal(visual, Bidi.VisualToLogical(line, level));
    }

    [Fact]
    public void Mixed_line_runs_put_the_latin_and_digits_left_of_the_persian_greeting()
    {
        // The four Persian letters and the space fill indexes 0 to 4, so "Race 123" starts at 5
        // and is 8 long.
        const string line = "سلام Race 123";
        var runs = Bidi.VisualRuns(line, Bidi.ResolveLevel(line, ParagraphDirection.Auto));
        // Left to right on screen: "Race 123" (left-to-right), then " سلام" read right to left.
        Assert.Equal(
            [(5, 8, false), (0, 5, true)],
            runs.Select(r => (r.Start, r.Length, r.RightToLeft)).ToArray());
    }

    /// <summary>
    /// Level 1 is right to left and 0 is left to right. Digits are not strong letters, so "123"
    /// falls back to 1 just as empty text does.
    /// </summary>
    [Theory]
    [InlineData("سلام", 1)]
    [InlineData("Race 123", 0)]
    [InlineData("123", 1)]
    [InlineData("", 1)]
    [InlineData("Hello سلام", 0)]
    public void Paragraph_direction_follows_the_first_strong_letter_else_right_to_left(string text, byte expected) =>
        Assert.Equal(expected, Bidi.ResolveLevel(text, ParagraphDirection.Auto));
}
