using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

public sealed class ReconnectWaitingModule { }

/// <summary>
/// The cover shown on the server layer while the hall connection is being made again; the hall
/// login answer closes it. A wait that lasts <see cref="NoticeAfterSeconds"/> puts the reconnect
/// notice over it, so the player sees that the connection is still missing and can retry at once.
/// </summary>
public sealed class ReconnectWaitingControl : PanelController<ReconnectWaitingControl, ReconnectWaitingView, ReconnectWaitingModule>
{
    public const string ResName = "ReconnectWaitingPanel";
    public static float NoticeAfterSeconds { get; set; } = 30f;

    static ReconnectWaitingControl() => ClientStatics.RegisterReset(() => NoticeAfterSeconds = 30f);

    public ReconnectWaitingControl() : base(ResName, UILayer.SERVER) { }
}

public sealed class ReconnectWaitingView : ViewBase
{
    private Coroutine? _notice;

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        _notice?.Stop();
        _notice = CoroutineMgr.Instance.StartCoroutine(Notice(ReconnectWaitingControl.NoticeAfterSeconds));
    }

    private IEnumerator Notice(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _notice = null;
        if (!IsViewOpen) yield break;
        Debug.LogWarning($"hall connection still missing after {seconds:0.#} s");
        ReconnectPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText("Text1042"), () =>
        {
            if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.Reconnect();
        });
    }

    public override bool CanEsc => false;

    public override void MyDestroy()
    {
        base.MyDestroy();
        if (IsViewOpen) return;
        _notice?.Stop();
        _notice = null;
    }
}

public sealed class ReconnectPanelModule : ConfirmPanelModule { }

/// <summary>The confirm dialog of the server layer, for what concerns the connection; Escape never closes it.</summary>
public sealed class ReconnectPanelControl : PanelController<ReconnectPanelControl, ReconnectPanelView, ReconnectPanelModule>
{
    public const string ResName = "ReconnectPanel";

    public ReconnectPanelControl() : base(ResName, UILayer.SERVER) { }

    public static void ShowReconnectPanel(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = false) =>
        Instance.Show(ConfirmPanelControl.Fill(new ReconnectPanelModule(), content, title, sureAction, cancelAction,
            sureText, cancelText, onlySure, canEsc, cancelDefault: true));

    public static void ShowOkPanel(string content, Action? sureAction = null, string title = "", string sureText = "", bool canEsc = false) =>
        Instance.Show(ConfirmPanelControl.Fill(new ReconnectPanelModule(), content, title, sureAction, null,
            sureText, "", true, canEsc, cancelDefault: false));
}

/// <summary>The confirm dialog's view on the server layer: it never closes by Escape and queues nothing.</summary>
public sealed class ReconnectPanelView : ConfirmPanelView
{
    protected override ConfirmPanelModule CurrentModule => ReconnectPanelControl.Instance.Model;

    public override bool CanEsc => false;
    public override void OnEsc() { }

    protected override void AfterClose() { }
}
