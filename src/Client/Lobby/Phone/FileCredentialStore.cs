using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>
/// The remembered phone passwords in a file of their own beside the saved records, readable by
/// the user alone, encrypted (AES-GCM) with a key derived from the records' protection key and a
/// random salt kept in the file. Used where no desktop secret service runs.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.bin";
    private readonly string _path;
    private readonly string _secret;

    public FileCredentialStore(string folder, string secret)
    {
        _path = Path.Combine(folder, FileName);
        _secret = secret;
    }

    public string FilePath => _path;

    public string? GetPassword(string? phone) => Read().TryGetValue(phone ?? "", out var p) ? p : null;

    public void SetPassword(string? phone, string? password)
    {
        var all = Read();
        if (string.IsNullOrEmpty(password)) { if (!all.Remove(phone ?? "")) return; }
        else all[phone ?? ""] = password;
        Write(all);
    }

    private Dictionary<string, string> Read()
    {
        try
        {
            if (!File.Exists(_path)) return new();
            var bytes = File.ReadAllBytes(_path);
            if (bytes.Length < 16 + 12 + 16) throw new CryptographicException("too short");
            var salt = bytes.AsSpan(0, 16);
            var nonce = bytes.AsSpan(16, 12);
            var tag = bytes.AsSpan(28, 16);
            var cipher = bytes.AsSpan(44);
            var plain = new byte[cipher.Length];
            using var aes = new AesGcm(Key(salt), 16);
            aes.Decrypt(nonce, cipher, tag, plain);
            return JsonSerializer.Deserialize<Dictionary<string, string>>(plain) ?? new();
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException)
        {
            Debug.LogWarning("the credential file cannot be read; the remembered passwords are forgotten: " + e.Message);
            return new();
        }
    }

    private void Write(Dictionary<string, string> all)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var nonce = RandomNumberGenerator.GetBytes(12);
        var plain = JsonSerializer.SerializeToUtf8Bytes(all);
        var cipher = new byte[plain.Length];
        var tag = new byte[16];
        using (var aes = new AesGcm(Key(salt), 16)) aes.Encrypt(nonce, plain, cipher, tag);
        var bytes = new byte[44 + cipher.Length];
        salt.CopyTo(bytes, 0);
        nonce.CopyTo(bytes, 16);
        tag.CopyTo(bytes, 28);
        cipher.CopyTo(bytes, 44);
        WriteUserOnly(_path, bytes);
    }

    private byte[] Key(ReadOnlySpan<byte> salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_secret + "|credentials"), salt, 20_000, HashAlgorithmName.SHA256, 32);

    // Beside the saved records and written the way they are: a user-only temporary file renamed over the old one.
    private static void WriteUserOnly(string path, byte[] bytes)
    {
        try { PlayerPrefs.WriteAtomically(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("the credential file could not be written: " + e.Message);
        }
    }
}
