using System.Globalization;
using System.Text.Json;

namespace Kavir.Game.Account;

/// <summary>The server's reply to a fuel booking, read from a flat JSON object keyed by the field names.</summary>
public sealed class RESDT
{
    /// <summary>Status word of the fuel booking.</summary>
    public string SS = "";
    /// <summary>The booking's message; "Fuel is Decreased" when a race's fuel was taken.</summary>
    public string ME = "";
    /// <summary>Fuel the player holds after the booking.</summary>
    public int NL;

    /// <summary>The record in a JSON object's text; missing fields keep their empty values. Null when the text is
    /// not a JSON object or a field has the wrong kind of value.</summary>
    public static RESDT? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var r = new RESDT();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case nameof(SS):
                        if (!TryText(p.Value, out r.SS)) return null;
                        break;
                    case nameof(ME):
                        if (!TryText(p.Value, out r.ME)) return null;
                        break;
                    case nameof(NL):
                        if (!TryInt(p.Value, out r.NL)) return null;
                        break;
                }
            }
            return r;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool TryText(JsonElement e, out string value)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: value = e.GetString() ?? ""; return true;
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False: value = e.GetRawText(); return true;
            case JsonValueKind.Null: value = ""; return true;
            default: value = ""; return false;
        }
    }

    private static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind switch
        {
            JsonValueKind.Number => e.TryGetInt32(out value),
            JsonValueKind.String => int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
            JsonValueKind.Null => true,
            _ => false,
        };
    }
}
