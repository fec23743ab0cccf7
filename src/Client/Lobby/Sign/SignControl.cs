using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The seven-day sign-in: the configuration loaded once after each login (the hall waits for it),
/// the sign panel offered as a hall popup while today is not signed, the hall's bonus button and its
/// red point. The days are checked when they arrive: data outside the seven days is logged and
/// leaves no day signable.
/// </summary>
public sealed class SignControl : PanelController<SignControl, SignView, SignModule>
{
    public const string ResName = "SignPanel";
    public const int CycleDays = 7;

    /// <summary>The last configuration reply; none until the first after a login and after a logout.</summary>
    public SC_SignMsg? signMsg;

    public SignControl() : base(ResName, UILayer.TOP) { }

    /// <summary>Loads the configuration (the login does, silently); offers the sign panel when today is not signed.</summary>
    public void Req_SignConfig(bool isShowPanel, Action<JsonObject>? suc)
    {
        var api = HttpUrl.url_sign_config;
        api.showLoading = isShowPanel;
        NetManager.Instance.SendMessage(api, null, jo =>
        {
            var msg = GameJson.Parse<SC_SignMsg>(jo["data"]?.ToJsonString(), out var error);
            if (msg == null)
            {
                Debug.LogError("sign/config: " + error);
                NetManager.ShowBadReply("sign/config");
                return;
            }
            signMsg = msg;
            if (Problem(msg) is { } problem) Debug.LogError("sign-in data refused, no day can be signed: " + problem);
            if (isShowPanel) ShowView(null);
            suc?.Invoke(jo);
            RedrawHallRedPoint();
            if (CanSign) HallPopups.Ask(CommandEnum.SignView);
        }, null);
    }

    /// <summary>What makes the data unusable: fewer than seven days, a day without its reward, a day
    /// number out of order, or a current day outside 1 to 7; null when it is sound.</summary>
    public static string? Problem(SC_SignMsg? msg)
    {
        if (msg?.info == null) return "no sign-in state";
        var days = msg.config;
        if (days == null || days.Count < CycleDays) return $"{days?.Count ?? 0} days configured, {CycleDays} needed";
        for (int i = 0; i < CycleDays; i++)
        {
            if (days[i] == null) return $"day {i + 1} is missing";
            if (days[i].streak != i + 1) return $"day {i + 1} is numbered {days[i].streak}";
            if (days[i].reward is not { Count: > 0 } || days[i].reward![0] == null) return $"day {i + 1} has no reward";
        }
        int now = msg.info.now_operate_day;
        return now is < 1 or > CycleDays ? $"the current day {now} is outside 1 to {CycleDays}" : null;
    }

    /// <summary>The data is sound and today is not signed yet.</summary>
    public bool CanSign => signMsg?.info is { is_sign_today: 0 } && Problem(signMsg) == null;

    /// <summary>The bonus button's red point.</summary>
    public bool IsRedPoint() => CanSign;

    public void ShowView(SignModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.TOP, null, false);
    }

    public override void ClearData()
    {
        base.ClearData();
        signMsg = null;
    }

    internal static void RedrawHallRedPoint()
    {
        if (SceneHallControl.HasInstance) SceneHallControl.Instance.View.ShowSignRedPoint();
    }

    /// <summary>Puts the sign-in into the start-up: the hall's red point reads it, and the popup queue opens
    /// the sign panel when the turn of its weight comes.</summary>
    public static void Install()
    {
        SceneHallView.SignRedPoint = () => HasInstance && Instance.IsRedPoint();
        HallPopups.Register(CommandEnum.SignView, () => Instance.ShowView(null), () => HasInstance && Instance.View.IsViewOpen);
    }
}
