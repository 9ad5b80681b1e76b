using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>
/// Paints the opponent portraits: shapes given as signed distances in picture fractions (0..1, y down), edges
/// smoothed over about one pixel, painted one over the other.
/// </summary>
internal sealed class OpponentsPainter
{
    private readonly Color[] pixels;

    public OpponentsPainter(int size)
    {
        Size = size;
        pixels = new Color[size * size];
    }

    public int Size { get; }

    /// <summary>Paints where the distance is below zero, with a colour that may vary over the picture.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Color> color, float opacity = 1f)
    {
        var px = 1f / Size;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var u = (x + 0.5f) * px;
                var v = (y + 0.5f) * px;
                var d = distance(u, v);
                var cover = Math.Clamp(0.5f - d / px, 0f, 1f) * opacity;
                if (cover <= 0) continue;
                var c = color(u, v);
                var i = y * Size + x;
                var a = c.A * cover;
                var under = pixels[i];
                pixels[i] = new Color(c.R * a + under.R * (1 - a), c.G * a + under.G * (1 - a), c.B * a + under.B * (1 - a),
                    a + under.A * (1 - a));
            }
    }

    public void Fill(Func<float, float, float> distance, Color color, float opacity = 1f) =>
        Fill(distance, (_, _) => color, opacity);

    /// <summary>An ellipse around (cx, cy) with half-axes rx, ry (an approximate distance).</summary>
    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var nx = (x - cx) / rx;
        var ny = (y - cy) / ry;
        var k = MathF.Sqrt(nx * nx + ny * ny);
        return (k - 1) * MathF.Min(rx, ry);
    };

    /// <summary>A box around (cx, cy) with half-sizes hx, hy and rounded corners.</summary>
    public static Func<float, float, float> Box(float cx, float cy, float hx, float hy, float radius = 0) => (x, y) =>
    {
        var qx = MathF.Abs(x - cx) - hx + radius;
        var qy = MathF.Abs(y - cy) - hy + radius;
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    public Picture ToPicture(string name)
    {
        var p = new Picture(Size, Size, name);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++) p.SetPixel(x, y, pixels[y * Size + x]);
        p.MarkChanged();
        return p;
    }
}
