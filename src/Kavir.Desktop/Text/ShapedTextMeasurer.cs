using Kavir.Engine.Services;

namespace Kavir.Desktop.Text;

/// <summary>The UI's text measuring with the same shaping that draws the text, so preferred widths match the pixels.</summary>
public sealed class ShapedTextMeasurer(TextLayout layout, int capacity = 2048) : ITextMeasurer
{
    readonly Dictionary<(string, float), (float, float)> cache = new();
    readonly Queue<(string, float)> insertion = new();

    public (float Width, float Height) Measure(string text, float fontSize)
    {
        var key = (text, fontSize);
        if (cache.TryGetValue(key, out var size)) return size;
        var block = layout.Build(text, new TextStyle(fontSize));
        size = (block.Width, block.Height);
        if (cache.Count >= capacity) cache.Remove(insertion.Dequeue());
        cache[key] = size;
        insertion.Enqueue(key);
        return size;
    }
}
