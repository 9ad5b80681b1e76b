using System.Numerics;
using Kavir.Engine.UI;
using Raylib_cs;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="LineChart"/>: its grid, its axes and each series as a polyline with mitred joins and a
/// one-pixel feathered edge on both sides (the alpha falls to zero across it), so lines look smooth without
/// multisampling. Dashed series are drawn piece by piece.
/// </summary>
public static class LineChartDrawer
{
    const float Feather = 1.1f;

    public static void Draw(LineChart chart, float scale, float alpha)
    {
        var plot = chart.PlotRect;
        if (plot.Width <= 0 || plot.Height <= 0) return;
        var grid = Convert.Color(chart.GridColor, alpha);
        var axis = Convert.Color(chart.AxisColor, alpha);
        for (int i = 0; i <= Math.Max(1, chart.XDivisions); i++)
        {
            float x = plot.X + plot.Width * i / Math.Max(1, chart.XDivisions);
            Line(new[] { new Vector2(x, plot.Y), new Vector2(x, plot.Bottom) }, scale, 1.5f, grid);
        }
        for (int i = 0; i <= Math.Max(1, chart.YDivisions); i++)
        {
            float y = plot.Y + plot.Height * i / Math.Max(1, chart.YDivisions);
            Line(new[] { new Vector2(plot.X, y), new Vector2(plot.Right, y) }, scale, 1.5f, grid);
        }
        Line(new[] { new Vector2(plot.X, plot.Y), new Vector2(plot.X, plot.Bottom), new Vector2(plot.Right, plot.Bottom), new Vector2(plot.Right, plot.Y) },
            scale, 2.5f, axis);
        foreach (var series in chart.Series)
        {
            if (!series.Visible) continue;
            var c = Convert.Color(series.Color, alpha);
            foreach (var piece in chart.Pieces(series)) Line(piece, scale, series.Width, c);
        }
    }

    /// <summary>A polyline in canvas units, <paramref name="width"/> canvas units wide, drawn in window pixels.</summary>
    static void Line(IReadOnlyList<Vector2> canvasPoints, float scale, float width, Raylib_cs.Color color)
    {
        if (canvasPoints.Count < 2 || color.A == 0) return;
        var p = new Vector2[canvasPoints.Count];
        for (int i = 0; i < p.Length; i++) p[i] = canvasPoints[i] * scale;
        float half = MathF.Max(width * scale / 2 - Feather / 2, 0.15f);
        float outer = half + Feather;

        // Per vertex: the offset direction (the mitre of the two segments' normals, limited so sharp turns stay short).
        var offset = new Vector2[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            var nIn = i > 0 ? Normal(p[i - 1], p[i]) : Normal(p[i], p[i + 1]);
            var nOut = i < p.Length - 1 ? Normal(p[i], p[i + 1]) : nIn;
            var m = nIn + nOut;
            m = m.LengthSquared() < 1e-6f ? nOut : Vector2.Normalize(m);
            float cos = Vector2.Dot(m, nOut);
            offset[i] = m / MathF.Max(cos, 0.5f);
        }

        var clear = new Raylib_cs.Color(color.R, color.G, color.B, (byte)0);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < p.Length - 1; i++)
        {
            if (p[i] == p[i + 1]) continue;
            Rlgl.CheckRenderBatchLimit(18);
            Rlgl.Begin(DrawMode.Triangles);
            var (a, b) = (p[i], p[i + 1]);
            var (oa, ob) = (offset[i], offset[i + 1]);
            // Three bands across the line: feather, core, feather.
            Band(a - oa * outer, b - ob * outer, a - oa * half, b - ob * half, clear, color);
            Band(a - oa * half, b - ob * half, a + oa * half, b + ob * half, color, color);
            Band(a + oa * half, b + ob * half, a + oa * outer, b + ob * outer, color, clear);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-12f) return new Vector2(0, -1);
        d = Vector2.Normalize(d);
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>A quad from the edge a0-b0 (colour c0) to the edge a1-b1 (colour c1).</summary>
    static void Band(Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1, Raylib_cs.Color c0, Raylib_cs.Color c1)
    {
        Tri(a0, c0, b0, c0, b1, c1);
        Tri(a0, c0, b1, c1, a1, c1);
    }

    /// <summary>One triangle, wound the way raylib's 2D batch keeps (it culls the other way round).</summary>
    static void Tri(Vector2 p0, Raylib_cs.Color c0, Vector2 p1, Raylib_cs.Color c1, Vector2 p2, Raylib_cs.Color c2)
    {
        float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (cross > 0) { (p1, p2) = (p2, p1); (c1, c2) = (c2, c1); }
        V(p0, c0); V(p1, c1); V(p2, c2);
    }

    static void V(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

}
