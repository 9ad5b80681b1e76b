using System.Numerics;

namespace Kavir.Engine.UI;

/// <summary>Which of a chart's two value scales a series is drawn against.</summary>
public enum ChartScale { Left, Right }

/// <summary>One line of a chart: its points in data units (x, y), its colour and width, solid or dashed.</summary>
public sealed class ChartSeries
{
    public List<Vector2> Points { get; set; } = new();
    public Color Color { get; set; } = Color.White;
    /// <summary>Line width in canvas units.</summary>
    public float Width { get; set; } = 4f;
    public bool Dashed { get; set; }
    /// <summary>Dash and gap length along the line, canvas units.</summary>
    public float DashLength { get; set; } = 16f;
    public float GapLength { get; set; } = 10f;
    public ChartScale Scale { get; set; } = ChartScale.Left;
    public bool Visible { get; set; } = true;
}

/// <summary>
/// A line chart: polylines of data drawn inside the widget's rect, over a grid, against one x range and two value
/// ranges (a left and a right scale). The desktop renderer draws the lines with smoothed edges; captions and
/// tick numbers are ordinary labels placed with <see cref="ToCanvas"/>.
/// </summary>
public sealed class LineChart : Graphic
{
    public LineChart() { RaycastTarget = false; Color = Color.Clear; }

    public float XMin { get; set; }
    public float XMax { get; set; } = 1f;
    public float LeftMin { get; set; }
    public float LeftMax { get; set; } = 1f;
    public float RightMin { get; set; }
    public float RightMax { get; set; } = 1f;
    /// <summary>Grid lines across the x range and the value ranges (divisions, so lines = divisions + 1).</summary>
    public int XDivisions { get; set; } = 4;
    public int YDivisions { get; set; } = 4;
    public Color GridColor { get; set; } = new(1f, 1f, 1f, 0.12f);
    public Color AxisColor { get; set; } = new(1f, 1f, 1f, 0.5f);
    /// <summary>Canvas units between the rect's edge and the plot area (room for nothing: tick labels sit outside).</summary>
    public float Padding { get; set; }
    public List<ChartSeries> Series { get; set; } = new();

    /// <summary>The plot area in canvas units.</summary>
    public Rect PlotRect
    {
        get
        {
            var r = Rect.CanvasRect;
            return new Rect(r.X + Padding, r.Y + Padding, MathF.Max(0, r.Width - 2 * Padding), MathF.Max(0, r.Height - 2 * Padding));
        }
    }

    /// <summary>Where a data point lies on the canvas (y grows downwards on the canvas, upwards in the data).</summary>
    public Vector2 ToCanvas(Vector2 point, ChartScale scale = ChartScale.Left)
    {
        var r = PlotRect;
        var (min, max) = scale == ChartScale.Left ? (LeftMin, LeftMax) : (RightMin, RightMax);
        float fx = XMax > XMin ? (point.X - XMin) / (XMax - XMin) : 0;
        float fy = max > min ? (point.Y - min) / (max - min) : 0;
        return new Vector2(r.X + fx * r.Width, r.Y + (1 - fy) * r.Height);
    }

    /// <summary>
    /// A series' line on the canvas, cut into the pieces that are drawn: the whole polyline when solid, its dashes
    /// when dashed (measured along the line, so a dash may turn a corner).
    /// </summary>
    public List<List<Vector2>> Pieces(ChartSeries series)
    {
        var line = series.Points.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y)).Select(p => ToCanvas(p, series.Scale)).ToList();
        var pieces = new List<List<Vector2>>();
        if (line.Count < 2) return pieces;
        if (!series.Dashed || series.DashLength <= 0) { pieces.Add(line); return pieces; }
        float dash = series.DashLength, gap = MathF.Max(0, series.GapLength);
        bool on = true;
        float left = dash;
        var current = new List<Vector2> { line[0] };
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            float length = Vector2.Distance(a, b);
            float at = 0;
            while (length - at > left)
            {
                at += left;
                var p = Vector2.Lerp(a, b, at / length);
                if (on) { current.Add(p); pieces.Add(current); current = new List<Vector2>(); }
                else current = new List<Vector2> { p };
                on = !on;
                left = on ? dash : gap;
                if (left <= 0) { on = true; left = dash; current = new List<Vector2> { p }; }
            }
            left -= length - at;
            if (on) current.Add(b);
        }
        if (on && current.Count >= 2) pieces.Add(current);
        return pieces;
    }
}
