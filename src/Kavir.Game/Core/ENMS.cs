using System.Globalization;
using System.Security.Cryptography;
using Kavir.Engine.Services;

namespace Kavir.Game.Core;

/// <summary>
/// The secure preferences store: strings, ints, floats and bools under plain names, each kept in the plain
/// preferences as an encrypted text under a hashed key (type salt + name). A missing or unreadable entry reads as
/// the caller's default; nothing here reports an error. Setters do not save; callers that need the change on disk
/// at once call <see cref="Save"/>. Holds no state beyond the store it writes to and the build's settings.
/// </summary>
public sealed class ENMS
{
    private readonly IPreferences prefs;
    private readonly SecureStoreSettings settings;
    private readonly CRPT crpt;

    public ENMS(IPreferences prefs, SecureStoreSettings? settings = null)
    {
        this.prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        this.settings = settings ?? SecureStoreSettings.Current;
        crpt = new CRPT(this.settings);
    }

    public void SetString(string key, string value) => SecureSetString(settings.STRING_SALT + key, value);

    public string GetString(string key) => GetString(key, "");

    /// <summary>The stored text, which may be empty; the default when there is no entry or it cannot be read.</summary>
    public string GetString(string key, string defaultValue)
    {
        var fullKey = settings.STRING_SALT + key;
        if (!SecureHasKey(fullKey)) return defaultValue;
        try
        {
            return SecureGetString(fullKey);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) =>
        SecureSetString(settings.INT_SALT + key, value.ToString(CultureInfo.InvariantCulture));

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => GetIntCustomSalt(settings.INT_SALT, key, defaultValue);

    public void SetFloat(string key, float value) => SecureSetString(settings.FLOAT_SALT + key, FloatText(value));

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float defaultValue)
    {
        var text = ReadNumberText(settings.FLOAT_SALT + key);
        if (text is null) return defaultValue;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return defaultValue;
        // A finite text too large for a float is out of range, not infinity.
        if (float.IsInfinity(value) && !text.Contains("Infinity", StringComparison.Ordinal)) return defaultValue;
        return value;
    }

    public void SetBool(string key, bool value) => SecureSetString(settings.BOOL_SALT + key, value ? "1" : "0");

    public bool GetBool(string key) => GetBool(key, false);

    public bool GetBool(string key, bool defaultValue) =>
        GetIntCustomSalt(settings.BOOL_SALT, key, defaultValue ? 1 : 0) != 0;

    /// <summary>Whether the name holds an entry of any of the four types (string, int, float, bool, in that order).</summary>
    public bool HasKey(string key) =>
        SecureHasKey(settings.STRING_SALT + key) || SecureHasKey(settings.INT_SALT + key) ||
        SecureHasKey(settings.FLOAT_SALT + key) || SecureHasKey(settings.BOOL_SALT + key);

    /// <summary>Deletes the name's entries of all four types.</summary>
    public void DeleteKey(string key)
    {
        SecureDeleteKey(settings.STRING_SALT + key);
        SecureDeleteKey(settings.INT_SALT + key);
        SecureDeleteKey(settings.FLOAT_SALT + key);
        SecureDeleteKey(settings.BOOL_SALT + key);
    }

    /// <summary>Clears the whole plain preferences store, plain entries of other parts of the game included.</summary>
    public void DeleteAll() => prefs.DeleteAll();

    /// <summary>Asks the plain store to write its pending changes.</summary>
    public void Save() => prefs.Save();

    /// <summary>The plain-store key under which a full key (salt + name) is kept.</summary>
    internal static string StorageKey(string fullKey) => CRPT.Hash(fullKey);

    /// <summary>A float as a decimal text with "." as the point and no exponent, parsing back to the same float.</summary>
    internal static string FloatText(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        var e = text.IndexOf('E');
        if (e < 0) return text;

        var exponent = int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = text[..e];
        var sign = mantissa.StartsWith('-') ? "-" : "";
        mantissa = mantissa.TrimStart('-');
        var dot = mantissa.IndexOf('.');
        var digits = mantissa.Replace(".", "");
        var point = (dot < 0 ? mantissa.Length : dot) + exponent;
        if (point <= 0) return sign + "0." + new string('0', -point) + digits;
        if (point >= digits.Length) return sign + digits + new string('0', point - digits.Length);
        return sign + digits[..point] + "." + digits[point..];
    }

    private void SecureSetString(string key, string? value) => prefs.SetString(StorageKey(key), crpt.Encrypt(value));

    private string SecureGetString(string key) => crpt.Decrypt(prefs.GetString(StorageKey(key), ""));

    private bool SecureHasKey(string key) => prefs.HasKey(StorageKey(key));

    private void SecureDeleteKey(string key) => prefs.DeleteKey(StorageKey(key));

    private int GetIntCustomSalt(string salt, string key, int defaultValue)
    {
        var text = ReadNumberText(salt + key);
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;
    }

    /// <summary>The decrypted text of a number entry, or null when there is none, it is empty or cannot be read.</summary>
    private string? ReadNumberText(string fullKey)
    {
        if (!SecureHasKey(fullKey)) return null;
        try
        {
            var text = SecureGetString(fullKey);
            return text.Length == 0 ? null : text;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }
}
