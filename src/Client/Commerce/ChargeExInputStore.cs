namespace Holdem.Commerce;

/// <summary>
/// The payment form's remembered values: for the logged-in user, by payment method, the text last
/// submitted for each field key. They are payment details, so they are kept as the user's secrets
/// (<see cref="UserSecrets"/>: the credential store, one entry per user, never in the device-wide
/// record and never in a log).
/// </summary>
public static class ChargeExInputStore
{
    public const string Kind = "chargeExInputInfo";

    /// <summary>The store's entry of a user.</summary>
    public static string EntryName(long userId) => UserSecrets.EntryName(Kind, userId);

    /// <summary>Every method's values of the logged-in user; empty when none were kept (or none can be read).</summary>
    public static Dictionary<string, Dictionary<string, string>> ReadAll() =>
        UserSecrets.Read<Dictionary<string, Dictionary<string, string>>>(Kind) ?? new();

    /// <summary>The values of one method; null when the method or its entry is missing.</summary>
    public static Dictionary<string, string>? Get(string? method) =>
        string.IsNullOrEmpty(method) ? null : ReadAll().GetValueOrDefault(method);

    /// <summary>Replaces the values of one method as a whole.</summary>
    public static void Set(string? method, Dictionary<string, string> values)
    {
        if (Holdem.Core.UserDataMgr.Instance.UserID == 0 || string.IsNullOrEmpty(method)) return;
        var all = ReadAll();
        all[method] = new Dictionary<string, string>(values, StringComparer.Ordinal);
        UserSecrets.Write(Kind, all);
    }
}
