using Kavir.Vehicles;
using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Garage;

namespace Kavir.Game.Timing;

/// <summary>
/// The upgrade panel's numbers for the car on show: its dyno chart (torque and power from idle to the limiter at
/// its current levels), its predicted quarter-mile time and trap speed, and, while the player points at a buy
/// button, the same after that upgrade (the chart's curves dashed, the figures after an arrow). It follows the
/// panel: the car on show, the levels as the panel loads and buys them, the buy button under the pointer.
/// </summary>
public sealed class UpgradeNumbers : Component
{
    /// <summary>How many divisions the chart's axes have.</summary>
    public const int Divisions = 4;

    /// <summary>The upgrade panel whose car on show and levels are followed.</summary>
    public GUPMAR? Upgrades { get; set; }
    /// <summary>The catalogue the shop's car list follows (its index picks the car).</summary>
    public IReadOnlyList<CarSpec> Catalogue { get; set; } = Cars.All;
    /// <summary>Predicts the times; caches its runs.</summary>
    public RunPredictor Predictor { get; set; } = new();
    public LineChart? Chart { get; set; }
    /// <summary>The texts of the corner line (the upgrade kinds' names and what the dashed lines mean).</summary>
    public GarageTexts Texts { get; set; } = new();
    /// <summary>The torque curve at the current levels.</summary>
    public ChartSeries TorqueNow { get; } = new();
    /// <summary>The power curve at the current levels (right scale).</summary>
    public ChartSeries PowerNow { get; } = new() { Scale = ChartScale.Right };
    /// <summary>The torque curve after the upgrade pointed at (dashed; hidden while none is).</summary>
    public ChartSeries TorqueNext { get; } = new() { Dashed = true, Visible = false };
    /// <summary>The power curve after the upgrade pointed at (dashed, right scale; hidden while none is).</summary>
    public ChartSeries PowerNext { get; } = new() { Scale = ChartScale.Right, Dashed = true, Visible = false };
    /// <summary>Tick numbers: along the engine speeds (left to right), the torque and the power scales (bottom to top).</summary>
    public List<Label> RpmTicks { get; set; } = new();
    /// <summary>Tick numbers of the torque scale, bottom to top.</summary>
    public List<Label> TorqueTicks { get; set; } = new();
    /// <summary>Tick numbers of the power scale, bottom to top.</summary>
    public List<Label> PowerTicks { get; set; } = new();
    /// <summary>Peak torque and peak power with their engine speeds.</summary>
    public Label? PeaksLabel { get; set; }
    /// <summary>The predicted time down the strip, now and after the upgrade.</summary>
    public Label? TimeLabel { get; set; }
    /// <summary>The predicted trap speed, now and after the upgrade.</summary>
    public Label? TrapLabel { get; set; }
    /// <summary>The mass and the power to mass, now and after the upgrade.</summary>
    public Label? MassLabel { get; set; }
    /// <summary>What the figures after the arrow are for: the upgrade pointed at, or a hint to point at one.</summary>
    public Label? PointedLabel { get; set; }

    /// <summary>The car, levels and pointed-at upgrade (-1 for none) on show.</summary>
    public (int Car, UpgradeLevels Levels, int Kind, bool AtMost) Showing { get; private set; } = (-1, default, -1, false);
    /// <summary>The prediction at the current levels.</summary>
    public Prediction Now { get; private set; }
    /// <summary>The prediction after the upgrade pointed at; null while none is.</summary>
    public Prediction? Next { get; private set; }

    /// <summary>The car and panel levels the stored levels were last read for.</summary>
    private (int, int, int, int, int) loadedFor = (-1, -1, -1, -1, -1);
    /// <summary>The stored upgrade levels of the car on show.</summary>
    private UpgradeLevels levels;
    /// <summary>Number formatting of the figures.</summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    protected override void Start()
    {
        if (Chart != null) Chart.Series = new List<ChartSeries> { TorqueNow, PowerNow, TorqueNext, PowerNext };
    }

    protected override void Update()
    {
        if (Upgrades?.CS is not { } shop || shop.SINDX < 0 || shop.SINDX >= shop.CROS.Count || shop.SINDX >= Catalogue.Count) return;
        int car = shop.SINDX;
        var upg = shop.CROS[car].GetComponent<UPMAR>();
        if (upg == null) return;
        // The stored levels of the car on show, read again when the car changes or the panel's own levels do (a purchase).
        var stamp = (car, Upgrades.TL, Upgrades.EL, Upgrades.NL, Upgrades.WL);
        if (stamp != loadedFor)
        {
            loadedFor = stamp;
            levels = new UpgradeLevels(upg.LU(upg.AUE + upg.KT), upg.LU(upg.AUE + upg.KE), upg.LU(upg.AUE + upg.KN), upg.LU(upg.AUE + upg.KW));
        }
        int kind = PointedKind();
        bool atMost = kind >= 0 && Level(levels, kind) >= upg.MUL;   // at its highest level: nothing to preview
        if ((car, levels, kind, atMost) != Showing) Show(car, levels, kind, atMost);
    }

    /// <summary>The kind of the buy button under the pointer (0 turbo .. 3 weight), or -1.</summary>
    private int PointedKind()
    {
        var buttons = new[] { Upgrades!.UTB, Upgrades.UEB, Upgrades.UNB, Upgrades.UWB };
        for (int k = 0; k < buttons.Length; k++)
            if (buttons[k] is { IsHovered: true, IsActiveAndEnabled: true } b && b.GameObject.ActiveInHierarchy) return k;
        return -1;
    }

