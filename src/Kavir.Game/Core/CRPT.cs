using System.Security.Cryptography;
using System.Text;

namespace Kavir.Game.Core;

/// <summary>
/// The cipher under the secure preferences: one-way key names (SHA-1, lowercase hexadecimal) and value texts
/// encrypted with AES-256 in ECB mode with PKCS#7 padding, as Base64 text. Holds only the key.
/// </summary>
public sealed class CRPT
{
    private readonly byte[] key;

    public CRPT(string cipherKey)
    {
        ArgumentNullException.ThrowIfNull(cipherKey);
        key = Encoding.UTF8.GetBytes(cipherKey);
        if (key.Length != 32) throw new ArgumentException("The cipher key must be 32 bytes of UTF-8", nameof(cipherKey));
    }

    public CRPT(SecureStoreSettings settings) : this(settings.CIPHER_KEY) { }

    /// <summary>The 40 lowercase hexadecimal digits of SHA-1 over the UTF-8 bytes of the text.</summary>
    public static string Hash(string? value) => GetSha1Hash(value ?? "");

    /// <summary>Empty text for an absent or empty value; otherwise the Base64 of its AES encryption.</summary>
    public string Encrypt(string? value) => string.IsNullOrEmpty(value) ? "" : GetEncryptedString(value);

    /// <summary>Empty text for an absent or empty value; otherwise the decrypted text. Throws
    /// <see cref="FormatException"/> on text that is not Base64 and <see cref="CryptographicException"/> on a bad
    /// block length or padding.</summary>
    public string Decrypt(string? value) => string.IsNullOrEmpty(value) ? "" : GetDecryptedString(value);

    private static string GetSha1Hash(string strToEncrypt)
    {
        var digest = SHA1.HashData(Encoding.UTF8.GetBytes(strToEncrypt));
        var text = new StringBuilder(digest.Length * 2);
        foreach (var b in digest) text.Append(b.ToString("x2"));
        return text.ToString().PadLeft(32, '0');
    }

    private string GetEncryptedString(string toEncrypt)
    {
        using var aes = CreateAes();
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(toEncrypt), PaddingMode.PKCS7));
    }

    private string GetDecryptedString(string toDecrypt)
    {
        var cipher = Convert.FromBase64String(toDecrypt);
        if (cipher.Length == 0 || cipher.Length % 16 != 0)
            throw new CryptographicException("The encrypted text is not a whole number of blocks");
        using var aes = CreateAes();
        return Encoding.UTF8.GetString(aes.DecryptEcb(cipher, PaddingMode.PKCS7));
    }

    private Aes CreateAes()
    {
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
