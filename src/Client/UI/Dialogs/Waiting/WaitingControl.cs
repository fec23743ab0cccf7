using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

/// <summary>
/// The full-screen waiting spinner on the waiting layer. One <see cref="CloseView"/> closes it
/// whatever number of ShowView calls came before; a close asked for while it is still being
/// created closes it as soon as it arrives; and it never stays longer than
/// <see cref="TimeoutSeconds"/>: then it closes itself with a log line.
/// </summary>
public sealed class WaitingControl : PanelController<WaitingControl, WaitingView, WaitingModule>
{
    public const string ResName = "WaitingPanel";
    /// <summary>Outlasts the longest request it may cover (every attempt of the HTTP client) by a
    /// few seconds, so the cover never drops while its request can still answer.</summary>
    public static readonly float DefaultTimeoutSeconds = (Statics.reconnectTimes + 1) * Statics.outTime + 5f;
    public static float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    static WaitingControl() => ClientStatics.RegisterReset(() => TimeoutSeconds = DefaultTimeoutSeconds);

    public WaitingControl() : base(ResName, UILayer.WAITING) { }

    public void ShowView(WaitingStyle waitingStyle, Action<GameObject>? action = null)
    {
        // A panel already shown keeps its style.
        if (!View.IsViewOpen) Model.waitingStyle = waitingStyle;
        ShowView(Model, action);
    }

    public void ShowView(WaitingModule data, Action<GameObject>? action)
    {
        if (!View.IsViewOpen) Model = data;
        Show(null, action);
    }
}
