using System.Globalization;
using Engine;

namespace Holdem.Core;

/// <summary>Build settings. Secrets and addresses come from <see cref="ClientSettings"/>, never from code.</summary>
public static class Statics
{
    private static ClientSettings S => ClientSettings.Current;

    public static string AppName => Application.productName;
    public const string MarketName = "Google Play";
    public static string AppVersion => Application.version;

    private static int _apiVersion = -1;

    static Statics()
    {
        ClientStatics.RegisterReset(() => { _apiVersion = -1; IDFA = ""; AFID = ""; DeviceUniqueIdentifier = () => DeviceInfo.DeviceId; CountrySource = () => ""; IsTestEvn = false; });
    }

    /// <summary>The second dot-separated number of the app's version (1.23.4 gives 23), computed once.</summary>
    public static int apiVersion
    {
        get
        {
            if (_apiVersion < 0) _apiVersion = ParseApiVersion(Application.version);
            return _apiVersion;
        }
    }

    /// <summary>The second dot-separated number of a version text; 0 when missing or not a number.</summary>
    public static int ParseApiVersion(string? version)
    {
        var parts = (version ?? "").Split('.');
        if (parts.Length < 2) return 0;
        return int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : 0;
    }

    public static uint resVersion = 0;
    public const bool isCloseTestEnvStatistics = false;
    public const string isTestServerStr = "Release";
    public const string isTestStr = "Release";

    public static string ContactEmail => S.Get(ClientSettings.KeyContactEmail, "");
    public static string EutcUrl => SiteRoot + "tos.html";
    public static string PpUrl => SiteRoot + "pp.html";
    /// <summary>The app's page on its site: the desktop's store page.</summary>
    public static string StorePageUrl => SiteRoot;
    /// <summary>The app's store link that invitations carry: the desktop's store page.</summary>
    public static string googleDownloadUrl => StorePageUrl;
    private static string SiteRoot
    {
        get
        {
            var r = S.Get(ClientSettings.KeySiteRoot, "http://127.0.0.1:8786/");
            return r.EndsWith('/') ? r : r + "/";
        }
    }

    public const string iosBundleId = "com.qd.zephlyn.android";
    public const string testbundleId = "com.qd.zephlyn.android";
    public static string BundleId => iosBundleId;
    public static string ServerBundleId => iosBundleId;

    /// <summary>The advertising identifier; empty until the platform reports it.</summary>
    public static string IDFA = "";
    /// <summary>The attribution SDK's device id; empty until it reports.</summary>
    public static string AFID = "";

    /// <summary>HTTP time-out in seconds.</summary>
    public const int outTime = 8;
    /// <summary>HTTP attempts.</summary>
    public const int reconnectTimes = 3;

    /// <summary>The game server's API root (ends in "/api/").</summary>
    public static string ServerUrl => S.ServerRoot;
    public static string restUrl => S.ServerRoot;

    /// <summary>The maker's analytics backend root.</summary>
    public static string quorvane_DOMAIN => S.Get(ClientSettings.KeyAnalyticsRoot, Holdem.Sdk.AnalyticsWiring.DefaultAnalyticsRoot(S.ServerRoot));
    public const string taEventStarter = "texas_";

    public const string samsungStorePkg = "com.sec.android.app.samsungapps";
    public static string googlePlayMarket => "market://details?id=" + Application.identifier;

    public const string USD = "R$";
    public const string MoneyAbbr = "BRL";

    public const bool IsEditor = false, IsiOS = false, IsAndroid = true, IsAndroidDevice = true, IsiOSDevice = false;
    public static bool IsBeta => false;
    public static bool useBundle => true;
    public static bool IsTestServer => false;

    /// <summary>The test-environment switch: debug tools and test-only branches.</summary>
    public static bool IsTestEvn { get; set; }

    // Secrets: read from the settings, never logged or shown.
    public static string authKey => S.Get(ClientSettings.KeyApiSigningKey, "");
    public static string AttributionDevKey => S.Get(ClientSettings.KeyAttributionDevKey, "");
    public static string PushAppId => S.Get(ClientSettings.KeyPushAppId, "");
    public static string CrashReportAppId => S.Get(ClientSettings.KeyCrashReportAppId, "");
    public static string CrashReportAppKey => S.Get(ClientSettings.KeyCrashReportAppKey, "");
    public static string redeemKey => S.Get(ClientSettings.KeyRedeemKey, "");
    /// <summary>The rewarded-video mediation service's app key.</summary>
    public static string AdAppKey => S.Get(ClientSettings.KeyAdAppKey, "");
    public static string quorvane_appkey => S.Get(ClientSettings.KeyAnalyticsAppKey, "");
    public static string quorvane_secret => S.Get(ClientSettings.KeyAnalyticsSecret, "");
    public static string quorvane_string_for_iv => S.Get(ClientSettings.KeyAnalyticsIv, "");
    public static string TAID_Test => S.Get(ClientSettings.KeyTaIdTest, "");
    public static string TAID_Live => S.Get(ClientSettings.KeyTaIdLive, "");
    public static string TAID => TAID_Live;
    /// <summary>The 32-character key that protects the saved records.</summary>
    public static string SavedRecordKey => S.Get(ClientSettings.KeySavedRecordKey, "");

