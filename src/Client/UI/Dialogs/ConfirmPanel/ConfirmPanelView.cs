using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>The confirm dialog: title, text, a sure button and (unless only sure) a cancel button.</summary>
public class ConfirmPanelView : ConfirmViewBase
{
    protected override ConfirmPanelModule CurrentModule => ConfirmPanelControl.Instance.Model;

    protected override void AfterClose() => ConfirmPanelControl.Instance.ShowNext();
}
