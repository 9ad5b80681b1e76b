/*
 * Breaks mixed Persian and Latin text into lines, aligns it and measures it through the shared
 * fonts' layout, then compares the results with the source text and with each other. Width limits
 * for wrapping are mostly measured with the same fonts instead of being written as pixels, so the
 * breaks don't hang on one face's metrics. The last two tests hold ShapedTextMeasurer to what the
 * layout itself builds, in size and cluster by cluster.
 */
using Kavir.Desktop.Text;

namespace Kavir.Desktop.Tests;

[Collection("fonts")]
public class LayoutTests(TestFonts fonts)
{
    const string Sentence = "برای خرید این خودرو به اسکناس بیشتری نیاز دارید و باید یک مسابقه دیگر ببرید";

    [Fact]
    public void Wrapping_keeps_the_start_of_the_sentence_on_the_first_line()
    {
        var full = fonts.Layout.MeasureLine(Sentence, 30);
        // Two lines of this width hold only two thirds of the sentence, so at least three are
        // needed.
        var block = fonts.Layout.Build(Sentence, new TextStyle(30, MaxWidth: full / 3));
        Assert.True(block.Lines.Count >= 3);
        Assert.StartsWith("برای خرید", block.Lines[0].Text);
        Assert.EndsWith("ببرید", block.Lines[^1].Text);
        // One space put back at each break restores the sentence, so wrapping drops just that
        // space and keeps the logical order.
        Assert.Equal(Sentence, string.Join(" ", block.Lines.Select(l => l.Text)));
        Assert.All(block.Lines, l => Assert.True(l.Width <= full / 3 + 0.01f, $"'{l.Text}' is {l.Width} wide"));
        // On every line the first word of the line is drawn at the right.
        Assert.All(block.Lines, l => Assert.Equal(0, l.VisualClusters().Last()));
    }

    [Fact]
    public void Mixed_text_wraps_in_logical_order()
    {
        const string text = "سلام Race 123 و خداحافظ";
        // The extra unit absorbs rounding but is too narrow for another word, so the break must
        // fall right after "Race".
        var width = fonts.Layout.MeasureLine("سلام Race", 30) + 1;
        var lines = fonts.Layout.Build(text, new TextStyle(30, MaxWidth: width)).Lines.Select(l => l.Text).ToArray();
        Assert.Equal("سلام Race", lines[0]);
        Assert.Equal(text, string.Join(" ", lines));
    }

    [Fact]
    public void A_word_wider_than_the_width_is_cut_and_nothing_is_lost()
    {
        const string word = "Supercalifragilistic";
        var block = fonts.Layout.Build(word, new TextStyle(30, MaxWidth: fonts.Layout.MeasureLine("Super", 30)));
        Assert.True(block.Lines.Count > 1);
        // Joined with nothing between: a cut inside a word adds no hyphen and swallows no letter.
        Assert.Equal(word, string.Concat(block.Lines.Select(l => l.Text)));
    }

    [Fact]
    public void Line_breaks_in_the_text_start_new_lines_and_short_text_stays_on_one()
    {
        // The limit is far wider than the words, so only the newline can split them.
        Assert.Equal(["یک", "دو"], fonts.Layout.Build("یک\nدو", new TextStyle(24, MaxWidth: 1000)).Lines.Select(l => l.Text));
        Assert.Single(fonts.Layout.Build("سلام", new TextStyle(24, MaxWidth: 1000)).Lines);
    }

    [Theory]
    [InlineData(TextAlign.Start, true)]
    [InlineData(TextAlign.Right, true)]
    [InlineData(TextAlign.Left, false)]
    public void Start_alignment_of_a_persian_paragraph_is_the_right_edge(TextAlign align, bool atRight)
    {
        // The lines must differ in length: a line as wide as its block starts at 0 under either
        // alignment and would prove nothing.
        var block = fonts.Layout.Build("سلام\nخداحافظ دوست من", new TextStyle(24, Align: align));
        var shortLine = block.Lines[0];
        var x = block.LineX(shortLine);
        if (atRight) Assert.Equal(block.Width - shortLine.Width, x, 2);
        else Assert.Equal(0, x, 2);
    }

    [Fact]
    public void Measurer_agrees_with_the_drawn_layout()
    {
        var measurer = new ShapedTextMeasurer(fonts.Layout);
        var (w, h) = measurer.Measure("سلام Race 123", 36);
        var block = fonts.Layout.Build("سلام Race 123", new TextStyle(36));
        Assert.Equal(block.Width, w, 3);
        Assert.Equal(block.Height, h, 3);
        Assert.Equal((w, h), measurer.Measure("سلام Race 123", 36));
        // Half the size must measure narrower, so an answer kept for one size can't serve another.
        Assert.True(measurer.Measure("سلام Race 123", 18).Width < w);
    }

    [Fact]
    public void Measurer_gives_the_drawn_clusters_of_a_mixed_line_with_their_directions()
    {
        const string text = "سلام Race 123";
        var line = new ShapedTextMeasurer(fonts.Layout).Line(text, 36);
        var drawn = fonts.Layout.Build(text, new TextStyle(36)).Lines[0];
        Assert.Equal(drawn.Width, line.Width, 3);
        Assert.True(line.RightToLeft);
        // The spans are the drawn ones, laid side by side without overlap across the whole line.
        var spans = CaretGeometry.Clusters(drawn);
        Assert.Equal(spans.Keys, line.Clusters.Select(c => c.Start));
        var byX = line.Clusters.OrderBy(c => c.Left).ToArray();
        Assert.Equal(0, byX[0].Left, 1);
        Assert.Equal(line.Width, byX[^1].Right, 1);
        for (var i = 1; i < byX.Length; i++) Assert.Equal(byX[i - 1].Right, byX[i].Left, 1);
        // Persian letters and the space between the words read right to left; Latin letters and digits do not.
        Assert.All(line.Clusters, c => Assert.Equal(c.Start <= 4, c.RightToLeft));
        // Lam and alef share one cluster, so index 2 starts none of its own; ClusterAt must still
        // find the cluster that covers it.
        Assert.All(Enumerable.Range(0, text.Length), i => Assert.NotNull(line.ClusterAt(i)));
    }
}