    /// <summary>The device's unique identifier: the id made once for this installation and kept in
    /// its preference store, so two installations are two guests.</summary>
    public static Func<string> DeviceUniqueIdentifier = () => DeviceInfo.DeviceId;

    public static string UDID => DeviceUniqueIdentifier() + GameConst.UserID;

    /// <summary>The country code of the current phone region; filled by the region service.</summary>
    public static Func<string> CountrySource = () => "";
    public static string Country => CountrySource();

    public static string GetPlayerPrefs_TestServer(string str) => str + "_" + isTestServerStr;
    public static string GetPlayerPrefs_TestEnv(string str) => str + "_" + isTestStr;

    public static bool CheckResVersion(string? version)
    {
        if (string.IsNullOrEmpty(version)) return true;
        var parts = version.Split('.');
        if (parts.Length < 2) return true;
        int major = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : 0;
        uint minor = uint.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (apiVersion < major) return false;
        if (major == apiVersion) return minor >= resVersion;
        return true;
    }
}

/// <summary>Fixed constants shared by several subsystems.</summary>
public static class GameConst
{
    public const string UserIDKey = "storage_key_userid";
    public const string DefaultUserID = "100034003";

    /// <summary>The suffix of the device id (<see cref="Statics.UDID"/>): the test environment's
    /// new-guest button draws a new one, so each press registers another guest.</summary>
    public static string UserID { get; set; } = DefaultUserID;

    static GameConst() => ClientStatics.RegisterReset(() => UserID = DefaultUserID);

    public const string TestPhonum = "1234567894";
    public const string HallAtlasName = "Hall";
    public const string CommonAtlasName = "Common";
    public const string Common_HeadAtlasName = "Common_Head";
    public const string ShopAtlasName = "Shop";
    public const string CardAtlasName = "card";
    public const string CollectionAtlasName = "Collection";
    public const string HeadPicPrefix = "head_";
    public const string NetMessSplit = "______";
    public const string NetMessCSHead = "█<<<<<";
    public const string NetMessSCHead = "█>>>>>";
    /// <summary>
    /// The developer tools are in this build: the <c>Print</c> log, the hand recorder and its replay,
    /// the test connection and the test panels. On in a development build (the Debug
    /// configuration), off in a published one; the build property HoldemDevTools turns it either way.
    /// The table's received-message overlay is in every build.
    /// </summary>
    public static readonly bool DevTools =
#if DEVTOOLS
        true;
#else
        false;
#endif

    /// <summary>True: the table plays against the server. False only in a development build started
    /// to replay a recorded hand (setting <c>replay</c>, <c>--replay</c>): the table opens at once,
    /// without a server, and plays the recording.</summary>
    public static bool UseServer => !(DevTools && ClientSettings.Current.Get(ClientSettings.KeyReplay, "").Trim().Length > 0);

    /// <summary>Whether the game socket records each hand's frames for a replay (with <see cref="UseServer"/>).</summary>
    public static readonly bool RecordForReLook = DevTools;

    /// <summary>The recording a replay plays when none is named.</summary>
    public const string ReLookSeed = "621179_995021";
    public const bool OpenNetDataResendFun = false;
    public const int NetPacketLoseTime = 5;
    public const string sfx_button_chosen = "sfx_button_chosen";
    public const string sfx_button_close = "sfx_button_close";
    public const string sfx_button_press = "sfx_button_press";
    public const string sfx_button_loginreward = "sfx_button_loginreward";
    public const string SceneBetItem = "CountersItemRound1";
    public const string SceneWomanHeartItem = "DealerTip_Love";
}

/// <summary>The log facade: lines carry "[APP]:" and print only while <see cref="isDebug"/> is on.</summary>
public static class LogUtils
{
    public static bool isDebug;

    static LogUtils()
    {
        ClientStatics.RegisterReset(() => isDebug = false);
    }

    public static void Log(string msg) { if (isDebug) Debug.Log("[APP]:" + msg); }
    public static void LogWarning(string msg) { if (isDebug) Debug.LogWarning("[APP]:" + msg); }
    public static void LogError(string msg) { if (isDebug) Debug.LogError("[APP]:" + msg); }
    public static void LogErrorForCrashReport(string msg) => Debug.LogError("[LogErrorForCrashReport]:" + msg);
}
