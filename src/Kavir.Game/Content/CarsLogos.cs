/*
 * Paints round car badges pixel by pixel and keeps them for reuse. A request first looks in a
 * dictionary keyed by catalogue index; on a miss the badge is drawn from that car's paint colour
 * and stored, so later callers share the same picture object.
 */
using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>The car logos, drawn in code: a badge in the car's paint with a speed chevron.</summary>
public static class CarsLogos
{
    private static readonly Dictionary<int, Picture> cache = new();

    public static Picture For(int index)
    {
        // The lock also covers drawing, so simultaneous requests for one index draw it once; an
        // index outside the catalogue throws before anything is stored.
        lock (cache)
        {
            if (cache.TryGetValue(index, out var p)) return p;
            return cache[index] = Draw(Cars.All[index].Shape.Paint, index, "CarLogo" + index);
        }
    }

    private static Picture Draw(Color paint, int index, string name)
    {
        const int n = 128;
        var pic = new Picture(n, n, name);
        var ring = new Color(0.95f, 0.95f, 0.97f);
        var dark = new Color(0.08f, 0.09f, 0.12f);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // The half-pixel shift measures from pixel centres, keeping the badge symmetric: x
                // = 0 gives -63.5 and x = 127 gives 63.5.
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                Color c;
                if (r > 62) c = Color.Clear;
                else if (r > 55) c = ring;
                else if (r > 51) c = dark;
                else
                {
                    // Chevrons, one per step up the catalogue (at least one), over the paint.
                    var chevrons = 1 + index / 3;
                    var u = dy * 0.9f + MathF.Abs(dx) * 0.9f;
                    // Splits u from -40 to 40 into 2 * chevrons + 1 equal bands and lights the odd
                    // ones: index 4 gives 2 chevrons, 5 bands, with 1 and 3 lit.
                    var band = (u + 40) / 80f * (chevrons * 2 + 1);
                    var inChevron = MathF.Abs(dx) < 34 && band > 0.5f && (int)band % 2 == 1 && (int)band < chevrons * 2 + 1;
                    var shade = 1 - dy / 200f;
                    c = inChevron ? ring : new Color(paint.R * shade, paint.G * shade, paint.B * shade);
                }
                pic.SetPixel(x, y, c);
            }
        pic.MarkChanged();
        return pic;
    }
}
