/*
 * Picks the spinner for the requested style when the panel opens and starts a count that closes
 * the panel if nobody else does.
 */
using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

public sealed class WaitingView : ViewBase
{
    public GameObject? ui_Spine_Normal;
    public GameObject? ui_Spine_WebStyle;
    private Coroutine? _timeout;

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var style = WaitingControl.Instance.Model.waitingStyle;
        ui_Spine_Normal?.SetActive(style == WaitingStyle.Normal);
        ui_Spine_WebStyle?.SetActive(style != WaitingStyle.Normal);
        // An earlier count still running would otherwise close this showing too soon.
        _timeout?.Stop();
        _timeout = Scheduler.Own(CoroutineMgr.Instance.StartCoroutine(TimeOut(WaitingControl.TimeoutSeconds)));
    }

    private IEnumerator TimeOut(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _timeout = null;
        if (!IsViewOpen) yield break;
        Debug.LogWarning($"waiting panel still shown after {seconds:0.#} s: closing it");
        MyDestroy();
    }

    public override void MyDestroy()
    {
        // The time-out is the panel's step: the base ends it with the panel.
        base.MyDestroy();
        // A close asked for during opening leaves IsViewOpen true, so the handle is kept until the
        // panel has really closed.
        if (!IsViewOpen) _timeout = null;
    }
}
