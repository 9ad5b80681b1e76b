using System.Reflection;

namespace Kavir.Game.Core;

/// <summary>
/// The build's salts and cipher key for the secure preferences store. They must stay the same for the life of an
/// installation: changing one makes the entries stored under it unreadable. They are settings of the build only:
/// the project file writes them into this assembly's metadata (named as the setting, for example
/// <c>KAVIR_CIPHER_KEY</c>; set with <c>dotnet build -p:KavirCipherKey=...</c>) and checks them there, so a
/// malformed one stops the build; nothing at run time can change them.
/// The values are never printed: <see cref="ToString"/> names the settings only.
/// </summary>
public sealed class SecureStoreSettings
{
    /// <summary>The names under which the build gives each setting.</summary>
    public const string StringSaltName = "KAVIR_STRING_SALT";
    public const string IntSaltName = "KAVIR_INT_SALT";
    public const string FloatSaltName = "KAVIR_FLOAT_SALT";
    public const string BoolSaltName = "KAVIR_BOOL_SALT";
    public const string CipherKeyName = "KAVIR_CIPHER_KEY";

    private static readonly Lazy<SecureStoreSettings> BuildSettings = new(ReadBuild);

    public SecureStoreSettings(string stringSalt, string intSalt, string floatSalt, string boolSalt, string cipherKey)
    {
        STRING_SALT = CheckSalt(stringSalt, StringSaltName);
        INT_SALT = CheckSalt(intSalt, IntSaltName);
        FLOAT_SALT = CheckSalt(floatSalt, FloatSaltName);
        BOOL_SALT = CheckSalt(boolSalt, BoolSaltName);
        if (cipherKey is null || cipherKey.Length != 32 || !cipherKey.All(char.IsAscii))
            throw new ArgumentException($"{CipherKeyName} must be 32 ASCII characters", nameof(cipherKey));
        CIPHER_KEY = cipherKey;
    }

    /// <summary>Prefix of the names of string values.</summary>
    public string STRING_SALT { get; }
    /// <summary>Prefix of the names of int values.</summary>
    public string INT_SALT { get; }
    /// <summary>Prefix of the names of float values.</summary>
    public string FLOAT_SALT { get; }
    /// <summary>Prefix of the names of bool values.</summary>
    public string BOOL_SALT { get; }
    /// <summary>32 ASCII characters; their bytes are the AES-256 key.</summary>
    public string CIPHER_KEY { get; }

    /// <summary>The settings this build was made with. Read once.</summary>
    public static SecureStoreSettings Current => BuildSettings.Value;

    /// <summary>Settings from a source of named values, for tools and tests; a missing or empty name keeps this
    /// build's value.</summary>
    public static SecureStoreSettings From(Func<string, string?> lookup)
    {
        var build = Current;
        string Get(string name, string fallback) => lookup(name) is { Length: > 0 } v ? v : fallback;
        return new SecureStoreSettings(
            Get(StringSaltName, build.STRING_SALT),
            Get(IntSaltName, build.INT_SALT),
            Get(FloatSaltName, build.FLOAT_SALT),
            Get(BoolSaltName, build.BOOL_SALT),
            Get(CipherKeyName, build.CIPHER_KEY));
    }

    /// <summary>The settings in this assembly's metadata, as the build wrote them.</summary>
    internal static SecureStoreSettings ReadBuild()
    {
        var metadata = typeof(SecureStoreSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .ToDictionary(a => a.Key, a => a.Value);
        string Get(string name) => metadata.TryGetValue(name, out var v) && !string.IsNullOrEmpty(v)
            ? v
            : throw new InvalidOperationException($"This build carries no {name}: the game's project file sets it.");
        return new SecureStoreSettings(Get(StringSaltName), Get(IntSaltName), Get(FloatSaltName), Get(BoolSaltName), Get(CipherKeyName));
    }

    private static string CheckSalt(string salt, string name)
    {
        if (string.IsNullOrEmpty(salt) || !salt.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException($"{name} must be a non-empty text of ASCII letters and digits", name);
        return salt;
    }

    public override string ToString() =>
        $"{nameof(SecureStoreSettings)} ({StringSaltName}, {IntSaltName}, {FloatSaltName}, {BoolSaltName}, {CipherKeyName}: values hidden)";
}
