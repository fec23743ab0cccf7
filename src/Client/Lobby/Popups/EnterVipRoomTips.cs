/*
 * Queues a tip that presents the VIP rooms and leads the player into one. ShowView hands the
 * request to the popup queue under its own weight; once the panel is enabled, its button closes it
 * and then asks the hall for the first VIP game.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

public sealed class EnterVipRoomTipsModule { }

/// <summary>The VIP-room tip after the first table of a login with a first-login reward.</summary>
public sealed class EnterVipRoomTipsControl : PopupControl<EnterVipRoomTipsControl, EnterVipRoomTipsView, EnterVipRoomTipsModule>
{
    public const string ResName = "EnterVipRoomTipsPanel";

    public EnterVipRoomTipsControl() : base(ResName, UILayer.TIPWINDOW) { }

    public void ShowView(EnterVipRoomTipsModule? data) => Queue(CommandEnum.EnterVipRoomTipsView, data);
}

/// <summary>The VIP-room tip: what VIP rooms offer and a button into the first one.</summary>
public sealed class EnterVipRoomTipsView : QueuedPopupView
{
    public Text? ui_Text_Num;
    public Text? ui_Text_Title;
    public Text? ui_Text_CanReedem;
    public Button? ui_Btn_Claim;

    public override bool NeedStayTimeStatistics => true;
    /// <summary>
    /// Esc does not dismiss the tip; the claim button closes it.
    /// </summary>
    public override bool CanEsc => false;

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_CanReedem != null)
            ui_Text_CanReedem.text = LanguageMgr.Instance.GetText(UserDataMgr.Instance.CanCharge ? "Text50189" : "Text10032");
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Btn_Claim?.AddClick(() =>
        {
            EnterVipRoomTipsControl.Instance.CloseView();
            SceneHallControl.Instance.EnterFirstGame((int)RoomType.Vip);
        });
    }

    public override void MyDestroy()
    {
        // Cleared before the base call so that the closing does not bring up the next queued popup
        // while the player is heading for a table.
        ExecuteNextCommand = false;
        base.MyDestroy();
    }
}
