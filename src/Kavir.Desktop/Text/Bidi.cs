namespace Kavir.Desktop.Text;

/// <summary>A stretch of a line in one direction: logical start and length, its embedding level.</summary>
public readonly record struct BidiRun(int Start, int Length, byte Level)
{
    public bool RightToLeft => (Level & 1) == 1;
    public int End => Start + Length;
}

/// <summary>Base direction of a paragraph.</summary>
public enum ParagraphDirection
{
    /// <summary>From the first strong letter; right-to-left when there is none (the game is Persian).</summary>
    Auto,
    LeftToRight,
    RightToLeft,
}

/// <summary>The Unicode bidirectional algorithm through ICU: direction runs of one line in visual order.</summary>
public static class Bidi
{
    static readonly object InitLock = new();
    static bool initialised;

    static void EnsureIcu()
    {
        if (initialised) return;
        lock (InitLock)
        {
            if (initialised) return;
            Icu.Wrapper.Init();
            initialised = true;
        }
    }

    static byte ParaLevel(ParagraphDirection direction) => direction switch
    {
        ParagraphDirection.LeftToRight => 0,
        ParagraphDirection.RightToLeft => 1,
        _ => Icu.BiDi.DEFAULT_RTL,
    };

    /// <summary>The paragraph level the algorithm picks for a text (0 left-to-right, 1 right-to-left).</summary>
    public static byte ResolveLevel(string text, ParagraphDirection direction)
    {
        if (direction != ParagraphDirection.Auto) return ParaLevel(direction);
        if (text.Length == 0) return 1;
        EnsureIcu();
        using var bidi = new Icu.BiDi();
        bidi.SetPara(text, Icu.BiDi.DEFAULT_RTL, null);
        return bidi.GetParaLevel();
    }

    /// <summary>The direction runs of one line (no line breaks inside), in visual order from left to right.</summary>
    public static IReadOnlyList<BidiRun> VisualRuns(string line, byte paragraphLevel)
    {
        if (line.Length == 0) return [];
        EnsureIcu();
        using var bidi = new Icu.BiDi();
        bidi.SetPara(line, paragraphLevel, null);
        var levels = bidi.GetLevels().ToArray();
        var count = bidi.CountRuns();
        var runs = new List<BidiRun>(count);
        for (var i = 0; i < count; i++)
        {
            bidi.GetVisualRun(i, out var start, out var length);
            // A visual run may hold several levels of one direction (e.g. digits at level 2 inside level 2 Latin);
            // the run's level is that of its first character, which carries the direction the run is shaped in.
            runs.Add(new BidiRun(start, length, levels[start]));
        }
        return runs;
    }

    /// <summary>The embedding level of every character of a line (for tests and tools).</summary>
    public static byte[] Levels(string line, byte paragraphLevel)
    {
        if (line.Length == 0) return [];
        EnsureIcu();
        using var bidi = new Icu.BiDi();
        bidi.SetPara(line, paragraphLevel, null);
        return bidi.GetLevels().ToArray();
    }

    /// <summary>Logical index of each character in visual order, left to right.</summary>
    public static int[] VisualToLogical(string line, byte paragraphLevel)
    {
        if (line.Length == 0) return [];
        EnsureIcu();
        using var bidi = new Icu.BiDi();
        bidi.SetPara(line, paragraphLevel, null);
        return bidi.GetVisualMap().ToArray();
    }
}
