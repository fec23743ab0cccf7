using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

public sealed class LoginAwardModule { }

/// <summary>The first-login reward: queued first of all hall popups.</summary>
public sealed class LoginAwardControl : PopupControl<LoginAwardControl, LoginAwardView, LoginAwardModule>
{
    public const string ResName = "LoginAwardPanel";

    public LoginAwardControl() : base(ResName, UILayer.TIPWINDOW) { }

    public void ShowView(LoginAwardModule? data) => Queue(CommandEnum.LoginAwardView, data);
}

/// <summary>
/// The first-login reward panel: the chips of the reward and a claim button. The claim waits for
/// the reward's push (with a time limit), then takes the player into the first chip room.
/// </summary>
public sealed class LoginAwardView : QueuedPopupView
{
    public const float AwardWaitSeconds = 15f;

    public Text? ui_Text_Num;
    public Button? ui_Btn_Claim;

    public override bool NeedStayTimeStatistics => true;
    public override bool CanEsc => false;

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        var reward = UserDataMgr.Instance.firstLoginReward;
        if (ui_Text_Num != null && reward is { Count: > 0 })
            // The plain number (no group separator, which would read wrong in one of the languages).
            ui_Text_Num.text = ((float)FuncExtend.GetCurrencyNum(reward, (int)CurrencyType.MoneyCM)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Btn_Claim?.AddClick(Claim);
    }

    public void Claim()
    {
        if (Waiting) return;
        NetManager.Instance.SendMessage(HttpUrl.url_loginReward_receive, new HttpReqBaseData(), LoginGeneration.Guard<System.Text.Json.Nodes.JsonObject>(_ =>
        {
            if (!IsViewOpen) return;
            WaitingControl.Instance.ShowView(WaitingStyle.Normal);
            WaitFor(() => MsgHandleMgr.HasInstance && MsgHandleMgr.Instance.isGotFirstLoginAward, AwardWaitSeconds, () =>
            {
                WaitingControl.Instance.CloseView();
                LoginAwardControl.Instance.CloseView();
                SoundMgr.Instance.PlaySound(GameConst.sfx_button_loginreward);
                SceneHallControl.Instance.EnterFirstGame((int)RoomType.Normal);
            }, "Text50305", () => WaitingControl.Instance.CloseView());
        }), null);
    }

    public override void MyDestroy()
    {
        // The player is on the way to a table: the next popup waits for the next request.
        ExecuteNextCommand = false;
        base.MyDestroy();
    }
}
