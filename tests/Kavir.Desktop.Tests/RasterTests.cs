/*
 * Renders laid-out text to a bitmap and reads the pixels back to check size, colour, the side each
 * script lands on, cutting and line height. Expected positions come from the layout block, moved
 * right by the rasterizer's padding. The two helpers treat alpha above 128 as ink, which leaves
 * out faint edge pixels; one gives the extent of the ink, the other its amount.
 */
using Kavir.Desktop.Text;

namespace Kavir.Desktop.Tests;

[Collection("fonts")]
public class RasterTests(TestFonts fonts)
{
    /// <summary>
    /// The column toX is excluded. Without ink the result is (int.MaxValue, -1), so a Max above 0
    /// shows that something was drawn.
    /// </summary>
    static (int Min, int Max) InkColumns(TextBitmap b, int fromX, int toX)
    {
        int min = int.MaxValue, max = -1;
        for (var x = fromX; x < toX; x++)
            for (var y = 0; y < b.Height; y++)
                if (b.AlphaAt(x, y) > 128) { min = Math.Min(min, x); max = Math.Max(max, x); }
        return (min, max);
    }

    [Fact]
    public void Text_is_drawn_in_its_colour_inside_the_bitmap()
    {
        var block = fonts.Layout.Build("سلام Race 123", new TextStyle(40));
        var bitmap = TextRasterizer.Render(block, new TextColor(200, 30, 10));
        Assert.Equal((int)MathF.Ceiling(block.Width) + 2 * TextRasterizer.Padding, bitmap.Width);
        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Pixels.Length);
        // Pixels are four bytes with alpha last. Only fully opaque ones are compared, since partly
        // covered edges need not hold the exact colour.
        var solid = Enumerable.Range(0, bitmap.Width * bitmap.Height).Where(i => bitmap.Pixels[i * 4 + 3] == 255).ToArray();
        Assert.NotEmpty(solid);
        Assert.All(solid.Take(50), i => Assert.Equal((200, 30, 10), (bitmap.Pixels[i * 4], bitmap.Pixels[i * 4 + 1], bitmap.Pixels[i * 4 + 2])));
    }

    [Fact]
    public void Mixed_line_pixels_show_the_latin_on_the_left_and_the_persian_on_the_right()
    {
        var block = fonts.Layout.Build("سلام Race 123", new TextStyle(40));
        var bitmap = TextRasterizer.Render(block, TextColor.White);
        var line = block.Lines[0];
        // Cluster 0 is the first letter of the text, which picks out the run of the Persian word.
        var persian = line.Runs.Single(r => r.RightToLeft && r.Clusters.Contains(0));
        var split = TextRasterizer.Padding + (int)persian.X;
        var left = InkColumns(bitmap, 0, split);
        var right = InkColumns(bitmap, split, bitmap.Width);
        Assert.True(left.Max > 0 && right.Max > 0, "both halves hold ink");
        Assert.True(line.Runs.Where(r => !r.RightToLeft).All(r => r.X < persian.X));
    }

    static int Ink(TextBitmap b, int fromX, int toX)
    {
        var n = 0;
        for (var x = fromX; x < toX; x++)
            for (var y = 0; y < b.Height; y++)
                if (b.AlphaAt(x, y) > 128) n++;
        return n;
    }

    [Fact]
    public void Very_long_text_is_cut_at_the_largest_picture_size_keeping_its_start()
    {
        const string start = "آغاز گفتگو ";
        var block = fonts.Layout.Build(start + string.Concat(Enumerable.Repeat("سلام دنیا ", 400)), new TextStyle(40));
        // Guards the premise: a narrower block would not be cut at all.
        Assert.True(block.Width > TextRasterizer.MaxSide);
        var cut = TextRasterizer.Render(block, TextColor.White);
        Assert.Equal(TextRasterizer.MaxSide, cut.Width);
        // The right end of the cut picture shows the start of the Persian line, as a short picture of it does.
        var head = TextRasterizer.Render(fonts.Layout.Build(start + "سلام دنیا", new TextStyle(40)), TextColor.White);
        // Ink is counted over the last 150 columns, not matched pixel by pixel, so small shifts in
        // placement pass: 1000 expected allows 900 to 1100.
        var expected = Ink(head, head.Width - 150, head.Width);
        var seen = Ink(cut, cut.Width - 150, cut.Width);
        Assert.InRange(seen, expected * 0.9, expected * 1.1);
    }

    [Fact]
    public void Wrapped_text_gets_one_line_height_per_line()
    {
        var one = TextRasterizer.Render(fonts.Layout.Build("یک", new TextStyle(30)), TextColor.White);
        var two = TextRasterizer.Render(fonts.Layout.Build("یک\nدو", new TextStyle(30)), TextColor.White);
        // At size 30 the second line must add between 30 and 66 pixels.
        Assert.InRange(two.Height - one.Height, 30, 30 * 2.2);
    }
}
