using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>
/// The web-style dialog on the tip layer: the confirm dialog that the common one hands its requests
/// to while a web-style panel (the cash-out panel, its account form, the payment form) is open. A
/// request made while one is shown waits for it, as the common dialog's do.
/// </summary>
public sealed class WithdrawConfirmPanelControl : QueuedPanelController<WithdrawConfirmPanelControl, WithdrawConfirmPanelView, WithdrawConfirmPanelModule>
{
    public const string ResName = "WithdrawConfirmPanel";

    public WithdrawConfirmPanelControl() : base(ResName, UILayer.TIPWINDOW) { }

    /// <summary>Takes over the common dialog's requests while a web-style panel is open.</summary>
    public static void Install() => ConfirmPanelControl.WebStyleConfirm = m => Instance.ShowView(Copy(m));

    public static void ShowConfirmPanel(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = true) =>
        Instance.ShowView(ConfirmPanelControl.Fill(new WithdrawConfirmPanelModule(), content, title, sureAction, cancelAction,
            sureText, cancelText, onlySure, canEsc, cancelDefault: true));

    public static void ShowOkPanel(string content, Action? sureAction = null, string title = "", string sureText = "", bool canEsc = true) =>
        Instance.ShowView(ConfirmPanelControl.Fill(new WithdrawConfirmPanelModule(), content, title, sureAction, null,
            sureText, "", true, canEsc, cancelDefault: false));

    public void ShowView(WithdrawConfirmPanelModule data) => Enqueue(data);

    private static WithdrawConfirmPanelModule Copy(ConfirmPanelModule m) => new()
    {
        onlySure = m.onlySure, sureAction = m.sureAction, cancelAction = m.cancelAction, title = m.title, content = m.content,
        sureText = m.sureText, cancelText = m.cancelText, canEsc = m.canEsc,
    };
}
