namespace Kavir.Game.Content;

/// <summary>
/// The race's own texts: the HUD's controls and captions, the countdown, the shift hints, the result and
/// no-connection panels. The race scene takes them from its scene data (<c>RaceSceneData.Texts</c>); a test or
/// another build can replace any of them with a <c>with</c> expression.
/// </summary>
public sealed record RaceTexts
{
    /// <summary>The on-screen controls, each with its key on the last line; the nitro burns only while its control
    /// is held, and says so.</summary>
    public string Nitro { get; init; } = "نیترو\nنگه دارید\nSpace";
    public string ShiftUp { get; init; } = "دنده بالا\nE";
    public string ShiftDown { get; init; } = "دنده پایین\nQ";
    public string Accelerator { get; init; } = "گاز\nW";

    /// <summary>Captions of the two progress bars.</summary>
    public string Player { get; init; } = "شما";
    public string Opponent { get; init; } = "حریف";
    /// <summary>Captions under the dashboard's gear and beside its nitro gauge.</summary>
    public string GearCaption { get; init; } = "دنده";
    public string NitroCaption { get; init; } = "نیترو";

    public string Countdown { get; init; } = "آماده باش!";
    /// <summary>The newcomer's shift hints: under the shift light, and over the up-shift button.</summary>
    public string ShiftHintLight { get; init; } = "چراغ قرمز شد: دنده را عوض کن!";
    public string ShiftHintButton { get; init; } = "کلید E را بزن\nیا همین دکمه‌ی دنده بالا را";

    /// <summary>The result panels' titles (the time slip's result line says the same).</summary>
    public string Won { get; init; } = "تو برنده شدی!";
    public string Lost { get; init; } = "حریف برنده شد";
    public string BackToGarage { get; init; } = "بازگشت به گاراژ";

    public string NoConnectionTitle { get; init; } = "اتصال به سرور برقرار نیست";
    public string NoConnectionMessage { get; init; } = "تا برقراری دوباره‌ی اتصال، مسابقه بسیار کند پیش می‌رود.";
    public string Retry { get; init; } = "تلاش دوباره";

    /// <summary>The time slip: the button under each result panel and the panel's title.</summary>
    public string Slip { get; init; } = "برگه‌ی زمان";
    public string BestTime { get; init; } = "بهترین زمان!";
    /// <summary>A new best with the old one beside it: {0} is the old time in seconds.</summary>
    public string BestTimeWas { get; init; } = "بهترین زمان! (قبلی {0})";
    /// <summary>The car's record to beat: {0} is the time in seconds.</summary>
    public string CarRecord { get; init; } = "رکورد این خودرو: {0}";
    public string Shifts { get; init; } = "تعویض دنده‌ها";
    public string NoShifts { get; init; } = "بدون تعویض دنده";
    public string BestShift { get; init; } = "بهترین دور تعویض";
    public string Close { get; init; } = "بستن";
}
