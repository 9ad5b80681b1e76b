using System.Globalization;

namespace Kavir.Contract;

/// <summary>
/// The player record, the reply to <see cref="Actions.GetUserInfo"/>: eight fields split by ";" in this order: name,
/// money, banned flag (1 banned), level, progress (0 to 1 with a point), avatar number, fuel, login state
/// (1 registered). Our server adds a ninth, the seconds until the next unit of fuel comes back by itself (0 when none
/// is coming); a reader takes it when it is there and ignores any further fields.
/// </summary>
/// <remarks>Each field is kept as sent, with its number where it is one, so a reader can apply the fields one by one
/// and stop at the first that does not parse.</remarks>
public sealed record PlayerRecord(
    string Name,
    string MoneyText,
    int? Money,
    int? Banned,
    string Level,
    float? Progress,
    int? Avatar,
    int? Fuel,
    int? Login)
{
    public const char Separator = ';';
    /// <summary>How many fields a record has.</summary>
    public const int FieldCount = 8;
    /// <summary>Stands in for a ";" in a name so that the name stays one field.</summary>
    public const char NameSemicolon = '؛';

    /// <summary>Seconds until the next unit of fuel comes back, from the ninth field; null when the record has none.</summary>
    public int? NextFuel { get; init; }

    /// <summary>Reads a record; null when it has fewer than eight fields.</summary>
    public static PlayerRecord? Parse(string? text)
    {
        var f = (text ?? "").Split(Separator);
        if (f.Length < FieldCount) return null;
        return new PlayerRecord(
            f[0],
            f[1],
            Int(f[1]),
            Int(f[2]),
            f[3],
            float.TryParse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : null,
            Int(f[5]),
            Int(f[6]),
            Int(f[7]))
        {
            NextFuel = f.Length > FieldCount ? Int(f[FieldCount]) : null,
        };
    }

    /// <summary>The record's text from the server's values; the seconds to the next unit of fuel follow when given.</summary>
    public static string Format(string name, long money, bool banned, long level, double progress, long avatar, long fuel, long login,
        long? nextFuel = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = Format(name, money.ToString(inv), banned ? "1" : "0", level.ToString(inv), FormatProgress(progress),
            avatar.ToString(inv), fuel.ToString(inv), login.ToString(inv));
        return nextFuel is { } next ? text + Separator + next.ToString(inv) : text;
    }

    /// <summary>The record's text from field texts as they are to be sent (a test server's fields, bad ones too).</summary>
    public static string Format(string name, string money, string banned, string level, string progress, string avatar, string fuel, string login) =>
        string.Join(Separator, name.Replace(Separator, NameSemicolon), money, banned, level, progress, avatar, fuel, login);

    /// <summary>The progress as the record carries it: a decimal fraction with a point, cut to three places.</summary>
    public static string FormatProgress(double progress) =>
        (Math.Floor(Math.Clamp(progress, 0, 1) * 1000) / 1000).ToString("0.###", CultureInfo.InvariantCulture);

    private static int? Int(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
