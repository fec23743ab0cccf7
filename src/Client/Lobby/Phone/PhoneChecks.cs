using System.Security.Cryptography;
using System.Text;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The input checks of the phone panels (each shows its toast on failure) and the password digest.</summary>
public static class PhoneChecks
{
    public const int PhoneMinExclusive = 5;
    public const int PasswordMin = 6;
    public const int PasswordMax = 16;
    public const int CodeLength = 6;

    public static bool PhoneOk(string? phone) => !string.IsNullOrEmpty(phone) && phone.Length > PhoneMinExclusive;
    public static bool PasswordOk(string? pwd) => pwd != null && pwd.Length >= PasswordMin && pwd.Length <= PasswordMax;
    public static bool CodeOk(string? code) => code != null && code.Length == CodeLength;

    public static bool CheckPhone(string? phone) => Check(PhoneOk(phone), "Text1027");
    public static bool CheckPassword(string? pwd) => Check(PasswordOk(pwd), "Text1028");
    public static bool CheckCode(string? code) => Check(CodeOk(code), "Text1029");

    private static bool Check(bool ok, string toastKey)
    {
        if (!ok) FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(toastKey));
        return ok;
    }

    /// <summary>32 lower-case hex digits of the MD5 of the text's UTF-8 bytes: how passwords travel.</summary>
    public static string MD5Encrypt(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
