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

    public SlipTexts Slip { get; init; } = SlipTexts.Standard;
}
