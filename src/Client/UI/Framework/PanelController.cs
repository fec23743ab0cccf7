using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// The base of a panel's controller. It owns what every panel has, so that a controller holds
/// only its own logic:
/// <list type="bullet">
/// <item>the resource name (the layout, assets/layouts/NAME.yaml) and the layer it opens on,
/// both given to the constructor;</item>
/// <item>the view (<typeparamref name="TView"/>, made once, named after the resource) and the
/// module (<typeparamref name="TModule"/>, the data the view shows);</item>
/// <item><see cref="Show(TModule?, Action{GameObject}?)"/> (a new module, if given, then the
/// panel on its layer; the action runs once the object is there), <see cref="ShowView()"/> and
/// <see cref="CloseView"/>.</item>
/// </list>
/// A panel:
/// <code>
/// public sealed class MailControl : PanelController&lt;MailControl, MailView, MailModule&gt;
/// {
///     public const string ResName = "MailPanel";
///     public MailControl() : base(ResName, UILayer.CHILDWINDOW) { }
/// }
/// </code>
/// The view reads <c>MailControl.Instance.Model</c>. Registering the view type by resource name
/// lets the layout loader check that each name the view binds names one node of the layout.
/// Panels whose requests wait their turn (the confirm dialogs) derive from
/// <see cref="QueuedPanelController{TSelf, TView, TModule}"/>.
/// </summary>
public abstract class PanelController<TSelf, TView, TModule> : Controller<TSelf>
    where TSelf : PanelController<TSelf, TView, TModule>, new()
    where TView : ComponentEx, new()
    where TModule : class, new()
{
    private TModule? _module;

    protected PanelController(string resName, UILayer layer)
    {
        ResourceName = resName;
        Layer = layer;
        view = new TView { m_name = resName };
        PanelViews.Register(resName, typeof(TView));
    }

    /// <summary>The panel's layout, by its path below assets/layouts without ".yaml".</summary>
    public string ResourceName { get; }

    /// <summary>The layer the panel opens on.</summary>
    public UILayer Layer { get; }

    public TView View => (TView)view!;

    public TModule Model { get => _module ??= new TModule(); set => _module = value; }

    /// <summary>True from the request to open until the panel closed again.</summary>
    public bool IsOpen => View.IsViewOpen;

    /// <summary>Opens the panel on its layer; <paramref name="data"/>, when given, becomes the module first.</summary>
    public void Show(TModule? data = null, Action<GameObject>? action = null)
    {
        if (data != null) Model = data;
        ShowView(Layer, action, false);
    }

    public override void ShowView() => Show();

    public override void CloseView()
    {
        base.CloseView();
        View.MyDestroy();
    }
}

/// <summary>
/// A panel whose requests wait their turn: a request made while the panel is up (or on its way)
/// is shown when it closes, in the order asked. The view calls <see cref="ShowNext"/> once it
/// has closed.
/// </summary>
public abstract class QueuedPanelController<TSelf, TView, TModule> : PanelController<TSelf, TView, TModule>
    where TSelf : QueuedPanelController<TSelf, TView, TModule>, new()
    where TView : ComponentEx, new()
    where TModule : class, new()
{
    private readonly Queue<TModule> _pending = new();

    protected QueuedPanelController(string resName, UILayer layer) : base(resName, layer) { }

    /// <summary>Requests waiting for the open panel to close.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Shows the request now, or after the ones before it when the panel is up.</summary>
    public void Enqueue(TModule data)
    {
        if (View.IsViewOpen)
        {
            _pending.Enqueue(data);
            return;
        }
        Show(data);
    }

    /// <summary>Takes a request back: closed when it is the one shown, dropped when it still waits,
    /// nothing when the player has closed it already.</summary>
    public void Withdraw(TModule data)
    {
        if (View.IsViewOpen && ReferenceEquals(Model, data))
        {
            CloseView();
            return;
        }
        if (!_pending.Contains(data)) return;
        var keep = _pending.Where(m => !ReferenceEquals(m, data)).ToList();
        _pending.Clear();
        foreach (var m in keep) _pending.Enqueue(m);
    }

    /// <summary>Called when the panel has closed: shows the next waiting request.</summary>
    public void ShowNext()
    {
        if (_pending.Count > 0) Enqueue(_pending.Dequeue());
    }

    public override void ClearData()
    {
        base.ClearData();
        _pending.Clear();
    }
}

/// <summary>The view type of each panel's layout, as the panel controllers register them.</summary>
public static class PanelViews
{
    private static readonly Dictionary<string, Type> Views = new(StringComparer.Ordinal);

    static PanelViews() => ClientStatics.RegisterReset(() => { lock (Views) Views.Clear(); });

    public static void Register(string resName, Type viewType)
    {
        lock (Views) Views[resName] = viewType;
    }

    public static Type? ViewOf(string resName)
    {
        lock (Views) return Views.GetValueOrDefault(resName);
    }

    /// <summary>The names a layout's view binds (its ui_ fields without "ui_"), or null for a layout without a registered view.</summary>
    public static IReadOnlyCollection<string>? BoundNamesOf(string resName)
    {
        var t = ViewOf(resName);
        return t == null ? null : BoundNames(t);
    }

    public static IReadOnlyCollection<string> BoundNames(Type viewType) =>
        new HashSet<string>(ComponentEx.BoundChildren(viewType).Select(b => b.element), StringComparer.Ordinal);
}
