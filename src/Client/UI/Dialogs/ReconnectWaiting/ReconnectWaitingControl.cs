using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

/// <summary>
/// The cover shown on the server layer while the hall connection is being made again; the hall
/// login answer closes it. A wait that lasts <see cref="NoticeAfterSeconds"/> puts the reconnect
/// notice over it, so the player sees that the connection is still missing and can retry at once.
/// </summary>
public sealed class ReconnectWaitingControl : PanelController<ReconnectWaitingControl, ReconnectWaitingView, ReconnectWaitingModule>
{
    public const string ResName = "ReconnectWaitingPanel";
    public static float NoticeAfterSeconds { get; set; } = 30f;

    static ReconnectWaitingControl() => ClientStatics.RegisterReset(() => NoticeAfterSeconds = 30f);

    public ReconnectWaitingControl() : base(ResName, UILayer.SERVER) { }
}
