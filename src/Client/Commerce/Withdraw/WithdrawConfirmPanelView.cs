using Engine;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The web-style dialog: title, text, sure and (unless only sure) cancel; Escape closes it
/// without an answer when the request allows it and the hall connection is not being restored.</summary>
public sealed class WithdrawConfirmPanelView : ConfirmViewBase
{
    public Button? ui_Btn_Cancel;

    protected override ConfirmPanelModule CurrentModule => WithdrawConfirmPanelControl.Instance.Model;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Cancel?.AddClick(OnCancelClick);
        ui_Btn_Sure?.AddClick(OnSureClick);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Btn_Cancel?.gameObject.SetActive(!(data?.onlySure ?? false));
    }

    protected override void AfterClose() => WithdrawConfirmPanelControl.Instance.ShowNext();
}
