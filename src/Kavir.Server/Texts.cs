/*
 * Holds the Persian messages for players in one stateless class, so that wording is edited in one
 * place. Fixed messages are constants; those that quote an amount or a limit are methods that
 * build a new string on each call from the caller's numbers. The values taken from ReplyTexts are
 * compile-time copies, so a change there arrives with the next build and must keep step with what
 * the game compares.
 */
namespace Kavir.Server;

/// <summary>Every text the server sends for a player to read.</summary>
internal static class Texts
{
    // Contract words the game compares exactly.
    public const string FuelIsDecreased = ReplyTexts.FuelDecreased;
    public const string GiftAccepted = ReplyTexts.GiftAccepted;
    public const string RegisterOk = ReplyTexts.Ok;

    public const string BadRequest = "درخواست نامعتبر است.";
    public const string UnknownAction = "درخواست ناشناخته است.";
    /// <summary>
    /// Contains invisible zero-width non-joiners, as several texts below do; an editor that strips
    /// them changes how the words are joined on screen.
    /// </summary>
    public const string TooManyRequests = "درخواست‌های شما بیش از حد است؛ کمی صبر کنید و دوباره امتحان کنید.";
    public const string NewPlayersLimit = "از این نشانی در این ساعت بازیکن جدید بیش از حد ساخته شده است؛ بعداً دوباره امتحان کنید.";
    public const string StoreUnavailable = "سرور بازی در دسترس نیست؛ کمی بعد دوباره امتحان کنید.";
    public const string BadAmount = "مقدار نامعتبر است.";
    public const string BadUserId = "شناسه بازیکن نامعتبر است.";
    public const string WrongSign = "این عملیات با این علامت مقدار مجاز نیست.";
    public const string Banned = "حساب شما مسدود شده است.";
    public const string NotEnoughMoney = "موجودی شما کافی نیست!";
    /// <summary>
    /// Same value as RegisterOk, so a changed ReplyTexts.Ok alters both replies.
    /// </summary>
    public const string Booked = ReplyTexts.Ok;

    public const string PrizePaid = "جایزه مسابقه پرداخت شد.";
    public const string PrizeAlreadyPaid = "جایزه این مسابقه قبلاً پرداخت شده است.";
    public const string PrizeNoRace = "مسابقه‌ای برای پرداخت جایزه پیدا نشد.";
    public const string FreeCashLimit = "سقف جایزه تماشای ویدیو در این ساعت پر شده است؛ بعداً دوباره امتحان کنید.";
    public const string NoGiftToPay = "کد هدیه‌ای برای پرداخت پیدا نشد.";

    public const string EmptyTank = "بنزین کافی ندارید! ابتدا بنزین بخرید.";
    public const string NotEnoughFuel = "بنزین کافی ندارید!";
    public const string TankFull = "مخزن بنزین پر است!";
    public const string FuelIncreased = "بنزین اضافه شد!";
    public const string FuelChanged = "بنزین تغییر کرد.";
    public const string FuelNotPaid = "پرداختی برای این بنزین پیدا نشد؛ ابتدا بنزین بخرید.";

    /// <summary>
    /// The caller passes the limits in force, so the text follows them: TransferRange(100, 5000)
    /// names 100 and 5000, in plain digits without group separators.
    /// </summary>
    public static string TransferRange(long min, long max) => $"مقدار باید ما بین {min} تا {max} باشد.";
    public const string TransferNotRegistered = "برای انتقال اسکناس ابتدا ثبت‌نام کنید.";
    public const string TransferToSelf = "شما نمیتوانید آیدی خود را وارد نمایید!";
    public static string TransferDailySend(long max) => $"سقف انتقال روزانه ({max} اسکناس) پر شده است؛ فردا دوباره امتحان کنید.";
    public const string TransferDailyReceive = "این بازیکن امروز بیش از این نمی‌تواند اسکناس دریافت کند.";

    public const string NameInUse = "این نام قبلاً انتخاب شده است!";
    public const string NameShort = "نام کاربری کوتاه است!";
    public const string NameLong = "نام کاربری طولانی است!";
    public const string NameBadCharacters = "نام شامل نویسه‌های غیرمجاز است!";
    /// <summary>
    /// The 5 and 12 are fixed text and follow no setting, so a changed length rule needs this
    /// edited too. Read literally, "more than 5 and less than 12" allows 6 to 11 letters.
    /// </summary>
    public const string RenameLength = "نام شما باید بیشتر از 5 حرف و کمتر از 12 حرف باشد!";
    public const string Renamed = "نام شما با موفقیت تغییر کرد.";

    public const string GiftOk = "کد هدیه پذیرفته شد.";
    public const string GiftInvalid = "کد هدیه نامعتبر است!";
    public const string GiftUsed = "شما قبلاً از این کد استفاده کرده‌اید!";
    public const string GiftExhausted = "ظرفیت استفاده از این کد هدیه تمام شده است!";

    public static string CreditDone(long amount) => $"{amount} اسکناس به حساب بازیکن واریز شد.";
    public const string CreditNoTransfer = "انتقالی با این مبلغ برای این بازیکن پیدا نشد.";
    public const string CreditNoPlayer = "بازیکنی با این آیدی پیدا نشد.";
    /// <summary>
    /// Opens like CreditNoPlayer but also tells that the amount went back to the sender, so it fits
    /// only where the refund was really made.
    /// </summary>
    public const string CreditRefunded = "بازیکنی با این آیدی پیدا نشد؛ مبلغ به حساب فرستنده برگشت.";
    public const string CreditRecipientBanned = "حساب این بازیکن مسدود است؛ مبلغ به حساب فرستنده برگشت.";

    public const string MessageEmpty = "پیام خالی است.";
    public const string MessageTooFast = "لطفاً چند ثانیه صبر کنید و دوباره بفرستید.";
    public const string UnknownPlayer = "بازیکن پیدا نشد.";
    public const string StateNotAllowed = "شما اجازه ارسال پیام با این عنوان را ندارید.";
    public const string Reported = "گزارش شما ثبت شد.";

    public const string DefaultStatus = "به کویر خوش آمدید!";
    /// <summary>
    /// Ends without a space or digit, so any separator must come from the code that appends to it.
    /// </summary>
    public const string DefaultNamePrefix = "راننده";
}
