namespace Holdem.UI;

/// <summary>Panel stacking layers; a panel's controller opens it on one fixed layer.</summary>
public enum UILayer
{
    NONE = 0,
    BOTTOM = 1,
    MIDDLE = 2,
    CHILDWINDOW = 3,
    TOP = 4,
    TIPWINDOW = 5,
    WEBVIEW = 6,
    NOTICE = 7,
    AD = 8,
    WAITING = 9,
    SERVER = 10,
    CLICK = 11,
    COUNT = 12,
}

/// <summary>
/// What the framework asks of the screens and services that come later (the root screens, the
/// hall socket, the currency bar). Each is filled in by its owner; until then the framework
/// answers as if none of them were open.
/// </summary>
public static class UIRoots
{
    /// <summary>The hall view (SceneHallControl.View).</summary>
    public static Func<ComponentEx?>? Hall { get; set; }
    /// <summary>The launch view (SceneLaunchControl.View).</summary>
    public static Func<ComponentEx?>? Launch { get; set; }
    /// <summary>The table view (SceneTexasPokerControl.View).</summary>
    public static Func<ComponentEx?>? Table { get; set; }
    /// <summary>The login view (LoginControl.View).</summary>
    public static Func<ComponentEx?>? Login { get; set; }
    /// <summary>True while the hall socket is reconnecting (WebSocketMgr.isReconnect).</summary>
    public static Func<bool>? IsReconnecting { get; set; }
    /// <summary>Whether real-money entries are allowed (UserDataMgr.CanCharge).</summary>
    public static Func<bool>? CanCharge { get; set; }
    /// <summary>Makes the currency bar component of a view (a MoneyCmp), started on its group.</summary>
    public static Func<ViewItemBase>? CreateMoneyCmp { get; set; }
    /// <summary>The hall currency bar's money icon, the target of the flying coins.</summary>
    public static Func<Engine.Transform?>? HallMoneyIcon { get; set; }
    /// <summary>Sends an analytics event (SDKManager.SendEvent).</summary>
    public static Action<string, Dictionary<string, object>>? SendEvent { get; set; }

    static UIRoots() => Holdem.Core.ClientStatics.RegisterReset(Reset);

    internal static void Reset()
    {
        Hall = Launch = Table = Login = null;
        IsReconnecting = CanCharge = null;
        CreateMoneyCmp = null;
        HallMoneyIcon = null;
        SendEvent = null;
    }

    internal static bool IsOpen(Func<ComponentEx?>? f)
    {
        if (f == null) return false;
        try { return f()?.IsViewOpen == true; }
        catch (Exception e) { Engine.Debug.LogError("root screen lookup failed: " + e.Message); return false; }
    }

    public static bool HallOpen => IsOpen(Hall);
    public static bool LaunchOpen => IsOpen(Launch);
    public static bool TableOpen => IsOpen(Table);
    public static bool LoginOpen => IsOpen(Login);
    public static bool AnyRootOpen => HallOpen || LaunchOpen || TableOpen;
    public static bool Reconnecting => IsReconnecting?.Invoke() == true;
}
