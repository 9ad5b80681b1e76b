/*
 * Fits slopes to the keys once, in the constructor, so that a lookup only finds its segment and
 * blends two heights and two slopes.
 */
namespace Kavir.Game.Content;

/// <summary>A smooth curve through key points (x ascending) that never overshoots between them (monotone cubic).</summary>
public sealed class Curve
{
    private readonly float[] xs, ys, ms;

    public Curve(params (float X, float Y)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.");
        xs = keys.Select(k => k.X).ToArray();
        ys = keys.Select(k => k.Y).ToArray();
        var n = xs.Length;
        ms = new float[n];
        if (n == 1) return;
        var d = new float[n - 1];
        for (var i = 0; i < n - 1; i++) d[i] = (ys[i + 1] - ys[i]) / MathF.Max(1e-6f, xs[i + 1] - xs[i]);
        ms[0] = d[0];
        ms[n - 1] = d[n - 2];
        // Where the slope changes sign the key is a peak or a dip, so a flat tangent keeps the
        // curve from passing it.
        for (var i = 1; i < n - 1; i++) ms[i] = d[i - 1] * d[i] <= 0 ? 0 : (d[i - 1] + d[i]) / 2;
        for (var i = 0; i < n - 1; i++)
        {
            if (d[i] == 0) { ms[i] = 0; ms[i + 1] = 0; continue; }
            float a = ms[i] / d[i], b = ms[i + 1] / d[i], s = a * a + b * b;
            // Slopes too steep for their segment are scaled back together: ratios of 4 and 3 give
            // t = 0.6, so they become 2.4 and 1.8.
            if (s > 9) { var t = 3 / MathF.Sqrt(s); ms[i] = t * a * d[i]; ms[i + 1] = t * b * d[i]; }
        }
    }

    public float this[float x] => At(x);

    public float At(float x)
    {
        var n = xs.Length;
        // Outside the keys the curve holds its end values.
        if (n == 1 || x <= xs[0]) return ys[0];
        if (x >= xs[n - 1]) return ys[n - 1];
        var i = 0;
        while (x > xs[i + 1]) i++;
        var h = xs[i + 1] - xs[i];
        var t = (x - xs[i]) / h;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * ys[i] + (t3 - 2 * t2 + t) * h * ms[i] + (-2 * t3 + 3 * t2) * ys[i + 1] + (t3 - t2) * h * ms[i + 1];
    }
}
