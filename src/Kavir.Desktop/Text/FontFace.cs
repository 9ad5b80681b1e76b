using System.Text;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Kavir.Desktop.Text;

/// <summary>One font file opened twice: by HarfBuzz for shaping and by Skia for drawing.</summary>
public sealed class FontFace : IDisposable
{
    readonly HB.Blob blob;
    readonly HB.Face face;
    internal readonly HB.Font Font;
    public SKTypeface Typeface { get; }
    public string Path { get; }
    public int UnitsPerEm { get; }
    /// <summary>Above the baseline, in font units (positive).</summary>
    public float Ascender { get; }
    /// <summary>Below the baseline, in font units (positive).</summary>
    public float Descender { get; }
    public float LineGap { get; }

    public FontFace(string path)
    {
        Path = path;
        blob = HB.Blob.FromFile(path);
        face = new HB.Face(blob, 0);
        UnitsPerEm = face.UnitsPerEm > 0 ? face.UnitsPerEm : 1000;
        Font = new HB.Font(face);
        Font.SetScale(UnitsPerEm, UnitsPerEm);
        if (Font.TryGetHorizontalFontExtents(out var extents))
        {
            Ascender = extents.Ascender;
            Descender = -extents.Descender;
            LineGap = extents.LineGap;
        }
        else
        {
            Ascender = UnitsPerEm * 0.9f;
            Descender = UnitsPerEm * 0.3f;
        }
        Typeface = SKTypeface.FromFile(path)
            ?? throw new FontNotFoundException($"The font file cannot be read: {path}");
    }

    public bool HasGlyph(int codepoint) => Font.TryGetGlyph(codepoint, out var g) && g != 0;

    /// <summary>The glyph's name in the font (for logs and tests), or its number.</summary>
    public string GlyphName(uint glyph) => Font.TryGetGlyphName(glyph, out var name) && name.Length > 0 ? name : glyph.ToString();

    public void Dispose()
    {
        Typeface.Dispose();
        Font.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}

/// <summary>The faces text is drawn with: Persian letters from the first, Latin letters from the second when it has them.</summary>
public sealed class TextFonts : IDisposable
{
    public FontFace Persian { get; }
    public FontFace? Latin { get; }
    public string Id { get; }

    readonly List<FontFace> symbols = [];
    readonly Func<int, string?>? findFontFor;
    readonly Dictionary<int, FontFace?> foundFor = new();
    const int MaxLookups = 64;

    /// <param name="files">The fonts to open.</param>
    /// <param name="findFontFor">Finds a font file for a character none of the fonts has (fontconfig), or null.</param>
    public TextFonts(FontFiles files, Func<int, string?>? findFontFor = null)
    {
        Persian = new FontFace(files.Persian);
        Latin = files.Latin is null ? null : new FontFace(files.Latin);
        foreach (var file in files.Symbols)
        {
            try { symbols.Add(new FontFace(file)); }
            catch (FontNotFoundException) { /* an unreadable symbol font is skipped */ }
        }
        this.findFontFor = findFontFor;
        Id = files.Id;
    }

    /// <summary>Opens the fonts found on this machine (see <see cref="FontFinder"/>), asking fontconfig for rare characters.</summary>
    public static TextFonts FromMachine(string? setting = null) => new(FontFinder.Find(setting), FontFinder.FontconfigFileFor);

    /// <summary>The first face that has a glyph for the character: Persian, Latin, the symbol fonts, then one found for it.</summary>
    internal FontFace? FaceWith(int codepoint)
    {
        if (Persian.HasGlyph(codepoint)) return Persian;
        if (Latin is not null && Latin.HasGlyph(codepoint)) return Latin;
        foreach (var face in symbols) if (face.HasGlyph(codepoint)) return face;
        if (findFontFor is null || char.IsWhiteSpace((char)Math.Min(codepoint, 0xFFFF)) || char.IsControl((char)Math.Min(codepoint, 0xFFFF))) return null;
        if (foundFor.TryGetValue(codepoint, out var known)) return known;
        if (foundFor.Count >= MaxLookups) return null;
        FontFace? found = null;
        if (findFontFor(codepoint) is { } file)
        {
            found = symbols.FirstOrDefault(f => f.Path == file);
            if (found is null && file != Persian.Path && file != Latin?.Path)
            {
                try { found = new FontFace(file); symbols.Add(found); }
                catch (FontNotFoundException) { found = null; }
            }
        }
        foundFor[codepoint] = found;
        return found;
    }

