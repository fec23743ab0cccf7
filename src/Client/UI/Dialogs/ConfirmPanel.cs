/*
 * Shows confirm dialogs one at a time, in a plain form and in a VIP form with a footnote. The
 * static Show methods fill a request with default texts and enqueue it on their control; a plain
 * request goes to WebStyleConfirm instead when a web-style panel is open and a handler is set. On
 * enable the view copies the control's Model into data, and its buttons run the request's action
 * and then close. A completed close calls AfterClose, which asks the same control for its next
 * request.
 */
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>One confirm request.</summary>
public class ConfirmPanelModule
{
    /// <summary>
    /// Hides the cancel button in ConfirmPanelView; the VIP view does not read it.
    /// </summary>
    public bool onlySure;
    public Action? sureAction;
    public Action? cancelAction;
    public string title = "";
    public string content = "";
    public string sureText = "";
    public string cancelText = "";
    /// <summary>
    /// Lets OnEsc close the dialog, which runs neither sureAction nor cancelAction.
    /// </summary>
    public bool canEsc;
}

/// <summary>
/// Adds no data; it gives the VIP control a model type of its own, which Fill can return without a
/// cast.
/// </summary>
public sealed class ConfirmPanelGameVipModule : ConfirmPanelModule { }

/// <summary>
/// The blocking confirm dialog on the tip layer. A request made while a dialog is shown waits
/// and is shown when that dialog closes, in the order asked.
/// </summary>
public sealed class ConfirmPanelControl : QueuedPanelController<ConfirmPanelControl, ConfirmPanelView, ConfirmPanelModule>
{
    public const string ResName = "ConfirmPanel";
    public const string DefaultTitleKey = "Text1025";
    public const string DefaultSureKey = "Text1002";
    public const string DefaultCancelKey = "Text1003";

    /// <summary>Hands a request to the cash-out confirm panel while a web-style panel is open (set by the cash-out screens).</summary>
    public static Action<ConfirmPanelModule>? WebStyleConfirm { get; set; }

    /// <summary>
    /// The handler is static and would otherwise outlive a client reset, still pointing at the
    /// screens that set it.
    /// </summary>
    static ConfirmPanelControl() => ClientStatics.RegisterReset(() => WebStyleConfirm = null);

    public ConfirmPanelControl() : base(ResName, UILayer.TIPWINDOW) { }

    public static void ShowConfirmPanel(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = true)
    {
        var m = Make(content, title, sureAction, cancelAction, sureText, cancelText, onlySure, canEsc, cancelDefault: true);
        // Both conditions are needed: with a web-style panel open but no handler set, the request
        // still goes to the queue. A request handed over here does not enter the queue at all.
        if (UIMgr.Instance.HaveWebStylePanelOpen() && WebStyleConfirm != null)
        {
            WebStyleConfirm(m);
            return;
        }
        Instance.Enqueue(m);
    }

    /// <summary>
    /// The one-button form: onlySure is set, there is no cancel action, and the cancel text stays
    /// empty because no default is asked for.
    /// </summary>
    public static void ShowOkPanel(string content, Action? sureAction = null, string title = "", string sureText = "", bool canEsc = true)
    {
        var m = Make(content, title, sureAction, null, sureText, "", true, canEsc, cancelDefault: false);
        if (UIMgr.Instance.HaveWebStylePanelOpen() && WebStyleConfirm != null)
        {
            WebStyleConfirm(m);
            return;
        }
        Instance.Enqueue(m);
    }

    /// <summary>
    /// Fills the given request in place and returns it, so both controls share the same defaults.
    /// Texts are looked up when the request is made, so one that waits in the queue keeps the
    /// wording of that moment.
    /// </summary>
    internal static T Fill<T>(T m, string content, string title, Action? sureAction, Action? cancelAction,
        string sureText, string cancelText, bool onlySure, bool canEsc, bool cancelDefault) where T : ConfirmPanelModule
    {
        var lang = LanguageMgr.Instance;
        m.onlySure = onlySure;
        m.sureAction = sureAction;
        m.cancelAction = cancelAction;
        m.title = string.IsNullOrEmpty(title) ? lang.GetText(DefaultTitleKey) : title;
        m.content = content ?? "";
        m.sureText = string.IsNullOrEmpty(sureText) ? lang.GetText(DefaultSureKey) : sureText;
        // An empty cancelText becomes the DefaultCancelKey text when cancelDefault is true and
        // stays "" when it is false; a given text is kept in both cases.
        m.cancelText = string.IsNullOrEmpty(cancelText) && cancelDefault ? lang.GetText(DefaultCancelKey) : cancelText ?? "";
        m.canEsc = canEsc;
        return m;
    }

    private static ConfirmPanelModule Make(string content, string title, Action? sureAction, Action? cancelAction,
        string sureText, string cancelText, bool onlySure, bool canEsc, bool cancelDefault) =>
        Fill(new ConfirmPanelModule(), content, title, sureAction, cancelAction, sureText, cancelText, onlySure, canEsc, cancelDefault);

}

/// <summary>What the two confirm dialogs share: title, text, the sure button and the request shown.</summary>
public abstract class ConfirmViewBase : ComponentEx
{
    public Text? ui_Text_Title;
    public Text? ui_Text_Title2;
    public Text? ui_Detail;
    public Button? ui_Btn_Sure;
    public Text? ui_Text_Sure;
    public Text? ui_Text_Cancel;
    /// <summary>
    /// The request being shown, taken over on enable; the buttons and OnEsc act on this one. It is
    /// null until the first enable.
    /// </summary>
    public ConfirmPanelModule? data;

