using Kavir.Vehicles;
using System.Globalization;

namespace Kavir.Game.Timing;

/// <summary>How the slip writes its figures: seconds to three decimals, km/h with mph beside, the rows' captions.</summary>
public static class SlipText
{
    /// <summary>Written where a figure is missing.</summary>
    public const string None = "—";
    /// <summary>Miles an hour in one metre a second.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    /// <summary>Number formatting of the figures.</summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Seconds(double? t) => t is { } v ? v.ToString("0.000", Invariant) : None;

    /// <summary>"187.3 km/h · 116.4 mph".</summary>
    public static string Speed(float? metresPerSecond) => metresPerSecond is { } v
        ? (v * 3.6f).ToString("0.0", Invariant) + " km/h · " + (v * MphPerMetrePerSecond).ToString("0.0", Invariant) + " mph"
        : None;

    /// <summary>The slip's rows, in order: caption and the figure of a run.</summary>
    public static IReadOnlyList<(string Caption, Func<CarRun, string> Figure)> Rows(SlipMarks marks)
    {
        string At(SlipMark m, string quarter) => marks.IsQuarterMile
            ? quarter
            : quarter + " (" + m.Distance.ToString("0.0", Invariant) + " متر)";
        return new (string, Func<CarRun, string>)[]
        {
            (At(marks.SixtyFoot, "60 فوت"), r => Seconds(r.SixtyFoot)),
            (At(marks.ThreeThirty, "330 فوت"), r => Seconds(r.ThreeThirty)),
            (At(marks.Eighth, "1/8 مایل"), r => Seconds(r.Eighth)),
            ("سرعت در 1/8 مایل", r => Speed(r.EighthSpeed)),
            (At(marks.Thousand, "1000 فوت"), r => Seconds(r.Thousand)),
            (At(marks.Finish, "1/4 مایل"), r => Seconds(r.Finish)),
            ("سرعت پایانی", r => Speed(r.TrapSpeed)),
        };
    }

    /// <summary>What the server said of the slip, after the strip's line: " · تأیید سرور" when it verified it, its note when not.</summary>
    public static string Check(TimeSlip slip) => slip.Verified ? " · " + Verified : slip.Note.Length > 0 ? " · " + slip.Note : "";

    /// <summary>Beside a slip the server verified.</summary>
    public const string Verified = "تأیید سرور";

    /// <summary>The strip's line under the title: its length, and that the beams are scaled when it is not a quarter mile.</summary>
    public static string Strip(SlipMarks marks) => marks.IsQuarterMile
        ? "مسیر 402 متری (1/4 مایل)"
        : "مسیر " + marks.StripLength.ToString("0", Invariant) + " متری؛ فاصله‌ها به نسبت طول مسیر از 1/4 مایل";

    /// <summary>A shift as the slip lists it: "دنده 1 به 2", "7031 rpm" and its rating ("" when it has none).</summary>
    public static (string Gears, string Rpm, string Rating) Shift(ShiftRecord s) => (
        "دنده " + s.FromGear.ToString(Invariant) + " به " + s.ToGear.ToString(Invariant),
        MathF.Round(s.Rpm).ToString("0", Invariant) + " rpm",
        s.Rating is { } r ? ShiftPoints.Text(r) : "");

    /// <summary>"عالی 3 · خوب 1 · زود 0 · دیر 0".</summary>
    public static string Ratings(CarRun run) => string.Join(" · ",
        new[] { ShiftRating.Perfect, ShiftRating.Good, ShiftRating.Early, ShiftRating.Late }
            .Select(r => ShiftPoints.Text(r) + " " + run.Count(r).ToString(Invariant)));

    /// <summary>"نیترو: 2.40 ثانیه، از ثانیه‌ی 1.85" or "نیترو: استفاده نشد".</summary>
    public static string Nitro(CarRun run) => run.NitroFrom is { } from && run.NitroSeconds > 0
        ? "نیترو: " + run.NitroSeconds.ToString("0.00", Invariant) + " ثانیه، از ثانیه‌ی " + from.ToString("0.00", Invariant)
        : "نیترو: استفاده نشد";
}
