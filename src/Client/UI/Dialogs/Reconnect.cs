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
public sealed class ReconnectWaitingControl : Controller<ReconnectWaitingControl>
{
    public const string ResName = "ReconnectWaitingPanel";
    public static float NoticeAfterSeconds { get; set; } = 30f;

    static ReconnectWaitingControl() => ClientStatics.RegisterReset(() => NoticeAfterSeconds = 30f);

    private ReconnectWaitingModule? module;

    public ReconnectWaitingControl() => _ = View;

    public ReconnectWaitingView View
    {
        get
        {
            if (view == null) view = new ReconnectWaitingView { m_name = ResName };
            return (ReconnectWaitingView)view;
        }
    }

    public ReconnectWaitingModule Model { get => module ??= new ReconnectWaitingModule(); set => module = value; }

    public void ShowView(ReconnectWaitingModule? data, Action<GameObject>? action)
    {
        if (data != null) Model = data;
        ShowView(UILayer.SERVER, action, false);
    }

    public override void CloseView()
    {
        base.CloseView();
        View.MyDestroy();
    }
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
public sealed class ReconnectPanelControl : Controller<ReconnectPanelControl>
{
    public const string ResName = "ReconnectPanel";
    private ReconnectPanelModule? module;

    public ReconnectPanelControl() => _ = View;

    public ReconnectPanelView View
    {
        get
        {
            if (view == null) view = new ReconnectPanelView { m_name = ResName };
            return (ReconnectPanelView)view;
        }
    }

    public ReconnectPanelModule Model { get => module ??= new ReconnectPanelModule(); set => module = value; }

    public void ShowView(ReconnectPanelModule data)
    {
        Model = data;
        ShowView(UILayer.SERVER, null, false);
    }

    public static void ShowReconnectPanel(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = false) =>
        Instance.ShowView(ConfirmPanelControl.Fill(new ReconnectPanelModule(), content, title, sureAction, cancelAction,
            sureText, cancelText, onlySure, canEsc, cancelDefault: true));

    public static void ShowOkPanel(string content, Action? sureAction = null, string title = "", string sureText = "", bool canEsc = false) =>
        Instance.ShowView(ConfirmPanelControl.Fill(new ReconnectPanelModule(), content, title, sureAction, null,
            sureText, "", true, canEsc, cancelDefault: false));

    public override void CloseView()
    {
        base.CloseView();
        View.MyDestroy();
    }
}

/// <summary>The confirm dialog's view on the server layer: it never closes by Escape and queues nothing.</summary>
public sealed class ReconnectPanelView : ConfirmPanelView
{
    protected override ConfirmPanelModule CurrentModule => ReconnectPanelControl.Instance.Model;

    public override bool CanEsc => false;
    public override void OnEsc() { }

    protected override void AfterClose() { }
}
