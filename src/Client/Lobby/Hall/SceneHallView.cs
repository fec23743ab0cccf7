/*
 * Drives the hall from two entry points, Enable for each showing and OnEvent for single changes
 * while it is open, and both end in small Show and Refesh methods that reread the current account
 * data. Refresh is the hub: it redraws everything, starts the wait that decides the shop and
 * cash-out buttons, then asks for popups and music unless only the language changed. The flag
 * isAccoundDo separates the account's first refresh from later ones. Two scheduled waits may
 * outlive the click or refresh that started them, so MyDestroy stops both and undoes the event
 * registrations made in Enable.
 */
using System.Numerics;
using Engine;
using Holdem.Ads;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The hall screen: head and name, the currency bar, one row per shown room type, the feature
/// buttons with their red points and the real-money entries behind their gates. Every opening
/// asks for the hall popups, which the popup feeder runs once the hall is on screen.
/// </summary>
public sealed class SceneHallView : ViewBase
{
    /// <summary>How long the hall waits for the install's organic flag before it gives up on the real-money buttons.</summary>
    public const float OrganicWaitSeconds = 30f;

    public Text? ui_Text_PlayerName;
    public Text? ui_Text_ADAward;
    public Text? ui_Text_Turntable;
    public Text? ui_Text_Withdraw;
    public Text? ui_Text_WithDrawTips;
    public Button? ui_Btn_Turntable;
    public Button? ui_Btn_Bonus;
    public Button? ui_Btn_Message;
    public Button? ui_Btn_Invite;
    public Button? ui_Btn_Setting;
    public Button? ui_Btn_Rank;
    public Button? ui_Btn_InviteCode;
    public Button? ui_Btn_Shop;
    public Button? ui_Btn_Withdraw;
    public Button? ui_Btn_SpecialOffer;
    public Button? ui_Jinhua;
    public Button? ui_Lobby_mascot;
    public Button? ui_Btn_Collection;
    public Button? ui_Btn_Ad;
    public Button? ui_Btn_Bind;
    public Transform? ui_Grid_Game;
    public Transform? ui_Ts_HeadItem;
    public Transform? ui_Group_Money;
    public Transform? ui_Tran_WithdrawFinger;
    public HorizontalLayoutGroup? ui_FuncBtns;

    /// <summary>
    /// False until the first Refresh has finished, then true until LogOutClearData. FirstShowPanel,
    /// ShowAlertRegistPanel and the popup request read it to tell a first showing from a return to
    /// the hall.
    /// </summary>
    public bool isAccoundDo;
    /// <summary>
    /// Set by the language event and consumed by the next Refresh, which then skips popups, tips
    /// and music.
    /// </summary>
    public bool isChangeLan;
    public Vector2 redOffset = new(-7, -7);
    /// <summary>
    /// The running wait for the organic flag, null when none runs. Each Refresh replaces it, so at
    /// most one decides the shop buttons.
    /// </summary>
    private Coroutine? _organicWait;

    /// <summary>Whether a feature's button carries a red point; the features set these when they arrive.</summary>
    public static Func<bool> MailRedPoint = () => false;
    /// <summary>
    /// InviteControl.Install points this at its own check; until then it answers false and the
    /// invite button shows no point.
    /// </summary>
    public static Func<bool> InviteRedPoint = () => false;
    public static Func<bool> SignRedPoint = () => false;
    /// <summary>Whether a first-purchase offer is configured (the offers come with the shop).</summary>
    public static Func<bool> FirstChargeOpen = FirstChargeConfigured;

    static SceneHallView()
    {
        // These delegates are static and outlive a view, so the reset puts the defaults back.
        // Afterwards the red points answer false until the features assign their checks again.
        ClientStatics.RegisterReset(() =>
        {
            MailRedPoint = InviteRedPoint = SignRedPoint = () => false;
            FirstChargeOpen = FirstChargeConfigured;
        });
    }

