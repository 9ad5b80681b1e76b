using Kavir.Engine.Services;

namespace Kavir.Desktop.Text;

/// <summary>The UI's text measuring with the same shaping that draws the text, so preferred widths match the pixels
/// and an input field's caret goes where the line's clusters are drawn.</summary>
public sealed class ShapedTextMeasurer(TextLayout layout, int capacity = 2048) : ITextMeasurer
{
    sealed class Entry(TextBlock block)
    {
        public TextBlock Block { get; } = block;
        public TextLine? Line;
    }

    readonly Dictionary<(string, float), Entry> cache = new();
    readonly Queue<(string, float)> insertion = new();

    public (float Width, float Height) Measure(string text, float fontSize)
    {
        var block = Get(text, fontSize).Block;
        return (block.Width, block.Height);
    }

    public TextLine Line(string text, float fontSize)
    {
        var entry = Get(text, fontSize);
        // A text with a line break is not one line: its clusters are estimated.
        return entry.Line ??= entry.Block.Lines.Count == 1
            ? CaretGeometry.Line(entry.Block.Lines[0])
            : Kavir.Engine.UI.TextBidi.EstimateLine(text, fontSize, this);
    }

    Entry Get(string text, float fontSize)
    {
        var key = (text, fontSize);
        if (cache.TryGetValue(key, out var entry)) return entry;
        entry = new Entry(layout.Build(text, new TextStyle(fontSize)));
        if (cache.Count >= capacity) cache.Remove(insertion.Dequeue());
        cache[key] = entry;
        insertion.Enqueue(key);
        return entry;
    }
}