    private static int Level(UpgradeLevels l, int kind) => kind switch { 0 => l.Turbo, 1 => l.Engine, 2 => l.Nitro, _ => l.Weight };

    /// <summary>
    /// Writes the chart and the figures for a car at its levels, with the upgrade of <paramref name="kind"/> (0 turbo
    /// .. 3 weight; -1 none) previewed unless it is <paramref name="atMost"/> its highest level.
    /// </summary>
    public void Show(int car, UpgradeLevels now, int kind, bool atMost = false)
    {
        Showing = (car, now, kind, atMost);
        var entry = Catalogue[car];
        var data = Predictor.Data;
        var vehicle = RaceCarSetup.Build(entry, now, data);
        var run = Dyno.Run(vehicle);
        var next = kind >= 0 && !atMost ? now.Next(kind) : (UpgradeLevels?)null;
        var nextRun = next is { } n ? Dyno.Run(RaceCarSetup.Build(entry, n, data)) : null;

        float rpmStep = MathF.Ceiling(vehicle.MaxEngineRpm / Divisions / 500f) * 500f;
        float torqueStep = Nice(Math.Max(run.Max(p => p.Torque), nextRun?.Max(p => p.Torque) ?? 0) * 1.08f / Divisions);
        float powerStep = Nice(Math.Max(run.Max(p => p.Power), nextRun?.Max(p => p.Power) ?? 0) * 1.08f / Divisions);
        if (Chart != null)
        {
            Chart.XMin = 0; Chart.XMax = rpmStep * Divisions;
            Chart.LeftMin = 0; Chart.LeftMax = torqueStep * Divisions;
            Chart.RightMin = 0; Chart.RightMax = powerStep * Divisions;
            Chart.XDivisions = Chart.YDivisions = Divisions;
        }
        TorqueNow.Points = Dyno.TorqueLine(run);
        PowerNow.Points = Dyno.PowerLine(run);
        TorqueNext.Visible = PowerNext.Visible = nextRun != null;
        TorqueNext.Points = nextRun != null ? Dyno.TorqueLine(nextRun) : new();
        PowerNext.Points = nextRun != null ? Dyno.PowerLine(nextRun) : new();
        Ticks(RpmTicks, rpmStep);
        Ticks(TorqueTicks, torqueStep);
        Ticks(PowerTicks, powerStep);

        var (peakTorque, peakPower) = Dyno.Peaks(run);
        if (PeaksLabel != null)
            PeaksLabel.Text = Whole(peakTorque.Torque) + " N·m @ " + Tens(peakTorque.Rpm) + " rpm · "
                              + Whole(peakPower.Power) + " kW @ " + Tens(peakPower.Rpm) + " rpm";

        Now = Predictor.Predict(entry, now);
        Next = next is { } l ? Predictor.Predict(entry, l) : null;
        float massNow = vehicle.Mass, massNext = next is { } m ? RaceCarSetup.Build(entry, m, data).Mass : massNow;
        if (TimeLabel != null) TimeLabel.Text = Pair(Seconds(Now), Next is { } a ? Seconds(a) : null);
        if (TrapLabel != null) TrapLabel.Text = Pair(Speed(Now), Next is { } b ? Speed(b) : null);
        if (MassLabel != null)
            MassLabel.Text = Pair(Whole(massNow), next != null ? Whole(massNext) : null) + " kg · "
                             + Pair(Whole(peakPower.Power / (massNow / 1000f)), next != null ? Whole(peakPower.Power / (massNext / 1000f)) : null) + " kW/t";
        if (PointedLabel != null)
            PointedLabel.Text = kind < 0 ? Texts.DynoPointHint
                : string.Format(atMost ? Texts.DynoAtMost : Texts.DynoAfter, KindName(kind));
    }

    /// <summary>An upgrade kind's name, by kind number (turbo, engine, nitro, weight).</summary>
    private string KindName(int kind) =>
        new[] { Texts.UpgradeTurbo, Texts.UpgradeEngine, Texts.UpgradeNitro, Texts.UpgradeWeight }[kind];

    private static void Ticks(List<Label> labels, float step)
    {
        for (int i = 0; i < labels.Count; i++) labels[i].Text = Whole(step * i);
    }

    /// <summary>"a → b", or "a" alone.</summary>
    private static string Pair(string now, string? next) => next == null ? now : now + " → " + next;

    private static string Seconds(Prediction p) => p.Finished ? p.ElapsedTime.ToString("0.00", Invariant) + " s" : SlipText.None;

    private static string Speed(Prediction p) => p.Finished ? (p.TrapSpeed * 3.6f).ToString("0.0", Invariant) + " km/h" : SlipText.None;

    private static string Whole(float v) => MathF.Round(v).ToString("0", Invariant);
    private static string Tens(float v) => (MathF.Round(v / 10) * 10).ToString("0", Invariant);

    /// <summary>A round step at or above <paramref name="raw"/>: 1, 2, 2.5 or 5 times a power of ten.</summary>
    public static float Nice(float raw)
    {
        if (!(raw > 0) || !float.IsFinite(raw)) return 1;
        float p = MathF.Pow(10, MathF.Floor(MathF.Log10(raw)));
        foreach (var k in new[] { 1f, 2f, 2.5f, 5f, 10f })
            if (raw <= k * p * 1.0001f) return k * p;
        return 10 * p;
    }
}
