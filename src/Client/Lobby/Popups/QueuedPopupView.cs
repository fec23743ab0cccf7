using Engine;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// A popup that may be opened by the popup queue or at once. Its close ends the queue's running
/// entry only when the queue opened it, so a popup shown at once never ends another's turn.
/// </summary>
public abstract class QueuedPopupView : ViewBase
{
    /// <summary>Set by the queue's callback just before the panel opens; cleared on close.</summary>
    public bool openedByQueue;

    public override void EndCommand()
    {
        if (openedByQueue) base.EndCommand();
    }

    public override void RemoveAction()
    {
        if (openedByQueue) base.RemoveAction();
    }

    public override void MyDestroy()
    {
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (!wasOpen || IsViewOpen) return;
        openedByQueue = false;
        StopWait();
    }

    /// <summary>One wait of this view (an award that should arrive) with an end: it calls done
    /// when the condition holds, or shows the toast and calls timedOut after the time limit. It is
    /// the view's step: it stops when the view closes. Starting another wait stops the running one.</summary>
    protected void WaitFor(Func<bool> condition, float seconds, Action done, string timeoutTextKey, Action? timedOut = null)
    {
        StopWait();
        float until = Time.realtimeSinceStartup + seconds;
        _wait = Scheduler.WaitUntil(() => !IsViewOpen || condition() || Time.realtimeSinceStartup >= until, () =>
        {
            _wait = null;
            if (!IsViewOpen) return;
            if (condition()) { done(); return; }
            FloatTextControl.ShowFloatText(Holdem.Core.LanguageMgr.Instance.GetText(timeoutTextKey));
            timedOut?.Invoke();
        });
    }

    protected void StopWait()
    {
        _wait?.Stop();
        _wait = null;
    }

    private Coroutine? _wait;

    protected bool Waiting => _wait != null;
}
