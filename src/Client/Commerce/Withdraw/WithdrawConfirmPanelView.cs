using Engine;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The web-style dialog: title, text, sure and (unless only sure) cancel; Escape closes it
/// without an answer when the request allows it and the hall connection is not being restored.</summary>
public sealed class WithdrawConfirmPanelView : ConfirmViewBase
{
    protected override ConfirmPanelModule CurrentModule => WithdrawConfirmPanelControl.Instance.Model;

    protected override void AfterClose() => WithdrawConfirmPanelControl.Instance.ShowNext();
}
