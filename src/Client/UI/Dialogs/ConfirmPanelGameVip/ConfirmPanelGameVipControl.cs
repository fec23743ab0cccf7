/*
 * Queues requests for the VIP confirm dialog: ConfirmPanelControl.Fill puts texts and actions into
 * a new module and Enqueue takes it. ConfirmPanelGameVipView reads the module as Model when
 * enabled, and calls ShowNext once closed.
 */
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>The confirm dialog with a footnote and a close button (the first entry into a VIP room).</summary>
public sealed class ConfirmPanelGameVipControl : QueuedPanelController<ConfirmPanelGameVipControl, ConfirmPanelGameVipView, ConfirmPanelGameVipModule>
{
    public const string ResName = "ConfirmPanelGameVip";

    public ConfirmPanelGameVipControl() : base(ResName, UILayer.TIPWINDOW) { }

    /// <summary>
    /// Sure and close both run sureAction; the view hides the cancel button whatever onlySure says.
    /// </summary>
    public static void ShowConfirmPanelGameVip(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = true) =>
        Instance.Enqueue(ConfirmPanelControl.Fill(new ConfirmPanelGameVipModule(), content, title, sureAction, cancelAction,
            sureText, cancelText, onlySure, canEsc, cancelDefault: true));

    /// <summary>
    /// With cancelDefault false, Fill leaves cancelText empty instead of looking up the default
    /// text.
    /// </summary>
    public static void ShowOkPanel(string content, Action? sureAction = null, string title = "", string sureText = "", bool canEsc = true) =>
        Instance.Enqueue(ConfirmPanelControl.Fill(new ConfirmPanelGameVipModule(), content, title, sureAction, null,
            sureText, "", true, canEsc, cancelDefault: false));
}
