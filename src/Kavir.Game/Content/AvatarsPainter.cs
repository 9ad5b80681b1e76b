using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>
/// Paints smooth shapes into a square picture: each shape is a signed distance (negative inside, in pixels),
/// its edge antialiased over one pixel, laid over what is there with its colour's alpha.
/// </summary>
internal sealed class AvatarsPainter
{
    private readonly float[] r, g, b, a;

    public AvatarsPainter(int size)
    {
        Size = size;
        r = new float[size * size]; g = new float[size * size]; b = new float[size * size]; a = new float[size * size];
    }

    public int Size { get; }

    /// <summary>A position given as a fraction of the picture's side, in pixels.</summary>
    public float U(float fraction) => fraction * Size;

    /// <summary>Paints a shape with a colour that may vary over the picture (coordinates as fractions 0..1).
    /// The distances never overstate how far a point is from the shape, so blocks of pixels whose centre is
    /// farther than the block's half diagonal are skipped whole.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Color> color, float opacity = 1f)
    {
        const int block = 8;
        var reach = block * 0.7072f + 0.5f;
        for (var by = 0; by < Size; by += block)
            for (var bx = 0; bx < Size; bx += block)
            {
                if (distance(bx + block / 2f, by + block / 2f) > reach) continue;
                for (var y = by; y < Math.Min(Size, by + block); y++)
                    for (var x = bx; x < Math.Min(Size, bx + block); x++)
                    {
                        var px = x + 0.5f; var py = y + 0.5f;
                        var d = distance(px, py);
                        if (d >= 0.5f) continue;
                        var cover = Math.Clamp(0.5f - d, 0f, 1f) * opacity;
                        var c = color(px / Size, py / Size);
                        Blend(y * Size + x, c, cover * c.A);
                    }
            }
    }

    public void Fill(Func<float, float, float> distance, Color color, float opacity = 1f) =>
        Fill(distance, (_, _) => color, opacity);

    public Picture ToPicture(string name)
    {
        var pic = new Picture(Size, Size, name);
        for (var i = 0; i < r.Length; i++)
        {
            var o = i * 4;
            pic.Pixels[o] = ToByte(r[i]); pic.Pixels[o + 1] = ToByte(g[i]); pic.Pixels[o + 2] = ToByte(b[i]); pic.Pixels[o + 3] = ToByte(a[i]);
        }
        pic.MarkChanged();
        return pic;
    }

    private void Blend(int i, Color c, float alpha)
    {
        if (alpha <= 0) return;
        var under = a[i] * (1 - alpha);
        var outA = alpha + under;
        r[i] = (c.R * alpha + r[i] * under) / outA;
        g[i] = (c.G * alpha + g[i] * under) / outA;
        b[i] = (c.B * alpha + b[i] * under) / outA;
        a[i] = outA;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- shapes, in pixels ---------------------------------------------------------------------------------

    public Func<float, float, float> Circle(float cx, float cy, float radius)
    {
        float x0 = U(cx), y0 = U(cy), rr = U(radius);
        return (x, y) => MathF.Sqrt((x - x0) * (x - x0) + (y - y0) * (y - y0)) - rr;
    }

    public Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry)
    {
        float x0 = U(cx), y0 = U(cy), ax = U(rx), ay = U(ry), m = Math.Min(ax, ay);
        return (x, y) =>
        {
            var dx = (x - x0) / ax; var dy = (y - y0) / ay;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * m;
        };
    }

    /// <summary>A rectangle centred on (cx, cy) with half sizes and rounded corners.</summary>
    public Func<float, float, float> Box(float cx, float cy, float hw, float hh, float round = 0)
    {
        float x0 = U(cx), y0 = U(cy), w = U(hw), h = U(hh), rr = U(round);
        return (x, y) =>
        {
            var qx = MathF.Abs(x - x0) - w + rr; var qy = MathF.Abs(y - y0) - h + rr;
            var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - rr;
        };
    }

    /// <summary>A thick line with round ends.</summary>
    public Func<float, float, float> Capsule(float ax, float ay, float bx, float by, float radius)
    {
        float x0 = U(ax), y0 = U(ay), x1 = U(bx), y1 = U(by), rr = U(radius);
        float dx = x1 - x0, dy = y1 - y0, len2 = Math.Max(1e-6f, dx * dx + dy * dy);
        return (x, y) =>
        {
            var t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f);
            var ex = x - x0 - dx * t; var ey = y - y0 - dy * t;
            return MathF.Sqrt(ex * ex + ey * ey) - rr;
        };
    }

    /// <summary>Everything below the line y = fraction (inside is below).</summary>
    public Func<float, float, float> Below(float fy)
    {
        var y0 = U(fy);
        return (_, y) => y0 - y;
    }

    public Func<float, float, float> Above(float fy)
    {
        var y0 = U(fy);
        return (_, y) => y - y0;
    }

    public Func<float, float, float> LeftOf(float fx)
    {
        var x0 = U(fx);
        return (x, _) => x - x0;
    }

    public Func<float, float, float> RightOf(float fx)
    {
        var x0 = U(fx);
        return (x, _) => x0 - x;
    }

    /// <summary>A ring: the outline of a circle with a thickness.</summary>
    public Func<float, float, float> Ring(float cx, float cy, float radius, float thickness)
    {
        var c = Circle(cx, cy, radius);
        var half = U(thickness) / 2;
        return (x, y) => MathF.Abs(c(x, y)) - half;
    }

    public static Func<float, float, float> And(Func<float, float, float> p, Func<float, float, float> q) =>
        (x, y) => MathF.Max(p(x, y), q(x, y));

    public static Func<float, float, float> Or(Func<float, float, float> p, Func<float, float, float> q) =>
        (x, y) => MathF.Min(p(x, y), q(x, y));

    public static Func<float, float, float> Minus(Func<float, float, float> p, Func<float, float, float> q) =>
        (x, y) => MathF.Max(p(x, y), -q(x, y));

    /// <summary>A vertical blend between two colours (top to bottom), over the given span of the picture.</summary>
    public static Func<float, float, Color> Vertical(Color top, Color bottom, float from = 0, float to = 1) =>
        (_, y) => Color.Lerp(top, bottom, (y - from) / Math.Max(1e-4f, to - from));
}
