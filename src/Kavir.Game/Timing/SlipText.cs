using Kavir.Game.Content;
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
    public static IReadOnlyList<(string Caption, Func<CarRun, string> Figure)> Rows(SlipMarks marks, SlipTexts? texts = null)
    {
        var w = texts ?? SlipTexts.Standard;
        string At(SlipMark m, string quarter) => marks.IsQuarterMile
            ? quarter
            : string.Format(w.ScaledBeam, quarter, m.Distance.ToString("0.0", Invariant));
        return new (string, Func<CarRun, string>)[]
        {
            (At(marks.SixtyFoot, w.SixtyFoot), r => Seconds(r.SixtyFoot)),
            (At(marks.ThreeThirty, w.ThreeThirty), r => Seconds(r.ThreeThirty)),
            (At(marks.Eighth, w.Eighth), r => Seconds(r.Eighth)),
            (w.EighthSpeed, r => Speed(r.EighthSpeed)),
            (At(marks.Thousand, w.Thousand), r => Seconds(r.Thousand)),
            (At(marks.Finish, w.Quarter), r => Seconds(r.Finish)),
            (w.TrapSpeed, r => Speed(r.TrapSpeed)),
        };
    }

    /// <summary>What the server said of the slip, after the strip's line: " · تأیید سرور" when it verified it, its note when not.</summary>
    public static string Check(TimeSlip slip, SlipTexts? texts = null) =>
        slip.Verified ? " · " + (texts ?? SlipTexts.Standard).Verified : slip.Note.Length > 0 ? " · " + slip.Note : "";

    /// <summary>Beside a slip the server verified (the standard texts').</summary>
    public static string Verified => SlipTexts.Standard.Verified;

    /// <summary>The strip's line under the title: its length, and that the beams are scaled when it is not a quarter mile.</summary>
    public static string Strip(SlipMarks marks, SlipTexts? texts = null)
    {
        var w = texts ?? SlipTexts.Standard;
        return marks.IsQuarterMile ? w.QuarterStrip : string.Format(w.OtherStrip, marks.StripLength.ToString("0", Invariant));
    }

    /// <summary>A shift as the slip lists it: "دنده 1 به 2", "7031 rpm" and its rating ("" when it has none).</summary>
    public static (string Gears, string Rpm, string Rating) Shift(ShiftRecord s, SlipTexts? texts = null) => (
        string.Format((texts ?? SlipTexts.Standard).Shift, s.FromGear.ToString(Invariant), s.ToGear.ToString(Invariant)),
        MathF.Round(s.Rpm).ToString("0", Invariant) + " rpm",
        s.Rating is { } r ? ShiftPoints.Text(r, texts) : "");

    /// <summary>"عالی 3 · خوب 1 · زود 0 · دیر 0".</summary>
    public static string Ratings(CarRun run, SlipTexts? texts = null) => string.Join(" · ",
        new[] { ShiftRating.Perfect, ShiftRating.Good, ShiftRating.Early, ShiftRating.Late }
            .Select(r => ShiftPoints.Text(r, texts) + " " + run.Count(r).ToString(Invariant)));

    /// <summary>"نیترو: 2.40 ثانیه، از ثانیه‌ی 1.85" or "نیترو: استفاده نشد".</summary>
    public static string Nitro(CarRun run, SlipTexts? texts = null)
    {
        var w = texts ?? SlipTexts.Standard;
        return run.NitroFrom is { } from && run.NitroSeconds > 0
            ? string.Format(w.Nitro, run.NitroSeconds.ToString("0.00", Invariant), from.ToString("0.00", Invariant))
            : w.NoNitro;
    }
}
