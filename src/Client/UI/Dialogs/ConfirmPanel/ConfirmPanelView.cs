using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>The confirm dialog: title, text, a sure button and (unless only sure) a cancel button.</summary>
public class ConfirmPanelView : ConfirmViewBase
{
    public Button? ui_Btn_Cancel;

    protected override ConfirmPanelModule CurrentModule => ConfirmPanelControl.Instance.Model;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Cancel?.AddClick(OnCancelClick);
        ui_Btn_Sure?.AddClick(OnSureClick);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        if (ui_Btn_Cancel != null) ui_Btn_Cancel.gameObject.SetActive(!(data?.onlySure ?? false));
    }

    protected override void AfterClose() => ConfirmPanelControl.Instance.ShowNext();
}
