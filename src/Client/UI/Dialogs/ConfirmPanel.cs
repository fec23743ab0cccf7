using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>One confirm request.</summary>
public class ConfirmPanelModule
{
    public bool onlySure;
    public Action? sureAction;
    public Action? cancelAction;
    public string title = "";
    public string content = "";
    public string sureText = "";
    public string cancelText = "";
    public bool canEsc;
}

public sealed class ConfirmPanelGameVipModule : ConfirmPanelModule { }

/// <summary>
/// The blocking confirm dialog on the tip layer. A request made while a dialog is shown waits
/// and is shown when that dialog closes, in the order asked.
/// </summary>
public sealed class ConfirmPanelControl : Controller<ConfirmPanelControl>
{
    public const string ResName = "ConfirmPanel";
    public const string DefaultTitleKey = "Text1025";
    public const string DefaultSureKey = "Text1002";
    public const string DefaultCancelKey = "Text1003";

    /// <summary>Hands a request to the cash-out confirm panel while a web-style panel is open (set by the cash-out screens).</summary>
    public static Action<ConfirmPanelModule>? WebStyleConfirm { get; set; }

    static ConfirmPanelControl() => ClientStatics.RegisterReset(() => WebStyleConfirm = null);

    private ConfirmPanelModule? module;
    internal readonly Queue<ConfirmPanelModule> pending = new();

    public ConfirmPanelControl() => _ = View;

    public ConfirmPanelView View
    {
        get
        {
            if (view == null) view = new ConfirmPanelView { m_name = ResName };
            return (ConfirmPanelView)view;
        }
    }

    public ConfirmPanelModule Model { get => module ??= new ConfirmPanelModule(); set => module = value; }

    /// <summary>Requests waiting for the open dialog to close.</summary>
    public int PendingCount => pending.Count;

    public static void ShowConfirmPanel(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = true)
    {
        var m = Make(content, title, sureAction, cancelAction, sureText, cancelText, onlySure, canEsc, cancelDefault: true);
        if (UIMgr.Instance.HaveWebStylePanelOpen() && WebStyleConfirm != null)
        {
            WebStyleConfirm(m);
            return;
        }
        Instance.ShowView(m);
    }

    public static void ShowOkPanel(string content, Action? sureAction = null, string title = "", string sureText = "", bool canEsc = true)
    {
        var m = Make(content, title, sureAction, null, sureText, "", true, canEsc, cancelDefault: false);
        if (UIMgr.Instance.HaveWebStylePanelOpen() && WebStyleConfirm != null)
        {
            WebStyleConfirm(m);
            return;
        }
        Instance.ShowView(m);
    }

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
        m.cancelText = string.IsNullOrEmpty(cancelText) && cancelDefault ? lang.GetText(DefaultCancelKey) : cancelText ?? "";
        m.canEsc = canEsc;
        return m;
    }

    private static ConfirmPanelModule Make(string content, string title, Action? sureAction, Action? cancelAction,
        string sureText, string cancelText, bool onlySure, bool canEsc, bool cancelDefault) =>
        Fill(new ConfirmPanelModule(), content, title, sureAction, cancelAction, sureText, cancelText, onlySure, canEsc, cancelDefault);

    public void ShowView(ConfirmPanelModule data)
    {
        var v = View;
        if (v.IsViewOpen)
        {
            // A dialog is up (or on its way): this question waits its turn instead of being lost.
            pending.Enqueue(data);
            return;
        }
        Model = data;
        ShowView(UILayer.TIPWINDOW, null, false);
    }

    /// <summary>Called when the dialog has closed: shows the next waiting request.</summary>
    internal void ShowNext()
    {
        if (pending.Count == 0) return;
        ShowView(pending.Dequeue());
    }

    public override void ClearData()
    {
        base.ClearData();
        pending.Clear();
    }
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
    public ConfirmPanelModule? data;

    protected abstract ConfirmPanelModule CurrentModule { get; }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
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
        var a = data?.sureAction;
        RunGuarded(a);
        MyDestroy();
    }

    public virtual void OnCancelClick()
    {
        RunGuarded(data?.cancelAction);
        MyDestroy();
    }

    private static void RunGuarded(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogError("confirm action failed: " + e); }
    }

    public override void OnEsc()
    {
        if (UIRoots.Reconnecting || data == null || !data.canEsc) return;
        MyDestroy();
    }

    public override void MyDestroy()
    {
        bool closing = IsViewOpen && !IsOpening;
        base.MyDestroy();
        if (closing && !IsViewOpen) AfterClose();
    }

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
        if (ui_Btn_Cancel != null) ui_Btn_Cancel.gameObject.SetActive(!(data?.onlySure ?? false));
    }

    protected override void AfterClose() => ConfirmPanelControl.Instance.ShowNext();
}

/// <summary>The confirm dialog with a footnote and a close button (the first entry into a VIP room).</summary>
public sealed class ConfirmPanelGameVipControl : Controller<ConfirmPanelGameVipControl>
{
    public const string ResName = "ConfirmPanelGameVip";
    private ConfirmPanelGameVipModule? module;
    internal readonly Queue<ConfirmPanelGameVipModule> pending = new();

    public ConfirmPanelGameVipControl() => _ = View;

    public ConfirmPanelGameVipView View
    {
        get
        {
            if (view == null) view = new ConfirmPanelGameVipView { m_name = ResName };
            return (ConfirmPanelGameVipView)view;
        }
    }

    public ConfirmPanelGameVipModule Model { get => module ??= new ConfirmPanelGameVipModule(); set => module = value; }

    public static void ShowConfirmPanelGameVip(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = true) =>
        Instance.ShowView(ConfirmPanelControl.Fill(new ConfirmPanelGameVipModule(), content, title, sureAction, cancelAction,
            sureText, cancelText, onlySure, canEsc, cancelDefault: true));

    public static void ShowOkPanel(string content, Action? sureAction = null, string title = "", string sureText = "", bool canEsc = true) =>
        Instance.ShowView(ConfirmPanelControl.Fill(new ConfirmPanelGameVipModule(), content, title, sureAction, null,
            sureText, "", true, canEsc, cancelDefault: false));

    public void ShowView(ConfirmPanelGameVipModule data)
    {
        var v = View;
        if (v.IsViewOpen)
        {
            pending.Enqueue(data);
            return;
        }
        Model = data;
        ShowView(UILayer.TIPWINDOW, null, false);
    }

    internal void ShowNext()
    {
        if (pending.Count > 0) ShowView(pending.Dequeue());
    }

    public override void ClearData()
    {
        base.ClearData();
        pending.Clear();
    }
}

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
        if (ui_Text_Tip_Down != null) ui_Text_Tip_Down.text = DialogTexts.Get(TipKey);
    }

    protected override void AfterClose() => ConfirmPanelGameVipControl.Instance.ShowNext();
}
