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
    /// <summary>How many characters a gift code may have.</summary>
    public int GiftCodeLimit { get; init; } = 64;
    /// <summary>How many characters the recipient's ID may have.</summary>
    public int IdLimit { get; init; } = 64;
    /// <summary>The smallest and largest transfer, inclusive.</summary>
    public int TransferMin { get; init; } = 1000;
    /// <summary>The largest transfer, inclusive.</summary>
    public int TransferMax { get; init; } = 10000;
    /// <summary>Tint of the player's own leaderboard row.</summary>
    public Color OwnRowTint { get; init; } = Color.FromHex("#B87407");
    /// <summary>Characters of the header's identifier label ("ID:") left out when it is shared.</summary>
    public int ShareCaptionLength { get; init; } = 3;

    /// <summary>The garage button that opens the message board.</summary>
    public string BoardButton { get; init; } = "تالار گفتگو";
    /// <summary>The garage button that opens the leaderboard.</summary>
    public string LeaderboardButton { get; init; } = "برترین‌ها";
    /// <summary>The garage button that opens the gift-code panel.</summary>
    public string GiftButton { get; init; } = "کد هدیه";
    /// <summary>The garage button that opens the transfer panel.</summary>
    public string TransferButton { get; init; } = "انتقال";
    /// <summary>The message board's title.</summary>
    public string BoardTitle { get; init; } = "تالار گفتگو";
    /// <summary>The notice list's title.</summary>
    public string NoticesTitle { get; init; } = "اعلان‌ها";
    /// <summary>The message field's placeholder.</summary>
    public string MessagePlaceholder { get; init; } = "پیام خود را بنویسید...";
    /// <summary>The board's send button.</summary>
    public string Send { get; init; } = "ارسال";
    /// <summary>The board's reload button.</summary>
    public string Reload { get; init; } = "تازه‌سازی";
    /// <summary>The card's report button.</summary>
    public string Report { get; init; } = "گزارش";
    /// <summary>The leaderboard's title.</summary>
    public string LeaderboardTitle { get; init; } = "برترین رانندگان";
    /// <summary>The gift-code panel's title.</summary>
    public string GiftTitle { get; init; } = "کد هدیه";
    /// <summary>The gift-code panel's hint line.</summary>
    public string GiftHint { get; init; } = "کد هدیه‌ای را که گرفته‌اید وارد کنید.";
    /// <summary>The gift-code field's placeholder.</summary>
    public string GiftPlaceholder { get; init; } = "کد هدیه";
    /// <summary>The gift-code panel's redeem button.</summary>
    public string Redeem { get; init; } = "دریافت هدیه";
    /// <summary>The transfer panel's title.</summary>
    public string TransferTitle { get; init; } = "انتقال اسکناس";
    /// <summary>The transfer panel's hint line.</summary>
    public string TransferHint { get; init; } = "آیدی بازیکن گیرنده و مقدار (1000 تا 10000 اسکناس) را وارد کنید.";
    /// <summary>The recipient field's placeholder.</summary>
    public string RecipientPlaceholder { get; init; } = "آیدی گیرنده";
    /// <summary>The amount field's placeholder.</summary>
    public string AmountPlaceholder { get; init; } = "مقدار اسکناس";
    /// <summary>The transfer panel's send button.</summary>
    public string TransferSend { get; init; } = "ارسال اسکناس";
    /// <summary>The caption before the player's own ID.</summary>
    public string YourId { get; init; } = "آیدی شما:";
    /// <summary>The copy buttons of the player's ID.</summary>
    public string Copy { get; init; } = "کپی";
    /// <summary>The panels' close button.</summary>
    public string Close { get; init; } = "بستن";
}
