namespace Kavir.Game.Content;

/// <summary>
/// The time slip's texts: the panel's captions, the beams' rows, the strip's line, the shift and nitro lines and the
/// shift ratings (also shown over the gear indicator). In <c>RaceTexts.Slip</c>; placeholders are numbered as
/// <see cref="string.Format(string, object)"/> takes them, each filled with a figure already written out.
/// </summary>
public sealed record SlipTexts
{
    public static readonly SlipTexts Standard = new();

    /// <summary>The panel's title, and the button under each result panel that opens it.</summary>
    public string Title { get; init; } = "برگه‌ی زمان";
    public string BestTime { get; init; } = "بهترین زمان!";
    /// <summary>A new best with the old one beside it: {0} is the old time in seconds.</summary>
    public string BestTimeWas { get; init; } = "بهترین زمان! (قبلی {0})";
    /// <summary>The car's record to beat: {0} is the time in seconds.</summary>
    public string CarRecord { get; init; } = "رکورد این خودرو: {0}";
    public string Shifts { get; init; } = "تعویض دنده‌ها";
    public string NoShifts { get; init; } = "بدون تعویض دنده";
    public string BestShift { get; init; } = "بهترین دور تعویض";
    public string Close { get; init; } = "بستن";

    /// <summary>The beams' rows, from the start line on.</summary>
    public string SixtyFoot { get; init; } = "60 فوت";
    public string ThreeThirty { get; init; } = "330 فوت";
    public string Eighth { get; init; } = "1/8 مایل";
    public string EighthSpeed { get; init; } = "سرعت در 1/8 مایل";
    public string Thousand { get; init; } = "1000 فوت";
    public string Quarter { get; init; } = "1/4 مایل";
    public string TrapSpeed { get; init; } = "سرعت پایانی";
    /// <summary>A beam's caption on a strip that is not a quarter mile: {0} the caption, {1} the beam's distance in metres.</summary>
    public string ScaledBeam { get; init; } = "{0} ({1} متر)";

    /// <summary>The line under the title on a quarter-mile strip.</summary>
    public string QuarterStrip { get; init; } = "مسیر 402 متری (1/4 مایل)";
    /// <summary>The line under the title on another strip: {0} its length in metres.</summary>
    public string OtherStrip { get; init; } = "مسیر {0} متری؛ فاصله‌ها به نسبت طول مسیر از 1/4 مایل";
    /// <summary>A shift: {0} the gear it left, {1} the gear it went to.</summary>
    public string Shift { get; init; } = "دنده {0} به {1}";
    /// <summary>The nitro burnt: {0} seconds of it, {1} the second of the run it was first used.</summary>
    public string Nitro { get; init; } = "نیترو: {0} ثانیه، از ثانیه‌ی {1}";
    public string NoNitro { get; init; } = "نیترو: استفاده نشد";
    /// <summary>Beside the strip's line of a slip the server verified.</summary>
    public string Verified { get; init; } = "تأیید سرور";

    /// <summary>The shift ratings, from the best to the worst timing.</summary>
    public string Perfect { get; init; } = "عالی";
    public string Good { get; init; } = "خوب";
    public string Early { get; init; } = "زود";
    public string Late { get; init; } = "دیر";
}
