using Engine;
using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>
/// Chooses where the remembered phone password lives, on first use: the desktop's secret service
/// where one runs, else the user-only encrypted file beside the saved records.
/// </summary>
public sealed class CredentialStores : ICredentialStore
{
    private ICredentialStore? _chosen;

    public static void Install() => DataMgr.CredentialStore = new CredentialStores();

    public ICredentialStore Chosen => _chosen ??= Choose();

    private static ICredentialStore Choose()
    {
        var secret = SecretToolCredentialStore.TryCreate();
        if (secret != null)
        {
            Debug.Log("remembered passwords: the desktop secret service");
            return secret;
        }
        Debug.Log("remembered passwords: the encrypted credential file");
        return new FileCredentialStore(PlayerPrefs.Folder, Statics.SavedRecordKey);
    }

    public string? GetPassword(string? phone) => Chosen.GetPassword(phone);
    public void SetPassword(string? phone, string? password) => Chosen.SetPassword(phone, password);
}
