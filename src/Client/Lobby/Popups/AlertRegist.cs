using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

public sealed class AlertRegistModule { }

/// <summary>The register prompt for a guest who may use real money.</summary>
public sealed class AlertRegistControl : PopupControl<AlertRegistControl, AlertRegistView, AlertRegistModule>
{
    public const string ResName = "AlertRegistPanel";

    public AlertRegistControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Opens the prompt at once; the hall calls it from the feeder's turn of weight 10.</summary>
    public void ShowView(AlertRegistModule? data) => Open(data, CommandQueue.Instance.currCommand?.weight == CommandEnum.AlertRegistView);
}

/// <summary>The register prompt: what a registered phone brings; OK opens the phone registration of the playing account.</summary>
public sealed class AlertRegistView : QueuedPopupView
{
    public Text? ui_Text_Info;
    public Button? ui_Btn_Ok;
    public Button? ui_Btn_Close;

    public override bool NeedStayTimeStatistics => true;

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Info != null)
            ui_Text_Info.text = FuncExtend.StringN("Text50173", (UserDataMgr.Instance.cash_min * 10).ToString("0.##", CultureInfo.InvariantCulture));
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        if (ui_Btn_Close != null) DelayCloseBtnAppear(ui_Btn_Close);
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Ok?.AddClick(Ok);
        ui_Btn_Close?.AddClick(() => AlertRegistControl.Instance.CloseView(), GameConst.sfx_button_close);
    }

    private void Ok()
    {
        LaunchSeams.SendEvent("click_register_tips_btn", null);
        FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text50124"));
        PhoneRegisterControl.Instance.ShowView(1, true, PhoneRegisterOpenType.AlertRegister, true);
        AlertRegistControl.Instance.CloseView();
    }
}
