using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Kavir.Desktop.Text;

/// <summary>Glyphs of one face in one direction, placed on a line; x from the line's left edge, y below the baseline.</summary>
public sealed class PlacedRun
{
    public required FontFace Face { get; init; }
    public required ushort[] Glyphs { get; init; }
    public required SKPoint[] Positions { get; init; }
    /// <summary>Index into the line's text of the character each glyph came from.</summary>
    public required int[] Clusters { get; init; }
    public required bool RightToLeft { get; init; }
    /// <summary>Left edge of the run on the line and its advance width, in pixels.</summary>
    public required float X { get; init; }
    public required float Width { get; init; }
}

/// <summary>One line shaped for drawing: its runs in visual order, left to right.</summary>
public sealed class ShapedLine
{
    public required string Text { get; init; }
    public required float Size { get; init; }
    public required byte ParagraphLevel { get; init; }
    public required IReadOnlyList<PlacedRun> Runs { get; init; }
    public required float Width { get; init; }
    public bool RightToLeft => (ParagraphLevel & 1) == 1;

    /// <summary>The line's characters in the order they are drawn, left to right, one entry per glyph cluster.</summary>
    public IEnumerable<int> VisualClusters()
    {
        foreach (var run in Runs)
        {
            var last = -1;
            foreach (var c in run.Clusters)
            {
                if (c == last) continue;
                last = c;
                yield return c;
            }
        }
    }
}

/// <summary>
/// Shapes one line: the bidi algorithm splits it into direction runs, each run is cut where the face changes,
/// and HarfBuzz shapes every piece in its direction with the Persian language, so letters join and read right to left.
/// </summary>
public sealed class TextShaper(TextFonts fonts)
{
    static readonly HB.Language Persian = new("fa");
    public TextFonts Fonts { get; } = fonts;

    /// <summary>Shapes a line that holds no line break, at a font size in pixels.</summary>
    /// <param name="latinFirst">The label asks for the Latin font: digits, marks and spaces take the Latin face too.</param>
    public ShapedLine Shape(string line, float size, byte paragraphLevel, bool latinFirst = false)
    {
        var runs = new List<PlacedRun>();
        var x = 0f;
        foreach (var bidiRun in Bidi.VisualRuns(line, paragraphLevel))
        {
            var faces = Fonts.Assign(line, bidiRun.Start, bidiRun.Length, latinFirst);
            var pieces = new List<(int Start, int Length, FontFace Face)>();
            for (var i = 0; i < bidiRun.Length;)
            {
                var j = i + 1;
                while (j < bidiRun.Length && faces[j] == faces[i]) j++;
                pieces.Add((bidiRun.Start + i, j - i, faces[i]));
                i = j;
            }
            if (bidiRun.RightToLeft) pieces.Reverse();
            foreach (var (start, length, face) in pieces)
            {
                var run = ShapePiece(line, start, length, face, size, bidiRun.RightToLeft, x);
                runs.Add(run);
                x += run.Width;
            }
        }
        return new ShapedLine { Text = line, Size = size, ParagraphLevel = paragraphLevel, Runs = runs, Width = x };
    }

    static PlacedRun ShapePiece(string text, int start, int length, FontFace face, float size, bool rtl, float x0)
    {
        using var buffer = new HB.Buffer();
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        buffer.Direction = rtl ? HB.Direction.RightToLeft : HB.Direction.LeftToRight;
        buffer.Language = Persian;
        buffer.ClusterLevel = HB.ClusterLevel.MonotoneCharacters;
        face.Font.Shape(buffer);

        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        var scale = size / face.UnitsPerEm;
        var glyphs = new ushort[infos.Length];
        var points = new SKPoint[infos.Length];
        var clusters = new int[infos.Length];
        var pen = 0f;
        for (var i = 0; i < infos.Length; i++)
        {
            glyphs[i] = (ushort)infos[i].Codepoint;
            clusters[i] = (int)infos[i].Cluster;
            points[i] = new SKPoint(x0 + pen + positions[i].XOffset * scale, -positions[i].YOffset * scale);
            pen += positions[i].XAdvance * scale;
        }
        return new PlacedRun { Face = face, Glyphs = glyphs, Positions = points, Clusters = clusters, RightToLeft = rtl, X = x0, Width = pen };
    }
}
