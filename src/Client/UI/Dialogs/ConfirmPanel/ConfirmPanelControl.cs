using Engine;
using Holdem.Core;

namespace Holdem.UI;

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

    static ConfirmPanelControl() => ClientStatics.RegisterReset(() => WebStyleConfirm = null);

    public ConfirmPanelControl() : base(ResName, UILayer.TIPWINDOW) { }

    /// <summary>Asks; the request is given back so that the caller can take it back (<see cref="QueuedPanelController{TSelf, TView, TModule}.Withdraw"/>).</summary>
    public static ConfirmPanelModule ShowConfirmPanel(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = true)
    {
        var m = Make(content, title, sureAction, cancelAction, sureText, cancelText, onlySure, canEsc, cancelDefault: true);
        if (UIMgr.Instance.HaveWebStylePanelOpen() && WebStyleConfirm != null)
        {
            WebStyleConfirm(m);
            return m;
        }
        Instance.Enqueue(m);
        return m;
    }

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

}