    /// <summary>Ascender and descender of the line box in font-size units (1 = the font size).</summary>
    public (float Ascent, float Descent, float Gap) LineMetrics()
    {
        float a = Persian.Ascender / Persian.UnitsPerEm, d = Persian.Descender / Persian.UnitsPerEm, g = Persian.LineGap / Persian.UnitsPerEm;
        if (Latin is not null)
        {
            a = Math.Max(a, Latin.Ascender / Latin.UnitsPerEm);
            d = Math.Max(d, Latin.Descender / Latin.UnitsPerEm);
            g = Math.Max(g, Latin.LineGap / Latin.UnitsPerEm);
        }
        return (a, d, g);
    }

    internal static bool IsArabicScript(int cp) =>
        cp is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF
            or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or 0x200C or 0x200D;

    /// <summary>
    /// Which face draws each character of a stretch: Arabic-script letters the Persian face, other letters the Latin face
    /// when the Persian one lacks them; digits, spaces and punctuation follow their neighbours so a word stays in one face.
    /// Returns the face for each UTF-16 index (both halves of a surrogate pair get the same face).
    /// </summary>
    internal FontFace[] Assign(string text, int start, int length, bool latinFirst = false)
    {
        var faces = new FontFace?[length];
        if (Latin is null)
        {
            Array.Fill(faces, Persian);
            return WithFallbacks(text, start, faces!);
        }
        var decided = new bool[length];
        for (var i = 0; i < length;)
        {
            var (rune, n) = RuneAt(text, start + i, start + length);
            FontFace? pick = null;
            if (IsArabicScript(rune.Value)) pick = Persian;
            else if (Rune.IsLetter(rune)) pick = Persian.HasGlyph(rune.Value) && !Latin.HasGlyph(rune.Value) ? Persian : Latin.HasGlyph(rune.Value) ? Latin : Persian;
            for (var k = 0; k < n; k++) { faces[i + k] = pick; decided[i + k] = pick is not null; }
            i += n;
        }
        // Weak and neutral characters take the face of the letter before them, else the one after, else Persian;
        // a face that lacks the glyph gives way to the other.
        FontFace? previous = null;
        for (var i = 0; i < length; i++)
        {
            if (decided[i]) { previous = faces[i]; continue; }
            var next = default(FontFace);
            for (var j = i + 1; j < length && next is null; j++) if (decided[j]) next = faces[j];
            var want = latinFirst ? Latin : previous ?? next ?? Persian;
            var cp = char.IsLowSurrogate(text[start + i]) && i > 0 ? RuneAt(text, start + i - 1, start + length).Rune.Value
                : RuneAt(text, start + i, start + length).Rune.Value;
            if (!want.HasGlyph(cp))
            {
                var other = want == Persian ? Latin : Persian;
                if (other.HasGlyph(cp)) want = other;
            }
            faces[i] = want;
        }
        return WithFallbacks(text, start, faces!);
    }

    /// <summary>Characters their face lacks go to a face that has them (symbols, rare letters).</summary>
    FontFace[] WithFallbacks(string text, int start, FontFace[] faces)
    {
        for (var i = 0; i < faces.Length;)
        {
            var (rune, n) = RuneAt(text, start + i, start + faces.Length);
            if (!faces[i].HasGlyph(rune.Value) && !IsJoinControl(rune.Value) && FaceWith(rune.Value) is { } other)
                for (var k = 0; k < n; k++) faces[i + k] = other;
            i += n;
        }
        return faces;
    }

    /// <summary>The character at an index and its length in UTF-16 units; a broken surrogate reads as U+FFFD.</summary>
    static (Rune Rune, int Length) RuneAt(string text, int index, int end)
    {
        Rune.DecodeFromUtf16(text.AsSpan(index, end - index), out var rune, out var used);
        return (rune, Math.Max(1, used));
    }

    static bool IsJoinControl(int cp) => cp is 0x200C or 0x200D or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);

    /// <summary>The symbol fonts opened so far (for tests and logs).</summary>
    public IReadOnlyList<FontFace> SymbolFaces => symbols;

    public void Dispose()
    {
        Persian.Dispose();
        Latin?.Dispose();
        foreach (var f in symbols) f.Dispose();
    }
}
