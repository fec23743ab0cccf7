using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

public sealed class ReconnectWaitingView : ViewBase
{
    private Coroutine? _notice;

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
        ReconnectPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText("Text1042"), () =>
        {
            if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.Reconnect();
        });
    }

    public override bool CanEsc => false;

    public override void MyDestroy()
    {
        // The notice is the panel's step: the base ends it with the panel.
        base.MyDestroy();
        if (!IsViewOpen) _notice = null;
    }
}
