using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The in-table menu: a drop-down under the table's menu button. The lobby item leaves (asking
/// first while the player is still in a hand with others), the rules item opens the hand-ranking
/// chart, the carry-in item the carry-in panel; a click beside the menu closes it. The stand-up
/// and switch-table items stay hidden: neither does anything at this table.
/// </summary>
public sealed class ModuleUIMenuView : ComponentEx
{
    public Button? ui_item_lobby, ui_item_standup, ui_item_switch_table, ui_item_table_rules, ui_item_CarryMoney;
    public Button? ui_UiMenuBgClick;
    public Text? ui_TextLobby, ui_TextTableRules, ui_TextCarryMoney;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_item_lobby?.AddClick(OnClickLobby);
        ui_item_standup?.AddClick(OnClickStandUp);
        ui_item_switch_table?.AddClick(OnClickSwitchTable);
        ui_item_table_rules?.AddClick(OnClickTableRule);
        ui_UiMenuBgClick?.AddClick(OnClickBg, UIEx.CloseSound);
        ui_item_CarryMoney?.AddClick(OnCarryMoney);
    }

    public override void SetText()
    {
        if (ui_TextLobby != null) ui_TextLobby.text = FuncExtend.StringN("Text50068");
        if (ui_TextTableRules != null) ui_TextTableRules.text = FuncExtend.StringN("Text50069");
        if (ui_TextCarryMoney != null) ui_TextCarryMoney.text = FuncExtend.StringN("Text50126");
    }

    private static SceneTexasPokerModule Table => SceneTexasPokerControl.Instance.Model;

    public void OnClickLobby()
    {
        var model = Table;
        SDKManager.Instance.SendEvent(SDKEvents.QuitBtnClick, new Dictionary<string, object> { ["type"] = (int)model.PokerRoomType });
        MyDestroy();
        var view = SceneTexasPokerControl.Instance.View;
        bool confirm = PokerTools.LeaveNeedsConfirm(view.LeftOnePlayer() ? 1 : 2, model.GetPlayerInThisRoundSelf(),
            PokerTools.OwnSeatStatus() == EnumGameEndPlayerStatus.Fold);
        Go2HallWithConfirm(confirm, false);
    }

    public void Go2HallWithConfirm(bool confirm, bool ignoreAllIn) => PokerTools.Go2HallWithConfirm(confirm, ignoreAllIn);

    public void OnClickStandUp()
    {
        if (Table.IsSitdown) SceneTexasPokerControl.Instance.CS_SEAT_OR_UP(EnumSitHandle.Stand, 0);
    }

    public void OnClickSwitchTable() { }

    public void OnClickTableRule()
    {
        MyDestroy();
        InTablePanels.ShowTableRules(true);
    }

    public void OnClickBg() => MyDestroy();

    public void OnCarryMoney()
    {
        MyDestroy();
        ModuleUICarryChipsControl.Instance.ShowView();
    }

    public void Show() { if (gameObject != null) gameObject.SetActive(true); }
    public void Reset() => MyDestroy();
}
