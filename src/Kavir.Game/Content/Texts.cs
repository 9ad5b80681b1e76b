namespace Kavir.Game.Content;

/// <summary>The garage's own texts around the player's profile: header, rename panel and the alert panels.</summary>
public static class GarageTexts
{
    public const string RenameButton = "تغییر نام";
    public const string RenameTitle = "تغییر نام راننده";
    public const string RenameHint = "نام جدید باید بین 5 تا 12 حرف باشد.";
    public const string RenamePlaceholder = "نام جدید";
    public const string RenameConfirm = "تأیید";
    public const string Close = "بستن";

    public const string ConnectionTitle = "خطا در ارتباط با سرور!";
    public const string ConnectionBody = "اتصال اینترنت خود را بررسی کنید. بازی خودش دوباره تلاش می‌کند...";

    public const string BannedTitle = "حساب شما مسدود شده است!";
    public const string BannedBody = "به دلیل تخلف از قوانین بازی، این حساب دیگر امکان بازی ندارد.";

    /// <summary>Captions beside the header's numbers.</summary>
    public const string MoneyCaption = "اسکناس";
    public const string FigureCaption = "امتیاز";

    /// <summary>How many letters the rename entry takes: more than a name may have, so that the length rule answers.</summary>
    public const int NameEntryLimit = 24;

    /// <summary>Words a player's name may not contain, in any letter case.</summary>
    public static readonly IReadOnlyList<string> ForbiddenNameWords = new[]
    {
        "admin", "moderator", "support", "official", "fuck", "shit", "bitch", "porn",
        "ادمین", "مدیر", "پشتیبانی", "احمق", "کثافت", "بیشعور", "لعنتی", "فحش",
    };
}
