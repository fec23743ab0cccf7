using System.Globalization;
using System.Text.Json;
using Engine;
using Vosk;

namespace Holdem.Core;

/// <summary>
/// Keeper of the saved device record, the per-user record and the stored login token. Reads the
/// device record at start-up and the per-user record after each login; writes both on focus loss,
/// every 60 s and on quit. A record that cannot be read is set aside (under its key + "_corrupt")
/// and replaced by a fresh one.
/// </summary>
public sealed class DataMgr : Vosk.Singleton<DataMgr>, IMinuteUpdate, IFrameUpdate
{
    public const int DefaultRegionId = 238;
    public static int chargeShakeTime = 5;
    public const string CorruptSuffix = "_corrupt";

    /// <summary>The system language of the device (two-letter code); the platform layer may replace it.</summary>
    public static Func<string> SystemLanguage = () => CultureInfo.InstalledUICulture.TwoLetterISOLanguageName;

    /// <summary>Where the remembered phone password is kept.</summary>
    public static ICredentialStore CredentialStore = new MemoryCredentialStore();

    /// <summary>Tells the player, by language key, that the saved data cannot be written; the dialog service fills it in.</summary>
    public static Action<string>? OnRecordsUnsaved;
    public const string UnsavedTextKey = "Text52402";
    private static bool _toldUnsaved;

    static DataMgr()
    {
        ClientStatics.RegisterReset(() =>
        {
            SystemLanguage = () => CultureInfo.InstalledUICulture.TwoLetterISOLanguageName;
            CredentialStore = new MemoryCredentialStore();
            OnRecordsUnsaved = null;
            _toldUnsaved = false;
        });
    }

    /// <summary>Writes the store; when it cannot be written (a full disk, a folder that refuses it),
    /// nothing held in memory is lost, and the player is told once in the run.</summary>
    private static void Flush()
    {
        PlayerPrefs.Save();
        var error = PlayerPrefs.LastWriteError;
        if (error == null || _toldUnsaved) return;
        _toldUnsaved = true;
        Debug.LogWarning("the saved data cannot be written (" + error + "); the player is told once");
        try { OnRecordsUnsaved?.Invoke(UnsavedTextKey); }
        catch (Exception e) { Debug.LogError("the unsaved-data notice failed: " + e); }
    }

    public PlayerInfo playerInfo = new();
    public PlayerInfo2? playerInfo2;
    public bool hasInstancePlayer { get; set; }
    private string? authorization;
    public int tempRegionId;
    private int regionId;
    public int tempRegionIndex = -1;
    private int regionIndex = -1;

    public static string playerInfoKey => Statics.GetPlayerPrefs_TestEnv("PlayerInfo");
    public static string playerInfoKey2 => PlayerInfo2Key(UserDataMgr.Instance.UserID);
    public static string PlayerInfo2Key(long userId) =>
        Statics.GetPlayerPrefs_TestEnv("PlayerInfo2") + userId.ToString(CultureInfo.InvariantCulture);
    public static string authorizationKey => Statics.GetPlayerPrefs_TestEnv("authorization");

    protected override void Init()
    {
        var text = PlayerPrefs.GetString(playerInfoKey, "");
        var read = string.IsNullOrEmpty(text) ? null : ReadRecord<PlayerInfo>(playerInfoKey, text);
        if (read == null)
        {
            playerInfo = NewPlayerInfo();
            hasInstancePlayer = false;
            playerInfo2 = new PlayerInfo2();
        }
        else
        {
            hasInstancePlayer = true;
            playerInfo = read;
            MoveLegacyPassword();
        }
        playerInfo.lastLoginDateTime = DateTime.Now;
        RecordJson.WarmUp();
        // The language and sound switches live in the device record.
        LanguageMgr.ReadSavedLanguage = () => playerInfo.currLanguage;
        LanguageMgr.WriteSavedLanguage = v => playerInfo.currLanguage = v;
        SoundMgr.ReadMute = () => playerInfo.mute;
        SoundMgr.WriteMute = v => playerInfo.mute = v;
        SoundMgr.ReadMuteBg = () => playerInfo.muteBg;
        SoundMgr.WriteMuteBg = v => playerInfo.muteBg = v;
        Vosk.UpdateMgr.Instance.AddMinuteUpdate(this);
        main.OnSaveRecords -= SaveUserInfo;
        main.OnSaveRecords += SaveUserInfo;
        // The per-user record belongs to the account that is logged in (the logout wrote it first).
        AccountResets.Register(nameof(DataMgr), () => playerInfo2 = null);
    }

    protected override void Uninit()
    {
        if (Vosk.UpdateMgr.HasInstance) Vosk.UpdateMgr.Instance.RemoveMinuteUpdate(this);
    }

