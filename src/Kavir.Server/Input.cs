using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Kavir.Server;

/// <summary>Bad input of a request: answered with a 4xx status and a short text, never a 5xx.</summary>
internal sealed class BadInputException(string message, int status = StatusCodes.Status400BadRequest) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>Reads and checks the fields of a request.</summary>
internal static class Input
{
    public const int MaxUserIdLength = 128;

    public static async Task<IFormCollection> ReadFormAsync(HttpRequest request)
    {
        if (!request.HasFormContentType) throw new BadInputException(Texts.BadRequest, StatusCodes.Status415UnsupportedMediaType);
        try
        {
            return await request.ReadFormAsync().ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            throw new BadInputException(Texts.BadRequest, e.StatusCode);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or FormatException)
        {
            throw new BadInputException(Texts.BadRequest);
        }
    }

    /// <summary>A field given at most once; null when absent.</summary>
    public static string? Optional(IFormCollection form, string key)
    {
        if (!form.TryGetValue(key, out var values) || values.Count == 0) return null;
        if (values.Count > 1) throw new BadInputException(Texts.BadRequest);
        return NoNul(values[0] ?? "");
    }

    /// <summary>No field of the contract holds a NUL; PostgreSQL text cannot store one.</summary>
    private static string NoNul(string value) =>
        value.Contains('\0') ? throw new BadInputException(Texts.BadRequest) : value;

    public static string Required(IFormCollection form, string key) =>
        Optional(form, key) ?? throw new BadInputException(Texts.BadRequest);

    public static string Required(IQueryCollection query, string key)
    {
        if (!query.TryGetValue(key, out var values) || values.Count != 1 || values[0] is null)
            throw new BadInputException(Texts.BadRequest);
        return NoNul(values[0]!);
    }

    public static string UserId(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > MaxUserIdLength || value.Any(char.IsControl))
            throw new BadInputException(Texts.BadUserId);
        return value;
    }

    /// <summary>A signed decimal whole number within ±<paramref name="max"/>.</summary>
    public static long Amount(string? text, long max)
    {
        if (text is null || !long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            || v > max || v < -max)
            throw new BadInputException(Texts.BadAmount);
        return v;
    }

    public static int Int(string? text, int min, int max)
    {
        if (text is null || !int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            || v < min || v > max)
            throw new BadInputException(Texts.BadRequest);
        return v;
    }

    /// <summary>
    /// Why a player name cannot be used in the record and list formats, or null when it can. Bidirectional
    /// controls (embeddings, overrides, isolates and the direction marks) are refused, as they can make a
    /// name read as another player's; the zero-width non-joiner that Persian words need is kept.
    /// </summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name)) return Texts.NameShort;
        foreach (var c in name)
            if (char.IsControl(c) || c is ';' or '*' or '<' or '>' || IsBidiControl(c))
                return Texts.NameBadCharacters;
        return null;
    }

    public static bool IsBidiControl(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F';
}
