using Engine;
using Holdem.Core;

namespace Holdem.UI;

public sealed class ConfirmPanelGameVipView : ConfirmViewBase
{
    public const string TipKey = "Text50188";
    public Text? ui_Text_Tip_Down;
    public Button? ui_Btn_Close;

    protected override ConfirmPanelModule CurrentModule => ConfirmPanelGameVipControl.Instance.Model;

    protected override void Start(GameObject go)
    {
        if (ui_Btn_Close != null) ui_Btn_Close.gameObject.SetActive(true);
        ui_Btn_Sure?.AddClick(OnSureClick);
        ui_Btn_Close?.AddClick(_ => OnSureClick()); // the close sound, by the button's name
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // The notice has no cancel button: the one of the dialog it is laid out from stays hidden.
        ui_Btn_Cancel?.gameObject.SetActive(false);
        if (ui_Text_Tip_Down != null) ui_Text_Tip_Down.text = DialogTexts.Get(TipKey);
    }

    protected override void AfterClose() => ConfirmPanelGameVipControl.Instance.ShowNext();
}
