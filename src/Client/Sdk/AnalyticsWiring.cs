using System.Globalization;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Holdem.Sdk;

/// <summary>
/// Puts the analytics into the subsystems that report to it: the launch screen's and the panels'
/// events, the push tags, the attribution result that the login flow forwards, the login report,
/// and the hand results of the table.
/// </summary>
public static class AnalyticsWiring
{
    public static void Connect()
    {
        LaunchSeams.SendEvent = (key, props) => SDKManager.Instance.SendEvent(key, props);
        UIRoots.SendEvent = (key, props) => SDKManager.Instance.SendEvent(key, props);
        NetManager.SendPushTagsHook = tags => SDKManager.Instance.SendPushTags(tags);
        NetHttpMgr.ConversionGot = () => SDKManager.Instance.ConversionGot;
        NetHttpMgr.IsOrganicUser = () => SDKManager.Instance.IsOrganicUser;
        NetHttpMgr.MediaSource = () => SDKManager.Instance.MediaSource;
        NetHttpMgr.OnLoginSuccess += ReportLogin;
    }

    /// <summary>The analytics backend's root when no setting names one: the game server's site
    /// (its API root without "api/"), where the local server serves both.</summary>
    public static string DefaultAnalyticsRoot(string serverRoot)
    {
        var root = serverRoot.TrimEnd('/');
        return root.EndsWith("/api", StringComparison.Ordinal) ? root[..^4] : root;
    }

    /// <summary>An account request's answer: the event with its one success flag.</summary>
    public static void Answer(string key, string flag, bool success) =>
        SDKManager.Instance.SendEvent(key, new Dictionary<string, object> { [flag] = success });

    private static void ReportLogin() =>
        QuorvaneAnalytics.UserLogin(Statics.IDFA, UserDataMgr.Instance.UserID.ToString(CultureInfo.InvariantCulture), Statics.apiVersion);

    /// <summary>The own result of a hand: the event "qel_room_score", then the score report to the backend.</summary>
    public static void HandResult(SceneTexasPokerModule model, double moneyChange)
    {
        SDKManager.Instance.SendEvent(SDKEvents.game_Result, new Dictionary<string, object>
        {
            ["user_id"] = UserDataMgr.Instance.UserID,
            ["played_room_score"] = moneyChange,
            ["played_room_id"] = model.RoomId,
            ["get_server_time"] = TimeTool.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        });
        SDKManager.Instance.SendScoreData(moneyChange);
    }
}