    /// <summary>
    /// Read on enable, so the control's Model must hold the request before the view is enabled.
    /// </summary>
    protected abstract ConfirmPanelModule CurrentModule { get; }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // Stored before Show because subclasses read data after their call to base.Enable.
        data = CurrentModule;
        Show(data);
    }

    protected void Show(ConfirmPanelModule d)
    {
        if (ui_Text_Sure != null) ui_Text_Sure.text = d.sureText;
        if (ui_Text_Cancel != null) ui_Text_Cancel.text = d.cancelText;
        if (ui_Text_Title != null) ui_Text_Title.text = (d.title ?? "").ToUpperInvariant();
        if (ui_Detail != null) ui_Detail.text = d.content;
    }

    public virtual void OnSureClick()
    {
        // The action runs while the dialog is still open, so a confirm it asks for waits in the
        // queue and appears after MyDestroy below.
        var a = data?.sureAction;
        RunGuarded(a);
        MyDestroy();
    }

    public virtual void OnCancelClick()
    {
        RunGuarded(data?.cancelAction);
        MyDestroy();
    }

    /// <summary>
    /// Logs an exception from the action instead of passing it on, so the caller still reaches
    /// MyDestroy. Otherwise the dialog would stay up and hold back the requests waiting behind it.
    /// A null action is allowed and does nothing.
    /// </summary>
    private static void RunGuarded(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogError("confirm action failed: " + e); }
    }

    public override void OnEsc()
    {
        // Escape is ignored during a reconnect, before a request has been loaded, and for requests
        // that forbid it.
        if (UIRoots.Reconnecting || data == null || !data.canEsc) return;
        MyDestroy();
    }

    public override void MyDestroy()
    {
        // Taken before the base call, which changes the open state. A call made while the view is
        // still opening, or when it is closed already, does not count as the end of a shown dialog
        // and must not advance the queue.
        bool closing = IsViewOpen && !IsOpening;
        base.MyDestroy();
        // The second test confirms that the base call really closed the view; showing the next
        // request over one still open would break the one-at-a-time order.
        if (closing && !IsViewOpen) AfterClose();
    }

    /// <summary>
    /// Runs after a completed close, however it was caused. An implementation must call ShowNext on
    /// its own control, or the waiting requests are never shown.
    /// </summary>
    protected abstract void AfterClose();
}

/// <summary>The confirm dialog: title, text, a sure button and (unless only sure) a cancel button.</summary>
public class ConfirmPanelView : ConfirmViewBase
{
    public Button? ui_Btn_Cancel;

    protected override ConfirmPanelModule CurrentModule => ConfirmPanelControl.Instance.Model;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Cancel?.AddClick(OnCancelClick);
        ui_Btn_Sure?.AddClick(OnSureClick);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // Set on each enable, in both directions, because the same view may show a one-button
        // request and then a two-button one. It relies on base.Enable having loaded data.
        if (ui_Btn_Cancel != null) ui_Btn_Cancel.gameObject.SetActive(!(data?.onlySure ?? false));
    }

    protected override void AfterClose() => ConfirmPanelControl.Instance.ShowNext();
}

/// <summary>The confirm dialog with a footnote and a close button (the first entry into a VIP room).</summary>
public sealed class ConfirmPanelGameVipControl : QueuedPanelController<ConfirmPanelGameVipControl, ConfirmPanelGameVipView, ConfirmPanelGameVipModule>
{
    public const string ResName = "ConfirmPanelGameVip";

    public ConfirmPanelGameVipControl() : base(ResName, UILayer.TIPWINDOW) { }

    /// <summary>
    /// Goes straight to the VIP control's own queue, without the web-style check that the plain
    /// dialog makes.
    /// </summary>
    public static void ShowConfirmPanelGameVip(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = true) =>
        Instance.Enqueue(ConfirmPanelControl.Fill(new ConfirmPanelGameVipModule(), content, title, sureAction, cancelAction,
            sureText, cancelText, onlySure, canEsc, cancelDefault: true));

    public static void ShowOkPanel(string content, Action? sureAction = null, string title = "", string sureText = "", bool canEsc = true) =>
        Instance.Enqueue(ConfirmPanelControl.Fill(new ConfirmPanelGameVipModule(), content, title, sureAction, null,
            sureText, "", true, canEsc, cancelDefault: false));
}

/// <summary>
/// The VIP form of the dialog. Its sure and close buttons both lead to OnSureClick, so either one
/// runs sureAction before closing.
/// </summary>
public sealed class ConfirmPanelGameVipView : ConfirmViewBase
{
    public const string TipKey = "Text50188";
    public Text? ui_Text_Tip_Down;
    public Button? ui_Btn_Close;

    protected override ConfirmPanelModule CurrentModule => ConfirmPanelGameVipControl.Instance.Model;

    protected override void Start(GameObject go)
    {
        if (ui_Btn_Close != null) ui_Btn_Close.gameObject.SetActive(true);
        ui_Btn_Sure?.AddClick(OnSureClick);
        ui_Btn_Close?.AddClick(_ => OnSureClick()); // the close sound, by the button's name
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // The footnote is the same for each request and does not come from the module, so it is
        // looked up here on enable.
        if (ui_Text_Tip_Down != null) ui_Text_Tip_Down.text = DialogTexts.Get(TipKey);
    }

    protected override void AfterClose() => ConfirmPanelGameVipControl.Instance.ShowNext();
}
