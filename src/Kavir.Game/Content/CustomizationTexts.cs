/*
 * Holds the Persian wording for the garage's customisation screens as init-only properties with
 * defaults. A creator can replace single texts in an object initialiser or a with expression, and
 * those left out keep their Persian default; after construction nothing changes.
 */
namespace Kavir.Game.Content;

/// <summary>The texts of the garage's customisation menu and panels (in <c>GarageTexts.Customization</c>).</summary>
public sealed record CustomizationTexts
{
    /// <summary>
    /// Same wording as Title but a separate property, so either can be reworded alone.
    /// </summary>
    public string Open { get; init; } = "شخصی‌سازی";
    public string Title { get; init; } = "شخصی‌سازی";
    public string Exhaust { get; init; } = "اگزوز";
    public string Hood { get; init; } = "کاپوت";
    public string Rims { get; init; } = "رینگ";
    public string Roof { get; init; } = "سقف";
    public string Spoiler { get; init; } = "باله";
    public string BodyColor { get; init; } = "رنگ بدنه";
    public string RimColor { get; init; } = "رنگ رینگ";
    public string Plate { get; init; } = "پلاک";
    public string Suspension { get; init; } = "پنوماتیک";
    public string Price { get; init; } = "قیمت";
    public string Previous { get; init; } = "قبلی";
    public string Next { get; init; } = "بعدی";
    public string Buy { get; init; } = "خرید";
    public string Choose { get; init; } = "نصب";
    public string Fitted { get; init; } = "نصب شده";
    public string PartHint { get; init; } = "طرح‌ها را ببین، بخر و روی خودرو نصب کن.";
    public string ColorHint { get; init; } = "بکش، یا با کلیدهای جهت انتخاب کن.";
    /// <summary>
    /// Tells the player the plate is text, one space, then a number, as in "Tarvolin 63" from the
    /// defaults in Customizations, and that it is free; reword it if either rule changes.
    /// </summary>
    public string PlateHint { get; init; } = "متن پلاک، یک فاصله و شماره را بنویس؛ پلاک رایگان است.";
    public string Save { get; init; } = "ذخیره";
    /// <summary>
    /// Promises that height is free and saved at once, so it must stay in step with how the slider
    /// behaves.
    /// </summary>
    public string SuspensionHint { get; init; } = "ارتفاع خودرو را با نوار تنظیم کن؛ رایگان است و همان لحظه ذخیره می‌شود.";
    public string Low { get; init; } = "پایین";
    public string High { get; init; } = "بالا";
}
