/*
 * Fills the player's profile from UserDataMgr and keeps head and name current while it is open.
 * Awake wires the buttons, Enable draws the values and subscribes to the two change events,
 * OnEvent redraws just the part that changed, and MyDestroy ends the subscriptions. The statistics
 * are drawn in Enable alone, so game_info has to be stored before the panel opens, as
 * PlayerInfoControl.Req_Info does.
 */
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The profile: the head (a press opens the head picker), the id, the name with its one-time change
/// button, chips and money, and the chip-room statistics: largest pot, games played, the win
/// figure and the best hand as cards (five card backs before the first one).
/// </summary>
public sealed class PlayerInfoView : ViewBase
{
    public const string CardBack = "card_bei";
    /// <summary>
    /// Used when there is no best hand to show; otherwise the hand's own length sets the number of
    /// cells.
    /// </summary>
    public const int CardCells = 5;

    public Button? ui_Btn_Close;
    public Button? ui_Btn_ChangeName;
    public Button? ui_Btn_Money1;
    public Button? ui_Btn_Money2;
    public Text? ui_Text_PlayerName;
    public Text? ui_Text_Id;
    public Text? ui_Text_Money1;
    public Text? ui_Text_Money2;
    public Transform? ui_Ts_HeadItem;
    public Text? ui_Text_MaxPot;
    public Text? ui_Text_MaxPotNum;
    public Text? ui_Text_GameCount;
    public Text? ui_Text_GameCountNum;
    public Text? ui_Text_Victory;
    public Text? ui_Text_VictoryNum;
    public Text? ui_Text_MaxCard;
    public Transform? ui_Ts_Grid;
    /// <summary>
    /// The template of a card cell: ShowBestHand hides it and makes the cells from it.
    /// </summary>
    public GameObject? ui_Ts_Item;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
        ui_Btn_ChangeName?.AddClick(() => ChangeNameControl.Instance.ShowView(null));
        ui_Btn_Money1?.AddClick(OpenShop);
        ui_Btn_Money2?.AddClick(OpenShop);
        // The click handlers stay attached while the buttons are hidden, so activating one is
        // enough to make it open the shop.
        ui_Btn_Money1?.gameObject.SetActive(false);
        ui_Btn_Money2?.gameObject.SetActive(false);
    }

    private static void OpenShop() => Holdem.Commerce.ShopControl.Instance.ShowView(Holdem.Commerce.ShopOpenTypeEnum.PlayerInfo);

    public override void SetText()
    {
        var lang = LanguageMgr.Instance;
        if (ui_Text_MaxPot != null) ui_Text_MaxPot.text = lang.GetText("Text50018");
        if (ui_Text_GameCount != null) ui_Text_GameCount.text = lang.GetText("Text50019");
        if (ui_Text_Victory != null) ui_Text_Victory.text = lang.GetText("Text50020");
        if (ui_Text_MaxCard != null) ui_Text_MaxCard.text = lang.GetText("Text50021");
        LangText.ApplyAll(gameObject);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var user = UserDataMgr.Instance;
        ShowHead();
        if (ui_Text_Id != null) user.SetSelfUserId(ui_Text_Id);
        ShowName();
        user.SetSelfMoney1(ui_Text_Money1, NumberShowType.Comma);
        if (ui_Text_Money2 != null) user.SetSelfMoney2(ui_Text_Money2, NumberShowType.Comma);
        // The name can be changed once: at 0 the button shows, at 1 or more it is hidden.
        ui_Btn_ChangeName?.gameObject.SetActive(user.set_name_time == 0);
        var em = EventManager.Instance;
        // Each event registered here needs its case in OnEvent and its counterpart in MyDestroy.
        em.RegisterEventReceiver(this, E_GAME_EVENT.On_ChangeHeadSuc);
        em.RegisterEventReceiver(this, E_GAME_EVENT.On_ChangeNameSuc);
        // A missing game_info arrives as null, which ShowStatistics handles.
        ShowStatistics(user.game_info?.chips);
    }

    private void ShowHead() =>
        UserDataMgr.Instance.SetSelfHead(ui_Ts_HeadItem, () => SelectHeadControl.Instance.ShowView(null));

    private void ShowName()
    {
        if (ui_Text_PlayerName != null) UserDataMgr.Instance.SetSelfPlayerName(ui_Text_PlayerName);
    }

    private void ShowStatistics(ChipsRoomInfo? chips)
    {
        if (chips == null)
        {
            // Without a record the figures and the card row stay as they are, because ShowBestHand
            // is not reached.
            Debug.LogError("Not Have ChipsRoomInfo");
            return;
        }
        if (ui_Text_MaxPotNum != null) ui_Text_MaxPotNum.text = FuncExtend.GetMoneyStr(chips.max_pot, CurrencyType.MoneyCM, NumberShowType.M);
        if (ui_Text_GameCountNum != null) ui_Text_GameCountNum.text = chips.game_total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ui_Text_VictoryNum != null) ui_Text_VictoryNum.text = chips.victory ?? "";
        ShowBestHand(chips);
    }

    private void ShowBestHand(ChipsRoomInfo chips)
    {
        ui_Ts_Item?.SetActive(false);
        // The sorter gets a copy of the list, so reordering it cannot disturb the hand kept in the
        // user state.
        var hand = chips.best_hand is { Count: > 0 }
            ? CollectionControl.GetSortList(chips.card_type, new List<Hand>(chips.best_hand))
            : new List<Hand>();
        // A best hand the collection cannot order (an unknown category) is shown as it came.
        if (hand.Count == 0 && chips.best_hand is { Count: > 0 }) hand = chips.best_hand.Where(h => h != null).ToList();
        // A hand of five gives five faces; an empty one gives CardCells, so five backs are drawn
        // by the same loop.
        int cells = hand.Count > 0 ? hand.Count : CardCells;
        for (int i = 0; i < cells; i++)
        {
            var cell = UIHelper.Instantiate(ui_Ts_Grid, ui_Ts_Item, i);
            // A cell that could not be made ends the row, since the lines below need one.
            if (cell == null) break;
            // The template was switched off above, so a cell made from it is switched on
            // explicitly.
            cell.SetActive(true);
            var img = cell.GetComponent<Image>();
            // The index stays in range: whenever the hand has cards, cells equals its count.
            if (hand.Count > 0) UIEx.SetCardSprite(img, hand[i].c, hand[i].n);
            else UIEx.SetSprite(img, "card", CardBack);
        }
        if (ui_Ts_Grid == null) return;
        // Hides surplus children without destroying them: with 5 cells and 7 children, indexes 5
        // and 6 are switched off.
        for (int i = cells; i < ui_Ts_Grid.childCount; i++) ui_Ts_Grid.GetChild(i).gameObject.SetActive(false);
    }

    public override void OnEvent(GameEvent e)
    {
        // An event that arrives while the panel is closed is ignored; the next Enable draws the
        // current values anyway.
        if (!IsViewOpen || gameObject == null) return;
        switch (e.GetEventType())
        {
            case E_GAME_EVENT.On_ChangeNameSuc:
                // The one change is now spent, so the button goes without another look at
                // set_name_time.
                ui_Btn_ChangeName?.gameObject.SetActive(false);
                ShowName();
                break;
            case E_GAME_EVENT.On_ChangeHeadSuc:
                ShowHead();
                break;
        }
    }

    public override void MyDestroy()
    {
        // Read before the base call, which may change IsViewOpen.
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        // The receivers are removed only if this call took the view from open to closed; a view
        // already closed, or still open afterwards, is left alone.
        if (!wasOpen || IsViewOpen) return;
        var em = EventManager.Instance;
        em.UnRegisterEventReceiver(this, E_GAME_EVENT.On_ChangeHeadSuc);
        em.UnRegisterEventReceiver(this, E_GAME_EVENT.On_ChangeNameSuc);
    }
}
