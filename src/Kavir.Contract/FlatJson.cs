using System.Globalization;
using System.Text.Json;

namespace Kavir.Contract;

/// <summary>
/// Reads a JSON object into the game's small reply records, field by field, keyed by the field names: the one
/// reading rule of every flat record the server sends (the configuration, the fuel reply, ...). A missing
/// key, or a value of another JSON type than the field's, reads as the field's empty value (empty text, 0, false,
/// an object with empty values); keys the record does not know are ignored. Text that is not a JSON object is no
/// object at all: <see cref="TryParse"/> answers false and the caller keeps what it had.
/// </summary>
public sealed class FlatJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, MaxDepth = 16 };
    private static readonly FlatJson Empty = new(default, false);

    private readonly JsonElement root;
    private readonly bool present;

    private FlatJson(JsonElement root, bool present)
    {
        this.root = root;
        this.present = present;
    }

    /// <summary>Parses text that must be exactly one JSON object.</summary>
    public static bool TryParse(string? text, out FlatJson obj)
    {
        obj = Empty;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            obj = new FlatJson(doc.RootElement.Clone(), true);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private bool TryGet(string key, out JsonElement value)
    {
        value = default;
        return present && root.TryGetProperty(key, out value);
    }

    /// <summary>A text field; a number is taken as it is written, anything else reads as "".</summary>
    public string GetString(string key) =>
        !TryGet(key, out var v) ? "" : v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        };

    /// <summary>A number field read as a float; anything else reads as 0.</summary>
    public float GetFloat(string key) =>
        TryGet(key, out var v) && v.ValueKind == JsonValueKind.Number &&
        float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : 0f;

    /// <summary>A whole-number field (written as 4 or as 4.0); a fraction or a number out of range reads as 0.</summary>
    public int GetInt(string key)
    {
        if (!TryGet(key, out var v) || v.ValueKind != JsonValueKind.Number) return 0;
        if (v.TryGetInt32(out var i)) return i;
        return v.TryGetDecimal(out var d) && d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : 0;
    }

    /// <summary>A boolean field; anything but true or false reads as false.</summary>
    public bool GetBool(string key) =>
        TryGet(key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>A nested object; missing or not an object, it reads as an object with empty values.</summary>
    public FlatJson GetObject(string key) =>
        TryGet(key, out var v) && v.ValueKind == JsonValueKind.Object ? new FlatJson(v, true) : Empty;

    /// <summary>Whether the key is present at all.</summary>
    public bool Has(string key) => TryGet(key, out _);
}
