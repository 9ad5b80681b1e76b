namespace Kavir.Desktop.Text;

/// <summary>Where the characters of a shaped line are drawn: each character's left and right edge, in pixels from
/// the line's left edge, for the caret and the selection of an input field. A character inside a ligature or under
/// a mark shares its cluster's edges.</summary>
public static class CaretGeometry
{
    /// <summary>The span of every glyph cluster, keyed by the cluster's first character.</summary>
    public static SortedList<int, (float Left, float Right)> Clusters(ShapedLine line)
    {
        var spans = new SortedList<int, (float, float)>();
        foreach (var run in line.Runs)
        {
            for (var i = 0; i < run.Glyphs.Length; i++)
            {
                var left = run.Positions[i].X;
                var right = i + 1 < run.Glyphs.Length ? run.Positions[i + 1].X : run.X + run.Width;
                if (right < left) (left, right) = (right, left);
                var c = run.Clusters[i];
                spans[c] = spans.TryGetValue(c, out var s) ? (MathF.Min(s.Item1, left), MathF.Max(s.Item2, right)) : (left, right);
            }
        }
        return spans;
    }

    /// <summary>The line for the engine's text measuring: every cluster's span and the direction of the run that
    /// draws it, so an input field puts its caret where this line draws it.</summary>
    public static Kavir.Engine.Services.TextLine Line(ShapedLine line)
    {
        var rtl = new Dictionary<int, bool>();
        foreach (var run in line.Runs)
            foreach (var c in run.Clusters) rtl[c] = run.RightToLeft;
        return new Kavir.Engine.Services.TextLine(line.Width, line.RightToLeft,
            Clusters(line).Select(c => new Kavir.Engine.Services.TextCluster(c.Key, c.Value.Left, c.Value.Right, rtl[c.Key])));
    }

    /// <summary>The edges of the character at a logical index, or null when the line has none there.</summary>
    public static (float Left, float Right)? Span(SortedList<int, (float Left, float Right)> clusters, int index)
    {
        var keys = clusters.Keys;
        int lo = 0, hi = keys.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (keys[mid] <= index) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found < 0 ? null : clusters.Values[found];
    }
}
