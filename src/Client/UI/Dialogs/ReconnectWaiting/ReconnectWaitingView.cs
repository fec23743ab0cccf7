using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

public sealed class ReconnectWaitingView : ViewBase
{
    /// <summary>The device has a network but the server does not answer.</summary>
    public const string ServerAwayTextKey = "Text1041";
    /// <summary>The device has no network.</summary>
    public const string NoNetworkTextKey = "Text1042";

    private Coroutine? _notice;
    private ReconnectPanelModule? _shown;

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        _notice?.Stop();
        _notice = Scheduler.Own(CoroutineMgr.Instance.StartCoroutine(Notice(ReconnectWaitingControl.NoticeAfterSeconds)));
    }

    private IEnumerator Notice(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _notice = null;
        if (!IsViewOpen) yield break;
        Debug.LogWarning($"hall connection still missing after {seconds:0.#} s");
        // The reconnect goes on by itself; the notice says which side is missing and lets the player
        // try at once. It goes with the cover when the connection is back.
        string key = NetStateHelper.GetNetState() == "None" ? NoNetworkTextKey : ServerAwayTextKey;
        ReconnectPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText(key), () =>
        {
            if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.Reconnect();
        });
        _shown = ReconnectPanelControl.Instance.Model;
    }

    public override bool CanEsc => false;

    public override void MyDestroy()
    {
        // The notice is the panel's step: the base ends it with the panel.
        base.MyDestroy();
        if (IsViewOpen) return;
        _notice = null;
        var shown = _shown;
        _shown = null;
        var panel = ReconnectPanelControl.Instance;
        if (shown != null && panel.IsOpen && ReferenceEquals(panel.Model, shown)) panel.CloseView();
    }
}
