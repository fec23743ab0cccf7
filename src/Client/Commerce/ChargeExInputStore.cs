using System.Globalization;
using System.Text.Json;
using Engine;
using Holdem.Core;

namespace Holdem.Commerce;

/// <summary>
/// The payment form's remembered values: for the logged-in user, by payment method, the text last
/// submitted for each field key. They are payment details, so they live where the remembered
/// passwords live (the credential store: the desktop's secret service, else the user-only
/// encrypted file), one entry per user, never in the device-wide record and never in a log.
/// </summary>
public static class ChargeExInputStore
{
    /// <summary>The store's entry of a user.</summary>
    public static string EntryName(long userId) => "chargeExInputInfo/" + userId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every method's values of the logged-in user; empty when none were kept (or none can be read).</summary>
    public static Dictionary<string, Dictionary<string, string>> ReadAll()
    {
        long user = UserDataMgr.Instance.UserID;
        if (user == 0) return new();
        string? text;
        try { text = DataMgr.CredentialStore.GetPassword(EntryName(user)); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Debug.LogWarning("payment form: the remembered values cannot be read: " + e.GetType().Name);
            return new();
        }
        if (string.IsNullOrEmpty(text)) return new();
        try { return JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(text) ?? new(); }
        catch (JsonException)
        {
            Debug.LogWarning("payment form: the remembered values are not readable; they are forgotten");
            return new();
        }
    }

    /// <summary>The values of one method; null when the method or its entry is missing.</summary>
    public static Dictionary<string, string>? Get(string? method) =>
        string.IsNullOrEmpty(method) ? null : ReadAll().GetValueOrDefault(method);

    /// <summary>Replaces the values of one method as a whole.</summary>
    public static void Set(string? method, Dictionary<string, string> values)
    {
        long user = UserDataMgr.Instance.UserID;
        if (user == 0 || string.IsNullOrEmpty(method)) return;
        var all = ReadAll();
        all[method] = new Dictionary<string, string>(values, StringComparer.Ordinal);
        try { DataMgr.CredentialStore.SetPassword(EntryName(user), JsonSerializer.Serialize(all)); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Debug.LogWarning("payment form: the values cannot be remembered: " + e.GetType().Name);
        }
    }
}
