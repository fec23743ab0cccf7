using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

/// <summary>The confirm dialog's view on the server layer: it never closes by Escape and queues nothing.</summary>
public sealed class ReconnectPanelView : ConfirmPanelView
{
    protected override ConfirmPanelModule CurrentModule => ReconnectPanelControl.Instance.Model;

    public override bool CanEsc => false;
    public override void OnEsc() { }

    protected override void AfterClose() { }
}
