namespace Kavir.Desktop.Text;

/// <summary>What a text image is built from: the text, the font, the size and layout, the colour and outline.</summary>
public readonly record struct TextKey(string Text, string FontId, TextStyle Style, TextColor Color, TextColor Outline = default);

/// <summary>
/// Built text images (textures on the desktop) kept by what they were built from, least recently used thrown out first
/// once the count or the pixel bytes pass their limits. Counts hits and misses so the hit rate can be read.
/// </summary>
public sealed class TextImageCache<TImage>(Func<TextKey, (TImage Image, long Bytes)> build, Action<TImage> release,
    int maxEntries = 512, long maxBytes = 64L * 1024 * 1024) : IDisposable
{
    sealed record Entry(TextKey Key, TImage Image, long Bytes);

    readonly Dictionary<TextKey, LinkedListNode<Entry>> map = new();
    readonly LinkedList<Entry> order = new(); // most recently used first

    public long Hits { get; private set; }
    public long Misses { get; private set; }
    public long Evictions { get; private set; }
    public int Count => map.Count;
    public long Bytes { get; private set; }
    public double HitRate => Hits + Misses == 0 ? 0 : (double)Hits / (Hits + Misses);

    public TImage Get(TextKey key)
    {
        if (map.TryGetValue(key, out var node))
        {
            Hits++;
            order.Remove(node);
            order.AddFirst(node);
            return node.Value.Image;
        }
        Misses++;
        var (image, bytes) = build(key);
        var entry = new Entry(key, image, bytes);
        map[key] = order.AddFirst(entry);
        Bytes += bytes;
        // The entry just built is never thrown out, even when it alone passes the byte limit.
        while (map.Count > 1 && (map.Count > maxEntries || Bytes > maxBytes)) EvictOldest();
        return image;
    }

    public bool Contains(TextKey key) => map.ContainsKey(key);

    public void ResetCounters() { Hits = 0; Misses = 0; Evictions = 0; }

    void EvictOldest()
    {
        var last = order.Last!;
        order.RemoveLast();
        map.Remove(last.Value.Key);
        Bytes -= last.Value.Bytes;
        Evictions++;
        release(last.Value.Image);
    }

    public void Clear()
    {
        foreach (var e in order) release(e.Image);
        order.Clear();
        map.Clear();
        Bytes = 0;
    }

    public void Dispose() => Clear();
}