    public override Transform? Group_Money => ui_Group_Money;
    public override bool Group_Money_ShowAdd => false;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        // Both buttons start hidden, and only the callback in SetShopShow shows them, once the
        // organic flag is known.
        ui_Btn_Shop?.gameObject.SetActive(false);
        ui_Btn_Withdraw?.gameObject.SetActive(false);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // Each registration here has its counterpart in MyDestroy and a case in OnEvent; a new
        // event needs all three.
        var em = EventManager.Instance;
        em.RegisterEventReceiver(this, E_GAME_EVENT.On_ChangeHeadSuc);
        em.RegisterEventReceiver(this, E_GAME_EVENT.On_ChangeNameSuc);
        em.RegisterEventReceiver(this, E_GAME_EVENT.On_LanguageChange);
        em.RegisterEventReceiver(this, E_GAME_EVENT.On_SC_FirstChargeGuideStep);
        em.RegisterEventReceiver(this, E_GAME_EVENT.On_PhoneRegisterSuc);
        Refresh();
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Turntable?.AddClick(On_Btn_Turntable);
        ui_Btn_Bonus?.AddClick(() => SignControl.Instance.ShowView(null));
        ui_Btn_Message?.AddClick(() => MailMainControl.Instance.Req_MessageList(true, null));
        ui_Btn_Invite?.AddClick(On_Btn_Invite);
        ui_Btn_Setting?.AddClick(() => SettingControl.Instance.ShowView(null));
        ui_Btn_Rank?.AddClick(() => RankControl.Instance.OpenFromHall());
        ui_Btn_Shop?.AddClick(() => Holdem.Commerce.ShopControl.Instance.ShowView(Holdem.Commerce.ShopOpenTypeEnum.Hall));
        ui_Btn_Withdraw?.AddClick(On_Btn_Withdraw);
        ui_Btn_InviteCode?.AddClick(() => InviteCodeControl.Instance.ShowView(null));
        ui_Btn_Bind?.AddClick(On_Btn_Bind);
        ui_Lobby_mascot?.AddClick(On_Lobby_mascot);
        ui_Btn_Collection?.AddClick(On_Lobby_mascot);
        ui_Btn_Ad?.AddClick(On_Btn_Ad);
        ui_Btn_SpecialOffer?.AddClick(() => Holdem.Commerce.ChargeFirstControl.Instance.ShowView(null));
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Turntable != null) ui_Text_Turntable.text = LanguageMgr.Instance.GetText("Text10003");
        if (ui_Text_Withdraw != null) ui_Text_Withdraw.text = LanguageMgr.Instance.GetText("Text50094");
        if (ui_Text_ADAward != null)
            ui_Text_ADAward.text = FuncExtend.StringN("Text50171",
                FuncExtend.ColorCustom(FuncExtend.GetMoneyCMStr(AdMgr.GetAdAwardCM(WatchADType.Hall), NumberShowType.M), "#FFF337"));
    }

    public override void OnEvent(GameEvent e)
    {
        // Events that arrive while the hall is closed can be dropped, because the next Enable runs
        // Refresh, which reads the same data again.
        if (!IsViewOpen) return;
        switch (e.GetEventType())
        {
            case E_GAME_EVENT.On_ChangeHeadSuc:
            case E_GAME_EVENT.On_ChangeNameSuc:
                RefeshHead();
                break;
            case E_GAME_EVENT.On_LanguageChange:
                isChangeLan = true;
                // Enable is called directly while isChangeLan is set, so its Refresh redraws the
                // hall without asking for popups or starting the music again.
                if (gameObject != null) Enable(gameObject);
                gameObject?.SetActive(false);
                gameObject?.SetActive(true);
                break;
            case E_GAME_EVENT.On_SC_FirstChargeGuideStep:
                ShowFirstChargeBtn();
                break;
            case E_GAME_EVENT.On_PhoneRegisterSuc:
                ShowBindBtn();
                break;
        }
    }

    public void Refresh()
    {
        RefeshHead();
        RefeshGameItems();
        ShowRedPoint();
        // Runs before SetShopShow, so the is_organic value it reports may still be -1, meaning not
        // yet arrived.
        FirstShowPanel();
        LanguageMgr.Instance.SetEffect(ui_Btn_Shop?.transform);
        SetShopShow();
        ShowBtnAd();
        ShowBindBtn();
        if (isChangeLan) isChangeLan = false;
        else
        {
            ShowEnterVipRoomTips();
            ShowAlertRegistPanel();
            HallPopups.AskFromHallRefresh(isAccoundDo);
            SoundMgr.Instance.PlayBgMusic("BGM");
        }
        // Must stay last: the steps above still need the old value to recognise a first showing.
        // Set earlier, it would suppress the hall_enter event and let a first-login account get
        // the registration prompt at once.
        isAccoundDo = true;
    }

    private void RefeshHead()
    {
        if (ui_Text_PlayerName != null) ui_Text_PlayerName.text = UserDataMgr.Instance.name ?? "";
        var head = ui_Ts_HeadItem;
        if (head == null) return;
        var img = head.Find("Img_Head")?.gameObject.GetComponent<Image>();
        // Clamping keeps the sprite name within head_0 to head_22: an index of 40 gives head_22,
        // and -3 gives head_0.
        UIEx.SetSprite(img, "Common_Head", "head_" + Math.Clamp(UserDataMgr.Instance.head_index, 0, 22));
        head.gameObject.GetComponent<Button>()?.AddClick(PlayerInfoControl.Instance.Req_Info);
    }

    private void RefeshGameItems()
    {
        var grid = ui_Grid_Game;
        if (grid == null) return;
        var list = SceneHallControl.Instance.HallShowGameList;
        int shown = 0;
        for (int i = 0; i < list.Count; i++)
        {
            // Existing rows are reused and only missing ones are cloned. With one child and three
            // types, i = 0 fills the template itself, while i = 1 and i = 2 each add a copy. The
            // grid must therefore keep at least one child whenever the list has entries.
            if (i >= grid.childCount)
            {
                // One row per shown type from the one template the layout holds.
                var copy = UIHelper.Instantiate(grid, grid.GetChild(0).gameObject, i);
                if (copy == null) break;
            }
            var row = grid.GetChild(i);
            var item = GetViewItem<GameItem>(row);
            if (item == null) continue;
            item.MyStart(row.gameObject);
            item.Show(list[i], this, i);
            shown++;
        }
        // Passes on the number of rows filled in this pass, so that rows left from a longer
        // earlier list can go.
        UIHelper.ClearChild(grid, shown);
    }

    private void ShowRedPoint()
    {
        ShowMailRedPoint();
        ShowInviteRedPoint();
        ShowSignRedPoint();
        ShowTurntableRedPoint();
    }

    public void ShowMailRedPoint() => RedPoint(ui_Btn_Message, MailRedPoint, redOffset);
    public void ShowInviteRedPoint() => RedPoint(ui_Btn_Invite, InviteRedPoint, Vector2.Zero);
    public void ShowSignRedPoint() => RedPoint(ui_Btn_Bonus, SignRedPoint, redOffset);
    public void ShowTurntableRedPoint() => RedPoint(ui_Btn_Turntable, TurntableControl.Instance.IsRedPoint, redOffset);

    private void RedPoint(Button? btn, Func<bool> shown, Vector2 offset)
    {
        // The check is not even asked while the hall is closed, so features may call the public
        // Show methods on any push; Refresh draws the points at the next opening.
        if (!IsViewOpen || btn == null) return;
        SetRedPoint(btn.transform, shown(), offset);
    }

    public void ShowInviteCodeBtn(bool isShow) { }

    private void FirstShowPanel()
    {
        // Reports one hall_enter per account session; LogOutClearData makes the next refresh count
        // as the first again.
        if (isAccoundDo) return;
        Debug.Log($"hall: shown with {SceneHallControl.Instance.HallShowGameList.Count} room kinds");
        var u = UserDataMgr.Instance;
        LaunchSeams.SendEvent("hall_enter", new Dictionary<string, object>
        {
            ["enter_time"] = Time.realtimeSinceStartup,
            ["CanCharge"] = u.CanCharge,
            ["IsOpenVIP"] = u.IsOpenVIP,
            ["is_organic"] = u.is_organic,
            ["is_available"] = u.is_available,
            ["white"] = u.white,
        });
    }

    /// <summary>The shop and cash-out buttons wait for the organic flag; the wait ends with a toast
    /// after <see cref="OrganicWaitSeconds"/> and leaves them hidden.</summary>
    private void SetShopShow()
    {
        // A new refresh restarts the full 30 seconds and drops the old callback, which would
        // otherwise show its timeout toast on the earlier deadline.
        _organicWait?.Stop();
        float until = Time.realtimeSinceStartup + OrganicWaitSeconds;
        // The wait ends on whichever comes first: the hall closing, a flag other than -1, or the
        // deadline. The callback is not told which, so it tests again in that order. If the flag
        // arrives after 4 seconds, both buttons follow CanCharge at once; after 30 seconds without
        // it, only the toast appears.
        _organicWait = Scheduler.WaitUntil(
            () => !IsViewOpen || UserDataMgr.Instance.is_organic != -1 || Time.realtimeSinceStartup >= until,
            () =>
            {
                _organicWait = null;
                if (!IsViewOpen) return;
                if (UserDataMgr.Instance.is_organic == -1)
                {
                    Debug.LogWarning("hall: the install's organic flag did not arrive; the shop stays hidden");
                    FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text50304"));
                    return;
                }
                bool can = UserDataMgr.Instance.CanCharge;
                ui_Btn_Shop?.gameObject.SetActive(can);
                ui_Btn_Withdraw?.gameObject.SetActive(can);
                ShowFirstChargeBtn();
            });
    }

    /// <summary>The hall configuration lists a first-charge activity (type 2).</summary>
    public static bool FirstChargeConfigured() =>
        NetHttpMgr.HasInstance && NetHttpMgr.Instance.hallCfg?.data?.charge_activity_config?.Exists(c => c.type == 2) == true;

    public void ShowFirstChargeBtn()
    {
        var u = UserDataMgr.Instance;
        // The offer disappears only when both values are non-zero. With charge_guide_step 2 and
        // first_charge 0 it still shows, provided the account can charge and an offer is
        // configured.
        bool show = u.CanCharge && !(u.charge_guide_step != 0 && u.first_charge != 0) && FirstChargeOpen();
        ui_Btn_SpecialOffer?.gameObject.SetActive(show);
    }

    private void ShowBtnAd() => ui_Btn_Ad?.gameObject.SetActive(AdMgr.HaveLeftTime(WatchADType.Hall));

    /// <summary>The lucky wheel: at once with its configuration, else once it arrives.</summary>
    private void On_Btn_Turntable()
    {
        if (TurntableControl.Instance.turntableMsg != null) TurntableControl.Instance.ShowView(false);
        else TurntableControl.Instance.Req_Config(true, null);
    }

    private void On_Lobby_mascot() => CollectionControl.Instance.ShowView();

    /// <summary>
    /// The ad may finish after the hall has closed, hence the check; while open, the button is
    /// updated because the remaining count may have reached its end.
    /// </summary>
    private void On_Btn_Ad() => AdMgr.Instance.WatchRewardAd(WatchADType.Hall, _ => { if (IsViewOpen) ShowBtnAd(); });

    private void ShowBindBtn() => ui_Btn_Bind?.gameObject.SetActive(string.IsNullOrEmpty(UserDataMgr.Instance.phone));

    private void ShowEnterVipRoomTips()
    {
        var ctl = SceneHallControl.Instance;
        if (!ctl.needPopEnterVipRoomTips) return;
        // Cleared before showing, so one request gives one tip however often the hall refreshes.
        ctl.needPopEnterVipRoomTips = false;
        EnterVipRoomTipsControl.Instance.ShowView(null);
    }

    private void ShowAlertRegistPanel()
    {
        var u = UserDataMgr.Instance;
        if (!string.IsNullOrEmpty(u.phone) || !u.CanCharge) return;
        // On a first login the prompt is held back for the first refresh: with is_first_login 1 it
        // is skipped once, then queued at the next refresh, when isAccoundDo is true.
        if (u.is_first_login != 0 && !isAccoundDo) return;
        PopWondowMgr.Instance.BeginWaitHallOpen(CommandEnum.AlertRegistView, () => AlertRegistControl.Instance.ShowView(null));
    }

    /// <summary>The cash-out button: a guide at its "VIP room played" step moves on to "cash-out seen" first.</summary>
    private void On_Btn_Withdraw()
    {
        // Only this exact step takes the detour. The cash-out request is then sent from the guide
        // step's callback, so it follows that request instead of racing it.
        if (UserDataMgr.Instance.charge_guide_step == (int)Holdem.Commerce.ChargeGuideStepEnum.GuidedVIPRoom)
            Holdem.Commerce.FirstChargeMgr.Instance.ReqGuideStep((int)Holdem.Commerce.ChargeGuideStepEnum.GuidedWithdraw, _ => ReqWithDraw());
        else ReqWithDraw();
    }

    private static void ReqWithDraw() => Holdem.Commerce.WithdrawControl.Instance.Req_WithdrawInfo(null);

    /// <summary>The invite button: the panel once the invite state is held; until then the waiting panel,
    /// for at most <see cref="InviteControl.StateWaitSeconds"/>, then a notice.</summary>
    private void On_Btn_Invite()
    {
        if (InviteControl.State != null)
        {
            InviteControl.Instance.ShowView(null);
            return;
        }
        // A second click during the wait does nothing, which keeps one waiting panel and one
        // deadline.
        if (_inviteWait != null) return;
        WaitingControl.Instance.ShowView(WaitingStyle.Normal);
        float until = Time.realtimeSinceStartup + InviteControl.StateWaitSeconds;
        _inviteWait = Scheduler.WaitUntil(() => InviteControl.State != null || Time.realtimeSinceStartup >= until, () =>
        {
            _inviteWait = null;
            WaitingControl.Instance.CloseView();
            // The wait also ends at the deadline, so the state is tested again to choose between
            // panel and notice.
            if (InviteControl.State != null) InviteControl.Instance.ShowView(null);
            else FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text53001"));
        });
    }

    /// <summary>
    /// While this is set the waiting panel is up, so whoever clears it must also close that panel.
    /// </summary>
    private Coroutine? _inviteWait;

    private void On_Btn_Bind() => PhoneRegisterControl.Instance.ShowView(1, true, PhoneRegisterOpenType.Hall, true);

    /// <summary>Room entry: every way into a room ends here, with the start request.</summary>
    public void On_Jinhua(int game_id, int room_id)
    {
        LaunchSeams.SendEvent("start", new Dictionary<string, object> { ["game_id"] = game_id, ["room_id"] = room_id });
        // A replay (a development build's) opens the table at once, without a server.
        if (GameConst.UseServer) NetHttpMgr.Instance.CS_START_GAME(game_id, room_id);
        else SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
    }

    /// <summary>
    /// Makes the next Refresh count as a first showing, for the next account.
    /// </summary>
    public void LogOutClearData() => isAccoundDo = false;
    public void On_SC_FirstChargeGuideStep() => ShowFirstChargeBtn();
    public void ShowWithdrawGuide() { }

    public override void MyDestroy()
    {
        // The base call changes IsViewOpen, so the old value is kept; the cleanup below runs only
        // when this call really closed an open hall.
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (!wasOpen || IsViewOpen) return;
        var em = EventManager.Instance;
        em.UnRegisterEventReceiver(this, E_GAME_EVENT.On_ChangeHeadSuc);
        em.UnRegisterEventReceiver(this, E_GAME_EVENT.On_ChangeNameSuc);
        em.UnRegisterEventReceiver(this, E_GAME_EVENT.On_LanguageChange);
        em.UnRegisterEventReceiver(this, E_GAME_EVENT.On_SC_FirstChargeGuideStep);
        em.UnRegisterEventReceiver(this, E_GAME_EVENT.On_PhoneRegisterSuc);
        _organicWait?.Stop();
        _organicWait = null;
        // Stopping the wait also stops the callback that would have closed the waiting panel, so
        // it is closed here.
        if (_inviteWait != null)
        {
            _inviteWait.Stop();
            _inviteWait = null;
            if (WaitingControl.HasInstance) WaitingControl.Instance.CloseView();
        }
        if (SoundMgr.HasInstance) SoundMgr.Instance.StopBg();
    }
}
