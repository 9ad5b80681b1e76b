using System.Globalization;

namespace Kavir.Vehicles;

/// <summary>
/// A race's result as the strip's timing prints it, in a few numbers: who won, the player's beams (seconds from
/// leaving the line; speeds in m/s) and the opponent's finish. NaN where a car did not get. Its text
/// (<see cref="Format"/>) writes every number in its shortest exact form, so a slip read back from its text is the
/// same slip to the last digit.
/// </summary>
public sealed record RaceSlip
{
    public bool Won { get; init; }
    public double SixtyFoot { get; init; } = double.NaN;
    public double ThreeThirty { get; init; } = double.NaN;
    public double Eighth { get; init; } = double.NaN;
    public float EighthSpeed { get; init; } = float.NaN;
    public double Thousand { get; init; } = double.NaN;
    public double Finish { get; init; } = double.NaN;
    public float TrapSpeed { get; init; } = float.NaN;
    public double OpponentFinish { get; init; } = double.NaN;
    public float OpponentTrapSpeed { get; init; } = float.NaN;

    /// <summary>How many fields the text has.</summary>
    private const int Fields = 10;

    /// <summary>"1;1.83...;...": won (1 or 0), then the numbers in declaration order, "-" for one not reached.</summary>
    public string Format()
    {
        static string D(double v) => double.IsNaN(v) ? "-" : v.ToString("R", CultureInfo.InvariantCulture);
        static string F(float v) => float.IsNaN(v) ? "-" : v.ToString("R", CultureInfo.InvariantCulture);
        return string.Join(';', Won ? "1" : "0", D(SixtyFoot), D(ThreeThirty), D(Eighth), F(EighthSpeed), D(Thousand),
            D(Finish), F(TrapSpeed), D(OpponentFinish), F(OpponentTrapSpeed));
    }

    public override string ToString() => Format();

    /// <summary>Reads <see cref="Format"/>'s text; false when it is not a slip.</summary>
    public static bool TryParse(string? text, out RaceSlip slip)
    {
        slip = new RaceSlip();
        if (string.IsNullOrEmpty(text) || text.Length > 400) return false;
        var parts = text.Split(';');
        if (parts.Length != Fields || (parts[0] != "0" && parts[0] != "1")) return false;
        var d = new double[Fields];
        for (int i = 1; i < Fields; i++)
        {
            if (parts[i] == "-") { d[i] = double.NaN; continue; }
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out d[i]) || !double.IsFinite(d[i])) return false;
        }
        slip = new RaceSlip
        {
            Won = parts[0] == "1", SixtyFoot = d[1], ThreeThirty = d[2], Eighth = d[3], EighthSpeed = (float)d[4],
            Thousand = d[5], Finish = d[6], TrapSpeed = (float)d[7], OpponentFinish = d[8], OpponentTrapSpeed = (float)d[9],
        };
        return true;
    }
}
