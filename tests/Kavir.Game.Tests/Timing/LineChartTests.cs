using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Tests.Timing;

public class LineChartTests
{
    private static LineChart Chart()
    {
        var rt = Headless.Runtime();
        rt.ScreenWidth = 1920; rt.ScreenHeight = 1080;
        var scene = rt.ActiveScene;
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var go = scene.Create("Chart", canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(400, 200));
        return go.AddComponent(new LineChart { XMin = 0, XMax = 8000, LeftMin = 0, LeftMax = 200, RightMin = 0, RightMax = 100 });
    }

    /// <summary>Data corners land on the plot's corners on each scale; a dashed line is cut into dashes and gaps along its length.</summary>
    [Fact]
    public void PointsMapOntoThePlotAndDashesFollowTheLine()
    {
        var chart = Chart();
        var plot = chart.PlotRect;
        Assert.Equal(new Vector2(plot.X, plot.Bottom), chart.ToCanvas(new Vector2(0, 0)));
        Assert.Equal(new Vector2(plot.Right, plot.Y), chart.ToCanvas(new Vector2(8000, 200)));
        Assert.Equal(new Vector2(plot.Right, plot.Y), chart.ToCanvas(new Vector2(8000, 100), ChartScale.Right));

        // Across the plot and up its right edge: 400 + 200 = 600 canvas units, in 20 + 10 steps.
        var series = new ChartSeries { Points = { new(0, 0), new(8000, 0), new(8000, 200) }, Dashed = true, DashLength = 20, GapLength = 10 };
        var dashes = chart.Pieces(series);
        static float Length(List<Vector2> p) => p.Zip(p.Skip(1), Vector2.Distance).Sum();
        Assert.Equal(20, dashes.Count);
        Assert.All(dashes, d => Assert.Equal(20f, Length(d), 2));
        Assert.Contains(dashes, d => d.Count == 3);                 // the dash that turns the corner keeps it
        Assert.Equal(chart.ToCanvas(new Vector2(0, 0)), dashes[0][0]);

        series.Dashed = false;
        Assert.Equal(600f, Length(Assert.Single(chart.Pieces(series))), 2);
    }
}
