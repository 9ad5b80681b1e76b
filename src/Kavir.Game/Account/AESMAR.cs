using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Kavir.Game.Account;

/// <summary>
/// The small cipher of stored addresses: AES-128 in CBC mode with PKCS#7 padding, the key and the initialisation
/// vector the bytes of two 16-character texts that are settings of the build (KavirTransferKey and KavirTransferIv,
/// checked by the project file and written into this assembly's metadata; nothing at run time changes them).
/// Neither is ever written to a log.
/// </summary>
public static class AESMAR
{
    /// <summary>The key text the project file gives when the build names none (for tests of texts sealed with it).</summary>
    public const string DefaultKey = "RetroBridge_4139";
    /// <summary>The initialisation-vector text the project file gives when the build names none.</summary>
    public const string DefaultIv = "4139_RetroBridge";
    /// <summary>The name of the setting that holds the key text.</summary>
    public const string KeyName = "KAVIR_TRANSFER_KEY";
    /// <summary>The name of the setting that holds the initialisation-vector text.</summary>
    public const string IvName = "KAVIR_TRANSFER_IV";

    /// <summary>The key and vector texts, read once on first use.</summary>
    private static readonly Lazy<(string K, string I)> Settings = new(() => (Read(KeyName), Read(IvName)));

    /// <summary>The key text in use (16 UTF-8 bytes).</summary>
    public static string K => Settings.Value.K;
    /// <summary>The initialisation-vector text in use (16 UTF-8 bytes).</summary>
    public static string I => Settings.Value.I;

    /// <summary>Enciphers a text: the Base64 of the ciphertext of its UTF-8 bytes.</summary>
    public static string E(string T) => E(T, K, I);

    /// <summary>Deciphers a text made by <see cref="E(string)"/>; a text that is not Base64 or does not decrypt throws.</summary>
    public static string D(string T) => D(T, K, I);

    public static string E(string T, string key, string iv)
    {
        using var aes = Make(key, iv);
        return Convert.ToBase64String(aes.EncryptCbc(new UTF8Encoding(false).GetBytes(T), aes.IV, PaddingMode.PKCS7));
    }

    public static string D(string T, string key, string iv)
    {
        using var aes = Make(key, iv);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(T), aes.IV, PaddingMode.PKCS7));
    }

    private static Aes Make(string key, string iv)
    {
        var aes = Aes.Create();
        aes.Key = Bytes16(key, KeyName);
        aes.IV = Bytes16(iv, IvName);
        return aes;
    }

    private static byte[] Bytes16(string text, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        if (bytes.Length != 16) throw new ArgumentException($"{name} must be 16 bytes of UTF-8");
        return bytes;
    }

    /// <summary>A setting as the build wrote it into this assembly's metadata.</summary>
    private static string Read(string name) =>
        typeof(AESMAR).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value
            is { Length: > 0 } built ? built : throw new InvalidOperationException($"This build carries no {name}: the game's project file sets it.");
}
