using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>
/// The modal panel beside the payment page in the system browser: "I have finished" and "Cancel"
/// each report the page closed once, then the panel closes.
/// </summary>
public sealed class PayInBrowserControl : PanelController<PayInBrowserControl, PayInBrowserView, PayInBrowserModule>
{
    public const string ResName = "PayInBrowserPanel";
    public const string TitleKey = "Text52701";
    public const string DetailKey = "Text52702";
    public const string NoBrowserKey = "Text52711";
    public const string FinishedKey = "Text52703";
    public const string CancelKey = "Text1003";

    public PayInBrowserControl() : base(ResName, UILayer.WEBVIEW) { }

    /// <summary>Shows the panel beside the page; <paramref name="browserOpened"/> false (no browser
    /// started) asks the player to open the whole address themselves.</summary>
    public void ShowPage(string url, Action onFinished, Action onCancel, bool browserOpened = true) =>
        Show(new PayInBrowserModule { url = url, onFinished = onFinished, onCancel = onCancel, browserOpened = browserOpened });

    /// <summary>The player's answer: the panel closes and the answer is reported, once.</summary>
    public void Answer(bool finished)
    {
        var m = Model;
        var report = finished ? m.onFinished : m.onCancel;
        m.onFinished = m.onCancel = null;
        CloseView();
        report?.Invoke();
    }
}
