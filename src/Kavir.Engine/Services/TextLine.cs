namespace Kavir.Engine.Services;

/// <summary>A glyph cluster of a drawn line: the characters from <see cref="Start"/> up to the next cluster's start,
/// drawn between <see cref="Left"/> and <see cref="Right"/> (layout units from the line's left edge), in a right-to-left
/// run or not.</summary>
public readonly record struct TextCluster(int Start, float Left, float Right, bool RightToLeft);

/// <summary>
/// One line of text as it is drawn: its width, its paragraph direction and where each of its clusters sits. An input
/// field puts its caret on these edges, so a click or an arrow key lands where the caret is drawn.
/// </summary>
public sealed class TextLine
{
    readonly TextCluster[] clusters;

    /// <param name="clusters">The clusters; any order (they are kept by their start).</param>
    public TextLine(float width, bool rightToLeft, IEnumerable<TextCluster> clusters)
    {
        Width = width;
        RightToLeft = rightToLeft;
        this.clusters = clusters.OrderBy(c => c.Start).ToArray();
    }

    public float Width { get; }
    /// <summary>The paragraph reads right to left (its first strong letter is, or it has none).</summary>
    public bool RightToLeft { get; }
    /// <summary>The clusters by their first character, in the order of the text.</summary>
    public IReadOnlyList<TextCluster> Clusters => clusters;

    /// <summary>The cluster that draws the character at a logical index, or null when the line has none there.</summary>
    public TextCluster? ClusterAt(int index)
    {
        int lo = 0, hi = clusters.Length - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (clusters[mid].Start <= index) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found < 0 ? null : clusters[found];
    }
}
