/*
 * Shows connection dialogs at once through Show, without a queue: ConfirmPanelControl.Fill
 * prepares a new module, which ReconnectPanelView reads as Model.
 */
using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

/// <summary>The confirm dialog of the server layer, for what concerns the connection; Escape never closes it.</summary>
public sealed class ReconnectPanelControl : PanelController<ReconnectPanelControl, ReconnectPanelView, ReconnectPanelModule>
{
    public const string ResName = "ReconnectPanel";

    public ReconnectPanelControl() : base(ResName, UILayer.SERVER) { }

    /// <summary>
    /// Passing canEsc true changes nothing on screen, since the view's OnEsc is empty.
    /// </summary>
    public static void ShowReconnectPanel(string content, string title = "", Action? sureAction = null, Action? cancelAction = null,
        string sureText = "", string cancelText = "", bool onlySure = false, bool canEsc = false) =>
        Instance.Show(ConfirmPanelControl.Fill(new ReconnectPanelModule(), content, title, sureAction, cancelAction,
            sureText, cancelText, onlySure, canEsc, cancelDefault: true));

    /// <summary>
    /// Each call must make its own module: ReconnectWaitingView remembers the Model it showed and
    /// closes the panel only while that same object is there.
    /// </summary>
    public static void ShowOkPanel(string content, Action? sureAction = null, string title = "", string sureText = "", bool canEsc = false) =>
        Instance.Show(ConfirmPanelControl.Fill(new ReconnectPanelModule(), content, title, sureAction, null,
            sureText, "", true, canEsc, cancelDefault: false));
}
