using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// What the four hall popups' controllers share: a view made on first use with the panel's
/// resource name, a layer, and an opening through the hall popup feeder under the popup's weight.
/// </summary>
public abstract class PopupControl<TSelf, TView, TModule> : Controller<TSelf>
    where TSelf : PopupControl<TSelf, TView, TModule>, new()
    where TView : QueuedPopupView, new()
    where TModule : class, new()
{
    private TModule? module;

    protected PopupControl() => _ = View;

    protected abstract string ResName { get; }
    protected abstract UILayer Layer { get; }

    public TView View
    {
        get
        {
            if (view == null) view = new TView { m_name = ResName };
            return (TView)view;
        }
    }

    public TModule Model { get => module ??= new TModule(); set => module = value; }

    /// <summary>Asks the feeder for a turn under a weight; when it comes the model is stored and the panel opens.</summary>
    protected void Queue(CommandEnum weight, TModule? data) =>
        PopWondowMgr.Instance.BeginWaitHallOpen(weight, () => Open(data, true));

    /// <summary>Opens the panel now (byQueue: the queue's running entry opened it).</summary>
    public void Open(TModule? data, bool byQueue)
    {
        if (data != null) Model = data;
        View.openedByQueue = byQueue;
        ShowView(Layer, null, true);
    }

    public override void CloseView()
    {
        base.CloseView();
        View.MyDestroy();
    }
}
