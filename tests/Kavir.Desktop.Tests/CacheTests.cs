/*
 * Exercises the text image cache with plain strings as the images, so no drawing is needed. The
 * Counting helper hands the cache its build and release callbacks and logs each call in order,
 * which lets the tests see what was built, what was evicted and in which order.
 */
using Kavir.Desktop.Text;

namespace Kavir.Desktop.Tests;

public class CacheTests
{
    static TextKey Key(string text, byte red = 255) => new(text, "font", new TextStyle(24), new TextColor(red, 255, 255));

    sealed class Counting
    {
        public readonly List<string> Built = [];
        public readonly List<string> Released = [];
        /// <summary>
        /// Each image claims a fixed size whatever its text, and the byte limit is off by default,
        /// so only the entry count can evict unless a test sets bytes.
        /// </summary>
        public TextImageCache<string> Cache(int entries, long bytes = long.MaxValue, long each = 100) =>
            new(k => { Built.Add(k.Text); return (k.Text, each); }, Released.Add, entries, bytes);
    }

    [Fact]
    public void Repeated_keys_are_hits_and_build_once()
    {
        var c = new Counting();
        var cache = c.Cache(10);
        cache.Get(Key("a")); cache.Get(Key("a")); cache.Get(Key("b")); cache.Get(Key("a"));
        Assert.Equal(["a", "b"], c.Built);
        // Four lookups build "a" and "b" once each: 2 misses and 2 hits, hence a rate of 0.5.
        Assert.Equal((2, 2), (cache.Hits, cache.Misses));
        Assert.Equal(0.5, cache.HitRate);
    }

    [Fact]
    public void Colour_size_and_font_are_part_of_the_key()
    {
        var c = new Counting();
        var cache = c.Cache(10);
        // Each later key differs from this one in a single part, so a part left out of key
        // equality would show up as a hit and fewer than 4 misses.
        cache.Get(Key("a"));
        cache.Get(Key("a", red: 10));
        cache.Get(Key("a") with { Style = new TextStyle(30) });
        cache.Get(Key("a") with { FontId = "other" });
        Assert.Equal(4, cache.Misses);
    }

    [Fact]
    public void Least_recently_used_entry_is_released_first()
    {
        var c = new Counting();
        var cache = c.Cache(2);
        cache.Get(Key("a")); cache.Get(Key("b"));
        cache.Get(Key("a")); // a is now newer than b
        cache.Get(Key("c"));
        Assert.Equal(["b"], c.Released);
        Assert.True(cache.Contains(Key("a")) && cache.Contains(Key("c")) && !cache.Contains(Key("b")));
        Assert.Equal(1, cache.Evictions);
    }

    [Fact]
    public void Byte_limit_evicts_but_keeps_the_newest_entry()
    {
        var c = new Counting();
        var cache = c.Cache(100, bytes: 250, each: 100);
        // The third entry brings the total to 300, over the limit of 250, so "a" goes and 200
        // remain.
        cache.Get(Key("a")); cache.Get(Key("b")); cache.Get(Key("c"));
        Assert.Equal(["a"], c.Released);
        Assert.Equal(200, cache.Bytes);
        // One image of 1000 bytes exceeds the limit alone, yet it stays, since the caller has just
        // been handed it.
        var big = new TextImageCache<string>(k => (k.Text, 1000), c.Released.Add, 100, 250);
        Assert.Equal("huge", big.Get(Key("huge")));
        Assert.Equal(1, big.Count);
    }

    [Fact]
    public void Clearing_releases_everything()
    {
        var c = new Counting();
        var cache = c.Cache(10);
        cache.Get(Key("a")); cache.Get(Key("b"));
        cache.Dispose();
        // Disposal releases from the most recently used entry back to the oldest.
        Assert.Equal(["b", "a"], c.Released);
        Assert.Equal((0, 0L), (cache.Count, cache.Bytes));
    }
}
