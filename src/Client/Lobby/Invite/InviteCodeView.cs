using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The code entry: a friend's invite code and OK. The server decides whether this account may still bind one.</summary>
public sealed class InviteCodeView : ViewBase
{
    public Button? ui_Btn_Close;
    public Button? ui_Btn_OK;
    public InputField? ui_Input_Text;

    public override void SetText() => LangText.ApplyAll(gameObject);

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => InviteCodeControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_OK?.AddClick(On_Btn_OK);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Input_Text?.SetTextWithoutNotify("");
    }

    public void On_Btn_OK() => InviteControl.BindCode(ui_Input_Text?.text ?? "", () => InviteCodeControl.Instance.CloseView());
}
