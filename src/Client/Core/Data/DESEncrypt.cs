using System.Security.Cryptography;
using System.Text;

namespace Holdem.Core;

/// <summary>The protection of the saved records and the stored token: AES (ECB, PKCS#7) under the
/// UTF-8 bytes of a key, written as Base64. The default key is the saved-record key of the settings.</summary>
public static class DESEncrypt
{
    /// <summary>The default key (32 characters give a 256-bit key); read from the settings, never logged.</summary>
    public static string key => Statics.SavedRecordKey;

    public static string Encrypt(string Text, string? k = null)
    {
        using var aes = Create(k);
        var plain = Encoding.UTF8.GetBytes(Text ?? "");
        return Convert.ToBase64String(aes.EncryptEcb(plain, PaddingMode.PKCS7));
    }

    /// <summary>The reverse of <see cref="Encrypt"/>; throws <see cref="CryptographicException"/> or
    /// <see cref="FormatException"/> for text that is not in the protected form.</summary>
    public static string Decrypt(string Text, string? k = null)
    {
        using var aes = Create(k);
        var cipher = Convert.FromBase64String(Text ?? "");
        return new UTF8Encoding(false, true).GetString(aes.DecryptEcb(cipher, PaddingMode.PKCS7));
    }

    /// <summary>True with the plain text when <paramref name="text"/> is in the protected form.</summary>
    public static bool TryDecrypt(string? text, out string plain, string? k = null)
    {
        plain = "";
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            plain = Decrypt(text, k);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    private static Aes Create(string? k)
    {
        var bytes = Encoding.UTF8.GetBytes(k ?? key);
        if (bytes.Length is not (16 or 24 or 32))
            throw new CryptographicException("the saved-record key must be 16, 24 or 32 bytes (setting savedRecordKey)");
        var aes = Aes.Create();
        aes.Key = bytes;
        return aes;
    }
}
