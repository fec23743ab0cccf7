using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// What the four hall popups' controllers share: an opening through the hall popup feeder under
/// the popup's weight, or at once, with whether the popup queue opened it.
/// </summary>
public abstract class PopupControl<TSelf, TView, TModule> : PanelController<TSelf, TView, TModule>
    where TSelf : PopupControl<TSelf, TView, TModule>, new()
    where TView : QueuedPopupView, new()
    where TModule : class, new()
{
    protected PopupControl(string resName, UILayer layer) : base(resName, layer) { }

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
}
