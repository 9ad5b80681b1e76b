namespace Kavir.Game.Content;

/// <summary>
/// The garage's own texts: header, rename panel, alerts, the race launch, the fuel shop, registration and the
/// new-version notice. The garage scene takes them from its scene data (<c>GarageSceneData.Texts</c>); a test or
/// another build can replace any of them with a <c>with</c> expression.
/// </summary>
public sealed record GarageTexts
{
    public string RenameButton { get; init; } = "تغییر نام";
    public string RenameTitle { get; init; } = "تغییر نام راننده";
    /// <summary>Says the rule the profile service applies: 5 to 12 letters as typed, spaces counted.</summary>
    public string RenameHint { get; init; } = "نام جدید باید دست‌کم 5 و حداکثر 12 حرف باشد (با فاصله‌ها).";
    public string RenamePlaceholder { get; init; } = "نام جدید";
    public string RenameConfirm { get; init; } = "تأیید";
    public string Close { get; init; } = "بستن";

    public string ConnectionTitle { get; init; } = "خطا در ارتباط با سرور!";
    public string ConnectionBody { get; init; } = "اتصال اینترنت خود را بررسی کنید. بازی خودش دوباره تلاش می‌کند...";

    public string BannedTitle { get; init; } = "حساب شما مسدود شده است!";
    public string BannedBody { get; init; } = "به دلیل تخلف از قوانین بازی، این حساب دیگر امکان بازی ندارد.";

    /// <summary>Captions beside the header's numbers.</summary>
    public string MoneyCaption { get; init; } = "اسکناس";
    public string FigureCaption { get; init; } = "امتیاز";

    public string NewVersion { get; init; } = "نسخه جدید بازی منتشر شده است.\nلطفاً بازی را به‌روز کنید.";
    public string Ok { get; init; } = "باشه";

    public string StartRace { get; init; } = "شروع مسابقه";
    public string Searching { get; init; } = "در حال جستجوی حریف...";
    public string Versus { get; init; } = "VS";
    public string Cancel { get; init; } = "لغو";
    public string NoOpponent { get; init; } = "حریفی پیدا نشد!\nکمی بعد دوباره تلاش کنید.";

    public string FuelCaption { get; init; } = "بنزین";
    /// <summary>Before the time until the next unit of fuel comes back, beside the pips.</summary>
    public string NextFuel { get; init; } = "بعدی";
    public string FuelShopTitle { get; init; } = "پمپ بنزین";
    public string BuyFuel { get; init; } = "خرید بنزین";

    public string RegisterTitle { get; init; } = "ثبت نام";
    public string UserName { get; init; } = "نام کاربری";
    public string Password { get; init; } = "رمز عبور";
    public string PasswordAgain { get; init; } = "تکرار رمز عبور";
    public string Register { get; init; } = "ثبت نام";

    public string Upgrades { get; init; } = "ارتقاء";
    public CustomizationTexts Customization { get; init; } = new();
    public string UpgradesTitle { get; init; } = "ارتقاء عملکرد";
    public string UpgradeBuy { get; init; } = "ارتقاء";
    public string UpgradeRefresh { get; init; } = "نمایش ارتقاء خودروی فعلی";
    /// <summary>The upgrade panel's rows, in the order of the upgrade kinds.</summary>
    public string UpgradeTurbo { get; init; } = "توربو";
    public string UpgradeEngine { get; init; } = "موتور";
    public string UpgradeNitro { get; init; } = "نیترو";
    public string UpgradeWeight { get; init; } = "وزن";

    /// <summary>The dyno beside the upgrade panel: its title, the chart's captions and the predicted figures' captions.</summary>
    public string DynoTitle { get; init; } = "دینامومتر";
    public string DynoTorque { get; init; } = "گشتاور (N·m)";
    public string DynoPower { get; init; } = "توان (kW)";
    public string DynoRpm { get; init; } = "دور موتور (rpm)";
    public string DynoPeaks { get; init; } = "بیشینه";
    /// <summary>The predicted time's caption on a quarter-mile strip, and on a strip of another length.</summary>
    public string DynoQuarterTime { get; init; } = "زمان 1/4 مایل";
    public string DynoStripTime { get; init; } = "زمان مسیر";
    public string DynoTrap { get; init; } = "سرعت پایانی";
    public string DynoMass { get; init; } = "وزن · توان ویژه";
    /// <summary>The dyno's corner line: what to point at, and for the upgrade pointed at ({0} its kind) that it is at
    /// its top level or that the dashed lines show it.</summary>
    public string DynoPointHint { get; init; } = "نشانگر روی دکمه‌ی ارتقا: اثر آن";
    public string DynoAtMost { get; init; } = "{0} در بالاترین سطح است";
    public string DynoAfter { get; init; } = "پس از ارتقای {0}: خط‌چین";

    /// <summary>The car card's figure captions and its two prices.</summary>
    public string ShopPower { get; init; } = "قدرت";
    public string ShopTopSpeed { get; init; } = "حداکثر سرعت";
    public string ShopEngineSpeed { get; init; } = "دور موتور";
    public string ShopMass { get; init; } = "وزن";
    public string ShopGears { get; init; } = "تعداد دنده";
    public string ShopDrive { get; init; } = "محور محرک";
    public string ShopCylinders { get; init; } = "سیلندر";
    public string ShopPrice { get; init; } = "قیمت خرید";
    public string ShopRentPrice { get; init; } = "اجاره";
    /// <summary>The shop's buttons along the bottom.</summary>
    public string PreviousCar { get; init; } = "قبلی";
    public string NextCar { get; init; } = "بعدی";
    public string Buy { get; init; } = "خرید";
    public string Select { get; init; } = "انتخاب";
    public string Rent { get; init; } = "اجاره";
    public string Sell { get; init; } = "فروش";

    /// <summary>How many letters the rename entry takes: more than a name may have, so that the length rule answers.</summary>
    public const int NameEntryLimit = 24;

    /// <summary>Words a player's name may not contain, in any letter case.</summary>
    public static readonly IReadOnlyList<string> ForbiddenNameWords = new[]
    {
        "admin", "moderator", "support", "official", "fuck", "shit", "bitch", "porn",
        "ادمین", "مدیر", "پشتیبانی", "احمق", "کثافت", "بیشعور", "لعنتی", "فحش",
    };
}
