namespace Kavir.Desktop.Text;

/// <summary>Where lines sit inside their block: the start of a right-to-left paragraph is its right edge.</summary>
public enum TextAlign { Start, Center, End, Left, Right }

/// <summary>What a text image is made from: the text and how it is laid out.</summary>
public readonly record struct TextStyle(float Size, float MaxWidth = 0, TextAlign Align = TextAlign.Start,
    ParagraphDirection Direction = ParagraphDirection.Auto, bool Bold = false, bool LatinFirst = false);

/// <summary>Text laid out in lines, each shaped; sizes in pixels.</summary>
public sealed class TextBlock
{
    public required IReadOnlyList<ShapedLine> Lines { get; init; }
    public required float Width { get; init; }
    public required float LineHeight { get; init; }
    public required float Ascent { get; init; }
    public required TextAlign Align { get; init; }
    /// <summary>Drawn with thickened strokes (the fonts found have one weight).</summary>
    public bool Bold { get; init; }
    public float Height => Lines.Count == 0 ? LineHeight : Lines.Count * LineHeight;

    /// <summary>Left edge of a line inside the block.</summary>
    public float LineX(ShapedLine line)
    {
        var free = Width - line.Width;
        return Align switch
        {
            TextAlign.Left => 0,
            TextAlign.Right => free,
            TextAlign.Center => free / 2,
            TextAlign.Start => line.RightToLeft ? free : 0,
            TextAlign.End => line.RightToLeft ? 0 : free,
            _ => 0,
        };
    }
}

/// <summary>
/// Breaks text into lines that fit a width, in logical order (the first words of a sentence on the first line),
/// then shapes each line on its own so every line reads in bidi order.
/// </summary>
public sealed class TextLayout(TextShaper shaper)
{
    public TextShaper Shaper { get; } = shaper;

    public TextBlock Build(string text, TextStyle style)
    {
        var (ascent, descent, gap) = Shaper.Fonts.LineMetrics();
        var lines = new List<ShapedLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var level = Bidi.ResolveLevel(paragraph, style.Direction);
            foreach (var piece in Wrap(paragraph, style.Size, style.MaxWidth, level))
                lines.Add(Shaper.Shape(piece, style.Size, level, style.LatinFirst));
        }
        var width = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        return new TextBlock
        {
            Lines = lines,
            Width = width,
            LineHeight = (ascent + descent + gap) * style.Size,
            Ascent = (ascent + gap / 2) * style.Size,
            Align = style.Align,
            Bold = style.Bold,
        };
    }

    /// <summary>Width of one line of text, shaped (no wrapping).</summary>
    public float MeasureLine(string text, float size) =>
        Shaper.Shape(text, size, Bidi.ResolveLevel(text, ParagraphDirection.Auto)).Width;

    /// <summary>The logical pieces of a paragraph that each fit in <paramref name="maxWidth"/> (0 = no limit).</summary>
    public IReadOnlyList<string> Wrap(string paragraph, float size, float maxWidth, byte level)
    {
        if (maxWidth <= 0 || paragraph.Length == 0) return [paragraph];
        float Width(string s) => Shaper.Shape(s, size, level).Width;
        if (Width(paragraph) <= maxWidth) return [paragraph];

        var result = new List<string>();
        var words = SplitWords(paragraph);
        var current = "";
        foreach (var word in words)
        {
            var candidate = current + word;
            if (current.Length > 0 && Width(candidate.TrimEnd()) > maxWidth)
            {
                result.Add(current.TrimEnd());
                candidate = word;
            }
            current = candidate;
            // A word wider than the whole width is cut between characters.
            while (current.TrimEnd().Length > 1 && Width(current.TrimEnd()) > maxWidth)
            {
                var cut = FitPrefix(current.TrimEnd(), maxWidth, Width);
                result.Add(current[..cut]);
                current = current[cut..];
            }
        }
        if (current.Length > 0 || result.Count == 0) result.Add(current.TrimEnd());
        return result;
    }

    /// <summary>Words with the spaces that follow them, in logical order.</summary>
    static List<string> SplitWords(string text)
    {
        var words = new List<string>();
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsWhiteSpace(text[i])) continue;
            var end = i;
            while (end + 1 < text.Length && char.IsWhiteSpace(text[end + 1])) end++;
            words.Add(text[start..(end + 1)]);
            start = end + 1;
            i = end;
        }
        if (start < text.Length) words.Add(text[start..]);
        return words;
    }

    /// <summary>The longest prefix (at least one character, never splitting a surrogate pair) that fits.</summary>
    static int FitPrefix(string word, float maxWidth, Func<string, float> width)
    {
        var indexes = System.Globalization.StringInfo.ParseCombiningCharacters(word);
        var best = indexes.Length > 1 ? indexes[1] : word.Length;
        for (var k = 2; k <= indexes.Length; k++)
        {
            var end = k < indexes.Length ? indexes[k] : word.Length;
            if (width(word[..end]) > maxWidth) break;
            best = end;
        }
        return best;
    }
}
