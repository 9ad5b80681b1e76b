using Kavir.Engine;

namespace Kavir.Game.Social;

/// <summary>The social panels' values and texts, set with the garage scene.</summary>
public sealed record SocialSceneData
{
    /// <summary>The sender state every post of this game carries.</summary>
    public string PostState { get; init; } = "بازیکن";
    /// <summary>The four special states of the board, in the card's order: the first keeps its report button.</summary>
    public IReadOnlyList<string> SpecialStates { get; init; } = ["مدیر", "پشتیبان", "ناظر", "ویژه"];
    /// <summary>How many letters a board message may have.</summary>
    public int MessageLimit { get; init; } = 300;
    public int GiftCodeLimit { get; init; } = 64;
    public int IdLimit { get; init; } = 64;
    /// <summary>The smallest and largest transfer, inclusive.</summary>
    public int TransferMin { get; init; } = 1000;
    public int TransferMax { get; init; } = 10000;
    /// <summary>Tint of the player's own leaderboard row.</summary>
    public Color OwnRowTint { get; init; } = Color.FromHex("#B87407");
    /// <summary>Characters of the header's identifier label ("ID:") left out when it is shared.</summary>
    public int ShareCaptionLength { get; init; } = 3;

    public string BoardButton { get; init; } = "تالار گفتگو";
    public string LeaderboardButton { get; init; } = "برترین‌ها";
    public string GiftButton { get; init; } = "کد هدیه";
    public string TransferButton { get; init; } = "انتقال";
    public string BoardTitle { get; init; } = "تالار گفتگو";
    public string NoticesTitle { get; init; } = "اعلان‌ها";
    public string MessagePlaceholder { get; init; } = "پیام خود را بنویسید...";
    public string Send { get; init; } = "ارسال";
    public string Reload { get; init; } = "تازه‌سازی";
    public string Report { get; init; } = "گزارش";
    public string LeaderboardTitle { get; init; } = "برترین رانندگان";
    public string GiftTitle { get; init; } = "کد هدیه";
    public string GiftHint { get; init; } = "کد هدیه‌ای را که گرفته‌اید وارد کنید.";
    public string GiftPlaceholder { get; init; } = "کد هدیه";
    public string Redeem { get; init; } = "دریافت هدیه";
    public string TransferTitle { get; init; } = "انتقال اسکناس";
    public string TransferHint { get; init; } = "آیدی بازیکن گیرنده و مقدار (1000 تا 10000 اسکناس) را وارد کنید.";
    public string RecipientPlaceholder { get; init; } = "آیدی گیرنده";
    public string AmountPlaceholder { get; init; } = "مقدار اسکناس";
    public string TransferSend { get; init; } = "ارسال اسکناس";
    public string YourId { get; init; } = "آیدی شما:";
    public string Copy { get; init; } = "کپی";
    public string Close { get; init; } = "بستن";
}
