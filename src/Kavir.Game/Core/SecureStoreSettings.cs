using System.Reflection;

namespace Kavir.Game.Core;

/// <summary>
/// The build's salts and cipher key for the secure preferences store. They must stay the same for the life of an
/// installation: changing one makes the entries stored under it unreadable. Each can be given at build time as
/// assembly metadata of this assembly (named as the setting, for example <c>KAVIR_CIPHER_KEY</c>) or at run time
/// in an environment variable of the same name; the environment wins, then the build, then the default.
/// The values are never printed: <see cref="ToString"/> names the settings only.
/// </summary>
public sealed class SecureStoreSettings
{
    public const string DefaultStringSalt = "5816Qkw9072Rvt";
    public const string DefaultIntSalt = "r8ka61J61p6jhWhhjhgzQ";
    public const string DefaultFloatSalt = "Kuow877t8787KP4vN";
    public const string DefaultBoolSalt = "H3P8m6071Y858585x";
    public const string DefaultCipherKey = "p4nq8vz2kx7wb3tj6hr1cy9sm5fd0ga2";

    /// <summary>The names under which the build or the environment may give each setting.</summary>
    public const string StringSaltName = "KAVIR_STRING_SALT";
    public const string IntSaltName = "KAVIR_INT_SALT";
    public const string FloatSaltName = "KAVIR_FLOAT_SALT";
    public const string BoolSaltName = "KAVIR_BOOL_SALT";
    public const string CipherKeyName = "KAVIR_CIPHER_KEY";

    private static readonly Lazy<SecureStoreSettings> BuildSettings = new(() => From(Lookup));

    public SecureStoreSettings(
        string stringSalt = DefaultStringSalt,
        string intSalt = DefaultIntSalt,
        string floatSalt = DefaultFloatSalt,
        string boolSalt = DefaultBoolSalt,
        string cipherKey = DefaultCipherKey)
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

    /// <summary>The defaults, untouched by the build or the environment.</summary>
    public static SecureStoreSettings Defaults { get; } = new();

    /// <summary>The settings of this build and run: environment, then build metadata, then defaults. Read once.</summary>
    public static SecureStoreSettings Current => BuildSettings.Value;

    /// <summary>Settings from any source of named values (a configuration file, the command line); a missing or empty
    /// name keeps its default.</summary>
    public static SecureStoreSettings From(Func<string, string?> lookup)
    {
        string Get(string name, string fallback) => lookup(name) is { Length: > 0 } v ? v : fallback;
        return new SecureStoreSettings(
            Get(StringSaltName, DefaultStringSalt),
            Get(IntSaltName, DefaultIntSalt),
            Get(FloatSaltName, DefaultFloatSalt),
            Get(BoolSaltName, DefaultBoolSalt),
            Get(CipherKeyName, DefaultCipherKey));
    }

    private static string? Lookup(string name)
    {
        var env = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrEmpty(env)) return env;
        return typeof(SecureStoreSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value;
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
