using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Kavir.Server.Store;
using Microsoft.AspNetCore.Http;

namespace Kavir.Server;

/// <summary>How the routes answer: plain UTF-8 text or JSON that keeps Persian letters as they are, and the status a
/// booking's outcome is answered with.</summary>
internal static class Replies
{
    private const string TextType = "text/plain; charset=utf-8";
    private const string JsonType = "application/json; charset=utf-8";

    private static readonly JsonSerializerOptions Json = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static IResult Text(string text, int status = StatusCodes.Status200OK) => new TextReply(text, TextType, status);

    public static IResult JsonReply(object value, int status = StatusCodes.Status200OK) => new TextReply(Serialize(value), JsonType, status);

    /// <summary>A JSON reply's text, Persian letters as they are.</summary>
    public static string Serialize(object value) => JsonSerializer.Serialize(value, Json);

    public static int StatusOf(Outcome outcome) => outcome switch
    {
        Outcome.Booked or Outcome.NothingDue or Outcome.NoFuel => StatusCodes.Status200OK,
        Outcome.Refused => StatusCodes.Status409Conflict,
        Outcome.Banned or Outcome.NotRegistered => StatusCodes.Status403Forbidden,
        Outcome.WrongSign => StatusCodes.Status400BadRequest,
        Outcome.Limited => StatusCodes.Status429TooManyRequests,
        _ => StatusCodes.Status400BadRequest,
    };

    /// <summary>A balance or value as a reply's whole number (the replies carry 32-bit numbers; the amounts the
    /// server allows stay far below).</summary>
    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>A setting's stored value, or its default.</summary>
    public static async Task<string> Setting(IGameStore store, string key) =>
        await store.GetSettingAsync(key) ?? SettingKeys.Default(key);
}
