using System.Globalization;

namespace Kavir.Contract;

/// <summary>Reply texts the game looks for in the server's answers.</summary>
public static class ReplyTexts
{
    /// <summary>A plain success: the registration's reply contains it; the device report and a message post answer it.</summary>
    public const string Ok = "OK";
    /// <summary>The fuel reply's <c>ME</c> when a race's fuel was taken.</summary>
    public const string FuelDecreased = "Fuel is Decreased";
    /// <summary>The gift reply's <c>STS</c> for an accepted code.</summary>
    public const string GiftAccepted = "Vireo";
}

/// <summary>The balance check's answer.</summary>
public enum BalanceAnswer
{
    /// <summary>"-1": no player has the id.</summary>
    NoPlayer = -1,
    /// <summary>"0": the player has less than the amount.</summary>
    NotEnough = 0,
    /// <summary>"1": the player has the amount.</summary>
    Enough = 1,
}

/// <summary>The balance check's reply: "1", "0" or "-1" as text.</summary>
public static class BalanceReply
{
    public static string Format(BalanceAnswer answer) => ((int)answer).ToString(CultureInfo.InvariantCulture);

    /// <summary>The answer in a reply (blanks around it ignored); null for any other text.</summary>
    public static BalanceAnswer? Parse(string? text) => (text ?? "").Trim() switch
    {
        "1" => BalanceAnswer.Enough,
        "0" => BalanceAnswer.NotEnough,
        "-1" => BalanceAnswer.NoPlayer,
        _ => null,
    };
}

/// <summary>The fuel booking's JSON reply: status word, message, fuel held after it. The server writes it as this
/// record; the game reads it by the flat-record rule (<see cref="FlatJson"/>).</summary>
public sealed record FuelReply(string SS, string ME, int NL)
{
    /// <summary>Null only when the text is not a JSON object.</summary>
    public static FuelReply? Parse(string? text) =>
        FlatJson.TryParse(text, out var o) ? new FuelReply(o.GetString(nameof(SS)), o.GetString(nameof(ME)), o.GetInt(nameof(NL))) : null;
}

/// <summary>The gift code's JSON reply: status (<see cref="ReplyTexts.GiftAccepted"/> accepts), message, banknotes.</summary>
public sealed record GiftReply(string STS, string MSG, int VLX)
{
    /// <summary>Null only when the text is not a JSON object.</summary>
    public static GiftReply? Parse(string? text) =>
        FlatJson.TryParse(text, out var o) ? new GiftReply(o.GetString(nameof(STS)), o.GetString(nameof(MSG)), o.GetInt(nameof(VLX))) : null;
}

/// <summary>The banner's JSON reply: the picture's address and the link the banner leads to.</summary>
public sealed record BannerReply(string img_url, string lnk_url)
{
    /// <summary>Null only when the text is not a JSON object.</summary>
    public static BannerReply? Parse(string? text) =>
        FlatJson.TryParse(text, out var o) ? new BannerReply(o.GetString(nameof(img_url)), o.GetString(nameof(lnk_url))) : null;
}

/// <summary>The start-up configuration's JSON reply: <c>APIO</c> {current version, opponent chance 0 to 1,
/// skip the version check} and <c>AYAD</c> {the rewarded advert's banknotes, as text}.</summary>
public sealed record ConfigReply(ConfigReply.General APIO, ConfigReply.Adverts AYAD)
{
    public sealed record General(string V, double CNS, bool DV);

    public sealed record Adverts(string RWD);

    /// <summary>Null only when the text is not a JSON object; a missing part reads with empty values.</summary>
    public static ConfigReply? Parse(string? text)
    {
        if (!FlatJson.TryParse(text, out var root)) return null;
        var g = root.GetObject(nameof(APIO));
        var a = root.GetObject(nameof(AYAD));
        return new ConfigReply(new General(g.GetString(nameof(General.V)), g.GetFloat(nameof(General.CNS)), g.GetBool(nameof(General.DV))),
            new Adverts(a.GetString(nameof(Adverts.RWD))));
    }
}

/// <summary>The house adverts' list: "id*seconds*link" records (a link may hold no "*" or "&lt;br&gt;", but a
/// reader keeps any that does). Records that do not read (no number, no positive length) are skipped.</summary>
public sealed record AdvertEntry(long Id, int Seconds, string Link)
{
    public string[] Fields() => [Id.ToString(CultureInfo.InvariantCulture), Seconds.ToString(CultureInfo.InvariantCulture), Link];

    public static List<AdvertEntry> ParseList(string? text)
    {
        var list = new List<AdvertEntry>();
        foreach (var record in (text ?? "").Split(ListCodec.RecordSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = ListCodec.Fields(record);
            if (f.Length < 3) continue;
            if (!long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)) continue;
            if (!int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0) continue;
            list.Add(new AdvertEntry(id, seconds, string.Join(ListCodec.FieldSeparator, f[2..])));
        }
        return list;
    }
}

/// <summary>The player card's colours: hex colours such as "FF8000" split by ",", six or more.</summary>
public static class ColourList
{
    public const char Separator = ',';

    public static string Format(IEnumerable<string> colours) => string.Join(Separator, colours);

    /// <summary>The colour texts as sent (a reader turns each into a colour by its own rule).</summary>
    public static string[] Parse(string? text) => (text ?? "").Split(Separator);
}
