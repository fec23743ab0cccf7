using System.Security.Cryptography;
using System.Text;

namespace Holdem.Shared;

/// <summary>AES-128-CBC text encryption in Base64, and MD5 in hex. The key and the IV salt are
/// settings handed in through <see cref="Configure"/>; nothing is built in.</summary>
public static class EncryptDecipherTool
{
    private static string Key = "";
    private static string IVKey = "";
    private static string BundleId = "";
    private static string IV = "";

    /// <summary>Sets the 16-character key, the 16-character salt and the package id the IV is drawn from.</summary>
    public static void Configure(string key, string ivKey, string bundleId)
    {
        if (Encoding.UTF8.GetByteCount(key) != 16) throw new ArgumentException("the key must be 16 ASCII characters", nameof(key));
        if (ivKey.Length != 16) throw new ArgumentException("the IV salt must be 16 characters", nameof(ivKey));
        Key = key;
        IVKey = ivKey;
        BundleId = bundleId;
        IV = "";
    }

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hex digits.</summary>
    public static string MD5Content(string content) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(content)));

    /// <summary>Builds the IV once: the first 16 hex digits of MD5(lower-case package id + salt).</summary>
    public static void Init()
    {
        if (IV.Length == 0) IV = MD5Content(BundleId.ToLowerInvariant() + IVKey)[..16];
    }

    public static ICryptoTransform GetCrypto(bool Encry)
    {
        if (Key.Length == 0) throw new InvalidOperationException("EncryptDecipherTool is not configured");
        Init();
        using var aes = Aes.Create();
        aes.BlockSize = 128;
        aes.Key = Encoding.UTF8.GetBytes(Key);
        aes.IV = Encoding.UTF8.GetBytes(IV);
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return Encry ? aes.CreateEncryptor() : aes.CreateDecryptor();
    }

    public static string Encrypt(string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        using var t = GetCrypto(true);
        return Convert.ToBase64String(t.TransformFinalBlock(bytes, 0, bytes.Length));
    }

    public static string Decipher(string content)
    {
        var bytes = Convert.FromBase64String(content);
        using var t = GetCrypto(false);
        return Encoding.UTF8.GetString(t.TransformFinalBlock(bytes, 0, bytes.Length));
    }
}
