namespace Kavir.Engine.UI;

/// <summary>
/// The bidirectional algorithm for one line of plain text (no explicit embeddings), as the caret of an input field
/// needs it: each character's embedding level and the visual order left to right. Persian and Arabic letters are
/// right to left, Latin letters left to right, digits (Latin and Persian) are numbers that keep their own order, and
/// spaces and punctuation take the direction of what surrounds them. A line with no strong letter reads right to
/// left, as the game's lines do.
/// </summary>
public static class TextBidi
{
    private enum K : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, WS, ON }

    private static K Classify(char c)
    {
        if (c is >= '0' and <= '9' || c is >= '\u06F0' and <= '\u06F9') return K.EN;
        if (c is >= '\u0660' and <= '\u0669' || c is '\u066B' or '\u066C') return K.AN;
        if (c is '+' or '-') return K.ES;
        if (c is '#' or '$' or '%' or '°' or '\u066A' || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.CurrencySymbol) return K.ET;
        if (c is ',' or '.' or '/' or ':' or '\u060C' or '\u00A0') return K.CS;
        if (c is >= '\u064B' and <= '\u065F' || c == '\u0670' || c is >= '\u06D6' and <= '\u06ED' && c != '\u06DD' && c != '\u06DE' && c != '\u06E5' && c != '\u06E6' && c != '\u06E9'
            || c is >= '\u0300' and <= '\u036F' || c == '\u200C' || c == '\u200D') return K.NSM;
        if (c is >= '\u0590' and <= '\u05FF' || c is >= '\uFB1D' and <= '\uFB4F' || c == '\u200F') return K.R;
        if (c is >= '\u0600' and <= '\u07BF' || c is >= '\u0860' and <= '\u08FF' || c is >= '\uFB50' and <= '\uFDFF' || c is >= '\uFE70' and <= '\uFEFF') return K.AL;
        if (char.IsWhiteSpace(c)) return K.WS;
        if (char.IsLetter(c) || c == '\u200E' || char.IsSurrogate(c)) return K.L;
        return K.ON;
    }

    private static bool Rtl(K k) => k is K.R or K.AL;

    /// <summary>The paragraph level of a line: 0 when its first strong letter is left to right, else 1.</summary>
    public static int ParagraphLevel(string text)
    {
        foreach (var c in text)
        {
            var k = Classify(c);
            if (k == K.L) return 0;
            if (Rtl(k)) return 1;
        }
        return 1;
    }

    /// <summary>The embedding level of every character of one line.</summary>
    public static byte[] Levels(string text) => Levels(text, ParagraphLevel(text));

    public static byte[] Levels(string text, int paragraphLevel)
    {
        var n = text.Length;
        var t = new K[n];
        for (var i = 0; i < n; i++) t[i] = Classify(text[i]);
        var e = paragraphLevel % 2 == 0 ? K.L : K.R;

        // W1: a mark takes the type of what it sits on.
        for (var i = 0; i < n; i++) if (t[i] == K.NSM) t[i] = i == 0 ? e : t[i - 1];
        // W2: European digits after an Arabic letter are Arabic numbers; W3: Arabic letters are right to left.
        var lastStrong = e;
        for (var i = 0; i < n; i++)
        {
            if (t[i] is K.L or K.R or K.AL) lastStrong = t[i];
            else if (t[i] == K.EN && lastStrong == K.AL) t[i] = K.AN;
        }
        for (var i = 0; i < n; i++) if (t[i] == K.AL) t[i] = K.R;
        // W4: one separator between two numbers of a kind joins them.
        for (var i = 1; i + 1 < n; i++)
        {
            if (t[i] == K.ES && t[i - 1] == K.EN && t[i + 1] == K.EN) t[i] = K.EN;
            else if (t[i] == K.CS && t[i - 1] == t[i + 1] && t[i - 1] is K.EN or K.AN) t[i] = t[i - 1];
        }
        // W5: terminators next to European numbers belong to them.
        for (var i = 0; i < n; i++)
        {
            if (t[i] != K.ET) continue;
            var j = i;
            while (j < n && t[j] == K.ET) j++;
            var joins = (i > 0 && t[i - 1] == K.EN) || (j < n && t[j] == K.EN);
            for (var k = i; k < j; k++) t[k] = joins ? K.EN : K.ON;
            i = j - 1;
        }
        // W6: what separators are left are neutral. W7: European numbers after a left-to-right letter are left to right.
        for (var i = 0; i < n; i++) if (t[i] is K.ES or K.ET or K.CS) t[i] = K.ON;
        lastStrong = e;
        for (var i = 0; i < n; i++)
        {
            if (t[i] is K.L or K.R) lastStrong = t[i];
            else if (t[i] == K.EN && lastStrong == K.L) t[i] = K.L;
        }
        // N1, N2: neutrals between two of one direction take it (numbers count as right to left); else the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (t[i] is not (K.ON or K.WS)) continue;
            var j = i;
            while (j < n && t[j] is K.ON or K.WS) j++;
            var before = i == 0 ? e : Dir(t[i - 1]);
            var after = j == n ? e : Dir(t[j]);
            var d = before == after ? before : e;
            for (var k = i; k < j; k++) t[k] = d;
            i = j - 1;
        }
        // I1, I2: levels.
        var levels = new byte[n];
        for (var i = 0; i < n; i++)
        {
            var lv = paragraphLevel;
            if (lv % 2 == 0) lv += t[i] == K.R ? 1 : t[i] is K.EN or K.AN ? 2 : 0;
            else lv += t[i] is K.L or K.EN or K.AN ? 1 : 0;
            levels[i] = (byte)lv;
        }
        // L1: blanks at the end of the line go back to the paragraph level.
        for (var i = n - 1; i >= 0 && char.IsWhiteSpace(text[i]); i--) levels[i] = (byte)paragraphLevel;
        return levels;
    }

    private static K Dir(K k) => k is K.L ? K.L : K.R;

    /// <summary>The logical index of each character in visual order, left to right.</summary>
    public static int[] VisualOrder(byte[] levels)
    {
        var n = levels.Length;
        var order = new int[n];
        for (var i = 0; i < n; i++) order[i] = i;
        if (n == 0) return order;
        int max = 0, minOdd = int.MaxValue;
        foreach (var l in levels)
        {
            max = Math.Max(max, l);
            if (l % 2 == 1) minOdd = Math.Min(minOdd, l);
        }
        // L2: from the highest level down to the lowest odd one, reverse every run at that level or above.
        for (var level = max; level >= minOdd && level > 0; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                var j = i;
                while (j < n && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        return order;
    }

    /// <summary>
    /// A line laid out without shaping: each whole character (a letter with its marks) is a cluster, measured on its
    /// own and scaled so that together they are as wide as the whole text measures, placed in the visual order.
    /// </summary>
    public static Services.TextLine EstimateLine(string text, float fontSize, Services.ITextMeasurer measure)
    {
        var rtl = ParagraphLevel(text) == 1;
        if (text.Length == 0) return new Services.TextLine(0, rtl, []);
        var levels = Levels(text);
        var order = VisualOrder(levels);
        var visualOf = new int[text.Length];
        for (var v = 0; v < order.Length; v++) visualOf[order[v]] = v;
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(text);
        int End(int u) => u + 1 < starts.Length ? starts[u + 1] : text.Length;
        var byRank = Enumerable.Range(0, starts.Length).OrderBy(u => visualOf[starts[u]]).ToArray();
        var widths = byRank.Select(u => measure.Measure(text[starts[u]..End(u)], fontSize).Width).ToArray();
        var total = measure.Measure(text, fontSize).Width;
        var sum = widths.Sum();
        var k = sum > 0 ? total / sum : 1f;
        var clusters = new Services.TextCluster[starts.Length];
        var x = 0f;
        for (var r = 0; r < byRank.Length; r++)
        {
            var u = byRank[r];
            var w = widths[r] * k;
            clusters[r] = new Services.TextCluster(starts[u], x, x + w, levels[starts[u]] % 2 == 1);
            x += w;
        }
        return new Services.TextLine(total, rtl, clusters);
    }
}
