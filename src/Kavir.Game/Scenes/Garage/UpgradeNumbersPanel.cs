using Kavir.Vehicles;
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Timing;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The dyno chart and the predicted times, beside the upgrade panel (a part of it: they open and close with it).
/// Build it after the upgrade panel; it lists no panel of its own.
/// </summary>
public sealed record UpgradeNumbersPanel(UpgradeNumbers Numbers, GameObject Panel, LineChart Chart) : IGaragePart
{
    /// <summary>None of its own: it opens and closes with the upgrade panel.</summary>
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    public static readonly Color TorqueColour = Color.FromHex("#F2A516");
    public static readonly Color PowerColour = Color.FromHex("#4FA3FF");

    public static UpgradeNumbersPanel Build(GarageContext garage, UpgradePanel upgrades)
    {
        var texts = garage.Data.Texts;
        // To the right of the upgrade panel, its top level with the panel's.
        var panel = Ui.Panel(upgrades.Panel.Transform, "DynoPanel", Ui.TopRight, new Vector2(16, 0), new Vector2(690, 640),
            Theme.Panel, pivot: Ui.TopLeft);
        var t = panel.Transform;
        Ui.Label(t, "Title", texts.DynoTitle, Ui.TopRight, new Vector2(-28, 16), new Vector2(300, 56), 40, color: Theme.Accent);

        // The chart's plot area; tick numbers outside it, captions above the two scales and under the engine speeds.
        var plot = Ui.Node(t, "Chart", Ui.TopLeft, new Vector2(92, 128), new Vector2(500, 280));
        var chart = plot.AddComponent(new LineChart { GridColor = Color.FromHex("#FFFFFF1C"), AxisColor = Color.FromHex("#FFFFFF80") });
        var numbers = new UpgradeNumbers { Upgrades = upgrades.Upgrades, Chart = chart, Texts = texts };
        numbers.TorqueNow.Color = numbers.TorqueNext.Color = TorqueColour;
        numbers.PowerNow.Color = numbers.PowerNext.Color = PowerColour;
        numbers.TorqueNow.Width = numbers.PowerNow.Width = 5;
        numbers.TorqueNext.Width = numbers.PowerNext.Width = 4;
        numbers.TorqueNext.Color = Color.FromHex("#FFD27A");
        numbers.PowerNext.Color = Color.FromHex("#A9D2FF");

        var p = plot.Transform;
        for (int i = 0; i <= UpgradeNumbers.Divisions; i++)
        {
            float f = i / (float)UpgradeNumbers.Divisions;
            numbers.RpmTicks.Add(Tick(p, "Rpm" + i, new Vector2(f, 1), new Vector2(0.5f, 0), new Vector2(0, 6), TextAlign.Center));
            numbers.TorqueTicks.Add(Tick(p, "Torque" + i, new Vector2(0, 1 - f), new Vector2(1, 0.5f), new Vector2(-10, 0), TextAlign.Right));
            numbers.PowerTicks.Add(Tick(p, "Power" + i, new Vector2(1, 1 - f), new Vector2(0, 0.5f), new Vector2(10, 0), TextAlign.Left));
        }
        Ui.Label(t, "TorqueCaption", texts.DynoTorque, Ui.TopLeft, new Vector2(24, 80), new Vector2(240, 40), 26, TextAlign.Left, TorqueColour);
        Ui.Label(t, "PowerCaption", texts.DynoPower, Ui.TopRight, new Vector2(-24, 80), new Vector2(240, 40), 26, TextAlign.Right, PowerColour);
        Ui.Label(t, "RpmCaption", texts.DynoRpm, Ui.TopLeft, new Vector2(92, 448), new Vector2(500, 36), 24, TextAlign.Center, Theme.Muted);

        // Figures under the chart: a caption on the right, the figure (written left to right) beside it.
        string quarter = new SlipMarks(numbers.Predictor.Data.FinishDistance).IsQuarterMile ? texts.DynoQuarterTime : texts.DynoStripTime;
        numbers.PeaksLabel = Row(t, "Peaks", texts.DynoPeaks, 490, 32, 22, Theme.Muted);
        numbers.TimeLabel = Row(t, "PredictedTime", quarter, 524, 42, 32, Theme.Text);
        numbers.TimeLabel.Bold = true;
        numbers.TrapLabel = Row(t, "PredictedTrap", texts.DynoTrap, 564, 34, 26, Theme.Text);
        numbers.MassLabel = Row(t, "Mass", texts.DynoMass, 598, 32, 22, Theme.Muted);
        numbers.PointedLabel = Ui.Label(t, "Pointed", "", Ui.TopLeft, new Vector2(24, 24), new Vector2(300, 44), 22, TextAlign.Left, Theme.Muted);

        panel.AddComponent(numbers);
        // One run now, while the scene loads: the first run of a process pays for compiling the simulation's code
        // (tens of milliseconds), so the first time the player opens the panel or points at an upgrade stays quick.
        numbers.Predictor.Predict(Content.Cars.All[0], default);
        return new UpgradeNumbersPanel(numbers, panel, chart);
    }

    private static Label Row(Transform panel, string name, string caption, float y, float height, float size, Color colour)
    {
        Ui.Label(panel, name + "Caption", caption, Ui.TopRight, new Vector2(-24, y), new Vector2(210, height), Math.Min(size, 26), color: Theme.Muted);
        var figure = Ui.Label(panel, name, "", Ui.TopRight, new Vector2(-244, y), new Vector2(422, height), size, TextAlign.Right, colour);
        figure.Wrap = false;
        return figure;
    }

    private static Label Tick(Transform plot, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, TextAlign align) =>
        Ui.Label(plot, name, "", anchor, offset, new Vector2(76, 30), 22, align, Theme.Muted, pivot);
}
