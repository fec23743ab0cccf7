using System.Globalization;
using System.Text.Json;
using Engine;
using Holdem.Core;

namespace Holdem.Commerce;

/// <summary>
/// Per-user details that are secrets (payment-form values, cash-out accounts): kept where the
/// remembered passwords live (the credential store: the desktop's secret service, else the
/// user-only encrypted file), one entry per kind and user ("kind/userId"), never in the
/// device-wide record and never in a log (only the kind and the failure's type are logged).
/// </summary>
public static class UserSecrets
{
    public static string EntryName(string kind, long userId) => kind + "/" + userId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The logged-in user's record of this kind; null when none was kept or it cannot be read.</summary>
    public static T? Read<T>(string kind) where T : class
    {
        long user = UserDataMgr.Instance.UserID;
        if (user == 0) return null;
        string? text;
        try { text = DataMgr.CredentialStore.GetPassword(EntryName(kind, user)); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{kind}: the remembered values cannot be read: {e.GetType().Name}");
            return null;
        }
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonSerializer.Deserialize<T>(text, Options); }
        catch (JsonException)
        {
            Debug.LogWarning($"{kind}: the remembered values are not readable; they are forgotten");
            return null;
        }
    }

    /// <summary>Replaces the logged-in user's record of this kind (none: forgets it).</summary>
    public static void Write<T>(string kind, T? value) where T : class
    {
        long user = UserDataMgr.Instance.UserID;
        if (user == 0) return;
        try { DataMgr.CredentialStore.SetPassword(EntryName(kind, user), value == null ? null : JsonSerializer.Serialize(value, Options)); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{kind}: the values cannot be remembered: {e.GetType().Name}");
        }
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
}
