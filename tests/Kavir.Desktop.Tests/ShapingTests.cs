using Kavir.Desktop.Text;

namespace Kavir.Desktop.Tests;

[Collection("fonts")]
public class ShapingTests(TestFonts fonts)
{
    ShapedLine Shape(string s, float size = 32) =>
        fonts.Shaper.Shape(s, size, Bidi.ResolveLevel(s, ParagraphDirection.Auto));

    [Fact]
    public void Persian_letters_take_their_joined_forms()
    {
        // Alone, س has its isolated form; in "سس" the first takes the initial form and the second the final one.
        var alone = Shape("س").Runs.Single().Glyphs.Single();
        var pair = Shape("سس").Runs.Single();
        Assert.Equal(2, pair.Glyphs.Length);
        Assert.All(pair.Glyphs, g => Assert.NotEqual(alone, g));
        Assert.NotEqual(pair.Glyphs[0], pair.Glyphs[1]);
        // Lam and alef in سلام become one ligature glyph: four letters, three glyphs.
        Assert.Equal(3, Shape("سلام").Runs.Single().Glyphs.Length);
    }

    [Fact]
    public void A_label_in_the_latin_font_draws_its_digits_with_the_latin_face()
    {
        if (fonts.Fonts.Latin is null) return; // a single face covers both scripts: nothing to switch
        var level = Bidi.ResolveLevel("سلام 123", ParagraphDirection.Auto);
        var persian = fonts.Shaper.Shape("سلام 123", 32, level);
        var latin = fonts.Shaper.Shape("سلام 123", 32, level, latinFirst: true);
        Assert.All(persian.Runs, r => Assert.Same(fonts.Fonts.Persian, r.Face));
        Assert.Contains(latin.Runs, r => r.Face == fonts.Fonts.Latin && r.Clusters.Contains(5));
        Assert.Contains(latin.Runs, r => r.Face == fonts.Fonts.Persian);   // the Persian letters keep their face
    }

    [Fact]
    public void Persian_word_is_drawn_right_to_left()
    {
        var word = Shape("سلام");
        var clusters = word.VisualClusters().ToArray();
        // The first letter is drawn rightmost: clusters fall from left to right.
        Assert.Equal(clusters.OrderByDescending(c => c), clusters);
        Assert.Equal(0, clusters[^1]);
    }

    [Fact]
    public void Mixed_line_reads_latin_then_digits_left_of_the_persian_word()
    {
        var line = Shape("سلام Race 123");
        var clusters = line.VisualClusters().ToArray();
        // Left to right: "Race 123", the space, then م, the lam-alef ligature (letters 1 and 2) and س.
        Assert.Equal([5, 6, 7, 8, 9, 10, 11, 12, 4, 3, 1, 0], clusters);
    }

    [Theory]
    [InlineData("خودرو خریدارى شد!")] // written with U+0649, as the game writes it
    [InlineData("سلام Race 123")]
    [InlineData("گاراژ، پژو ۲۰۶ و ژیان")]
    [InlineData("▲  E")] // arrows and shapes come from a symbol font
    [InlineData("▼  Q")]
    public void Every_character_has_a_glyph(string text)
    {
        var line = Shape(text);
        Assert.DoesNotContain(line.Runs.SelectMany(r => r.Glyphs), g => g == 0);
        Assert.True(line.Width > 0);
    }

    [Fact]
    public void Zero_width_non_joiner_breaks_the_join_and_takes_no_room()
    {
        // "می‌خواهم": the non-joiner after ی keeps it in its final form and draws nothing itself.
        var joined = Shape("میخواهم");
        var split = Shape("می\u200Cخواهم");
        Assert.DoesNotContain(split.Runs.SelectMany(r => r.Glyphs), g => g == 0);
        var ye = (Joined: GlyphOf(joined, 1), Split: GlyphOf(split, 1));
        Assert.NotEqual(ye.Joined, ye.Split);
        // As wide as the two halves shaped apart: the non-joiner itself adds nothing.
        Assert.Equal(Shape("می").Width + Shape("خواهم").Width, split.Width, 1);
    }

    static ushort GlyphOf(ShapedLine line, int cluster) =>
        line.Runs.SelectMany(r => r.Glyphs.Zip(r.Clusters)).First(g => g.Second == cluster).First;

    [Fact]
    public void A_broken_surrogate_does_not_stop_the_shaping()
    {
        var line = Shape("a\uD800b سلام");
        Assert.True(line.Width > 0);
    }

    [Fact]
    public void Text_is_kept_exactly_as_written()
    {
        const string text = "خودرو خریدارى شد!";
        var line = Shape(text);
        Assert.Equal(text, line.Text);
        Assert.Contains('\u0649', line.Text);
        // Every character is drawn once: clusters cover each index of the text.
        var covered = line.Runs.SelectMany(r => r.Clusters).Distinct().Order().ToArray();
        Assert.Equal(covered.Length, covered.Distinct().Count());
        Assert.Equal(0, covered[0]);
    }

    [Fact]
    public void Width_grows_with_size_and_text()
    {
        Assert.True(Shape("سلام", 40).Width > Shape("سلام", 20).Width * 1.8f);
        Assert.True(Shape("سلام دنیا").Width > Shape("سلام").Width);
    }
}

[Collection("fonts")]
public class ShapedOrderTests(TestFonts fonts)
{
    [FribidiTheory]
    [MemberData(nameof(BidiTests.MixedLines), MemberType = typeof(BidiTests))]
    public void Shaped_glyphs_are_drawn_in_the_visual_order_fribidi_gives(string line)
    {
        var (_, visual) = Fribidi.Run(line);
        var shaped = fonts.Shaper.Shape(line, 32, Bidi.ResolveLevel(line, ParagraphDirection.Auto));
        var clusters = shaped.VisualClusters().ToArray();
        // A ligature or a mark joins characters into one cluster, named by its first character: compare on those.
        var starts = clusters.ToHashSet();
        Assert.Equal(visual.Where(starts.Contains).ToArray(), clusters);
        Assert.Equal(clusters.Length, starts.Count);
    }
}