    private static PlayerInfo NewPlayerInfo()
    {
        var now = DateTime.Now;
        var p = new PlayerInfo
        {
            firstLoginDateTime = now,
            lastLoginDateTime = now,
            lastExitDateTime = now,
            initVersion = Statics.AppVersion,
            preVersion = Statics.AppVersion,
        };
        string lang = "";
        try { lang = SystemLanguage() ?? ""; } catch (Exception e) { Debug.LogWarning("system language unknown: " + e.Message); }
        p.currLanguage = lang.StartsWith("pt", StringComparison.OrdinalIgnoreCase) ? LanguageType.Portuguese : LanguageType.English;
        return p;
    }

    /// <summary>The per-user record of the user that just logged in.</summary>
    public void InitPlayerInfo2()
    {
        var key = playerInfoKey2;
        var text = PlayerPrefs.GetString(key, "");
        playerInfo2 = (string.IsNullOrEmpty(text) ? null : ReadRecord<PlayerInfo2>(key, text)) ?? new PlayerInfo2();
        if (UserDataMgr.Instance.is_today_first_login == 1) playerInfo2.chargeShakeLeftTime = chargeShakeTime;
    }

    /// <summary>Writes both records and flushes the store; the argument has no effect.</summary>
    public void SaveUserInfo(bool log)
    {
        try
        {
            MoveLegacyPassword();
            playerInfo.lastExitDateTime = DateTime.Now;
            PlayerPrefs.SetString(playerInfoKey, DESEncrypt.Encrypt(JsonSerializer.Serialize(playerInfo, RecordJson.Options)));
            if (UserDataMgr.Instance.UserID != 0 && playerInfo2 != null)
                PlayerPrefs.SetString(playerInfoKey2, DESEncrypt.Encrypt(JsonSerializer.Serialize(playerInfo2, RecordJson.Options)));
            Flush();
        }
        catch (Exception e)
        {
            Debug.LogError("saving the player records failed: " + e.Message);
        }
    }

    public void MinuteUpdate() => SaveUserInfo(false);
    public void FrameUpdate(float dt) { }

    public bool Mute { get => playerInfo.mute; set => playerInfo.mute = value; }
    public bool MuteBg { get => playerInfo.muteBg; set => playerInfo.muteBg = value; }
    public bool NoVibrate { get => playerInfo.noVibrate; set => playerInfo.noVibrate = value; }

    /// <summary>The remembered phone password, from the credential store (never from the record).</summary>
    public string? RememberedPassword
    {
        get => CredentialStore.GetPassword(playerInfo.phone);
        set => CredentialStore.SetPassword(playerInfo.phone, value);
    }

    /// <summary>The stored login token; empty when none. Never logged.</summary>
    public string Authorization
    {
        get
        {
            if (!string.IsNullOrEmpty(authorization)) return authorization;
            var stored = PlayerPrefs.GetString(authorizationKey, "");
            authorization = DESEncrypt.TryDecrypt(stored, out var plain) ? plain : stored;
            return authorization;
        }
        set
        {
            authorization = null;
            PlayerPrefs.SetString(authorizationKey, string.IsNullOrEmpty(value) ? "" : DESEncrypt.Encrypt(value));
            Flush();
        }
    }

    public int RegionId
    {
        get { if (regionId == 0) regionId = playerInfo.regionId; return regionId; }
        set => regionId = value;
    }

    public void SetRegionId(int value) => playerInfo.regionId = value;

    public int RegionIndex
    {
        get { if (regionIndex == -1) regionIndex = playerInfo.regionIndex; return regionIndex; }
        set => regionIndex = value;
    }

    public void SetRegionIndex(int value) => playerInfo.regionIndex = value;

    private void MoveLegacyPassword()
    {
        if (playerInfo.password == null) return;
        if (playerInfo.isRememberPwd && playerInfo.password.Length > 0)
            CredentialStore.SetPassword(playerInfo.phone, playerInfo.password);
        playerInfo.password = null;
    }

    /// <summary>The record in a stored text, or null (with a log line, the text set aside) when it cannot be read.</summary>
    private static T? ReadRecord<T>(string key, string text) where T : class
    {
        string why;
        if (DESEncrypt.TryDecrypt(text, out var json))
        {
            try
            {
                var r = JsonSerializer.Deserialize<T>(json, RecordJson.Options);
                if (r != null) return r;
                why = "the record is empty";
            }
            catch (JsonException e) { why = "the record is not readable: " + e.Message; }
        }
        else why = "the record cannot be deciphered";
        Debug.LogWarning($"saved record {key}: {why}; it is set aside and a fresh one is used");
        PlayerPrefs.SetString(key + CorruptSuffix, text);
        PlayerPrefs.DeleteKey(key);
        return null;
    }
}
