/*
 * Fills the wheel from the configuration, sends the player's spin and turns the wheel to the
 * sector the reply names. Enable picks the data of the current mode (normal or collection), lays
 * out the sectors and lets RefreshInfo set the counters and the button. A click runs through
 * On_Btn_Spin, directly or by way of an ad, to SendSpin; the reply returns through OnSpinReply and
 * OnSpinResult to Spin. The wheel's angle and currentIndex describe one position and have to stay
 * in step, because a turn is computed from the index but added to the angle.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Ads;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The lucky wheel: ten sectors of 36 degrees, the spins left or the next spin's price, and the spin
/// button with its normal and video faces. The server picks the sector; the wheel turns eight full
/// turns and on to it in <see cref="twTime"/> seconds along the configured curve, and cannot be
/// closed meanwhile (what turns is <see cref="ui_Ts_Spin"/>, which shows the face as a picture
/// while it moves: <see cref="TurntableFace"/>). The prize itself arrives as a balance push, whose
/// popup waits as long.
/// </summary>
public sealed class TurntableView : ViewBase
{
    /// <summary>Seconds the wheel turns (the hall's award popup for a spin waits as long).</summary>
    public static float twTime = MsgHandleMgr.WheelSpinSeconds;
    public const int SectorCount = 10;
    public const float SectorDegrees = 360f / SectorCount;
    public const string NoDataLog = "没有数据！";

    /// <summary>
    /// twTime is a writable static that outlives any one view, so a client reset has to put its
    /// default back.
    /// </summary>
    static TurntableView() => ClientStatics.RegisterReset(() => twTime = MsgHandleMgr.WheelSpinSeconds);

    public Transform? ui_Ts_Parent;
    public GameObject? ui_Ts_Item1;
    public Transform? ui_Ts_Spin;
    public GameObject? ui_Ts_SpinMask;
    public GameObject? ui_Eff_SpinStar;
    public Button? ui_Btn_Spin;
    public Text? ui_Text_LeftTime;
    public GameObject? ui_Ts_CostMoney;
    public Image? ui_Img_CostMoney;
    public Text? ui_Text_CostNum;
    public Text? ui_Text_Cost;
    public GameObject? ui_Ts_CMWatch;
    public GameObject? ui_Ts_Ad;
    public Text? ui_Text_ADAward;
    public Button? ui_Btn_Help;
    public Button? ui_Btn_Close;
    public Transform? ui_Group_Money;

    /// <summary>
    /// In normal mode this is the control's own object, so a change to its info is seen by both; in
    /// collection mode it is a wrapper made in Enable, with no info.
    /// </summary>
    public SC_TurntableMsg? turntableMsg;
    /// <summary>
    /// Position in the config list (not a sector id) of the sector the wheel last turned to; 0
    /// belongs to a wheel at angle 0.
    /// </summary>
    public int currentIndex;
    public bool isTweening;
    private Tween? _spin;
    /// <summary>
    /// Prizes that are not ordinary currencies, by currency number. ShowSector looks here only for
    /// numbers from CurrencyType.Count up, so a key below that would never be found.
    /// </summary>
    private readonly Dictionary<int, (string icon, string name)> specialAwardDict = new();

    public override Transform? Group_Money => ui_Group_Money;
    public override bool NeedStayTimeStatistics => true;

    /// <summary>
    /// Read afresh from the model at each use, so it may differ between a click and its reply; the
    /// spin's path therefore carries the mode it was started in as a parameter.
    /// </summary>
    private static bool IsCollection => TurntableControl.Instance.Model.isCollection;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        // The prize names are read once, when the view object is made.
        specialAwardDict[100] = ("Icon_IPhone", LanguageMgr.Instance.GetText("Text50038"));
        specialAwardDict[101] = ("Icon_Watch", LanguageMgr.Instance.GetText("Text50039"));
        specialAwardDict[102] = ("Icon_Mac", LanguageMgr.Instance.GetText("Text50040"));
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => TurntableControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_Help?.AddClick(() => ConfirmPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText("Text1043")));
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_ADAward != null) ui_Text_ADAward.text = LanguageMgr.Instance.GetText("Text50172");
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        turntableMsg = IsCollection
            ? CollectionControl.Instance.collectionMsg is { } c ? new SC_TurntableMsg { config = c.config, info = null } : null
            : TurntableControl.Instance.turntableMsg;
        // Without a configuration the method stops before RefreshInfo, which is also where the
        // spin button gets its click handler.
        if (turntableMsg?.config == null)
        {
            Debug.LogError(NoDataLog);
            return;
        }
        if (turntableMsg.config.Count != SectorCount)
            Debug.LogError($"wheel: {turntableMsg.config.Count} sectors configured, the wheel has {SectorCount}; a result off the wheel is shown without a spin");
        // A short list fills only its own places and a long one is cut at ten, so a wrong count is
        // logged but still shown.
        int shown = Math.Min(SectorCount, turntableMsg.config.Count);
        for (int i = 0; i < shown; i++)
        {
            var item = UIHelper.Instantiate(ui_Ts_Parent, ui_Ts_Item1, i);
            if (item == null) break;
            // Sector i sits at -36 * i degrees, for example sector 3 at -108; a wheel turned to
            // +108 brings it back to angle 0. SpinAngle relies on this direction.
            item.transform.localEulerAngles = new Vector3(0, 0, -SectorDegrees * i);
            ShowSector(item.transform, turntableMsg.config[i]);
        }
        UIHelper.ClearChild(ui_Ts_Parent, shown);
        ui_Ts_SpinMask?.SetActive(false);
        RefreshInfo();
    }

    private void ShowSector(Transform item, TurntableAwardItem sector)
    {
        var id = UIUtil.FindChild<Text>(item, "Text_Id");
        if (id != null) id.text = "";
        var num = UIUtil.FindChild<Text>(item, "Text_Num");
        var icon = UIUtil.FindChild<Image>(item, "Img_Icon");
        var r = sector.reward?.FirstOrDefault();
        if (r == null) return;
        if (r.currency < (int)CurrencyType.Count)
        {
            if (num != null) { num.text = "+" + r.GetCurrncyNumStr(); SetSize(num, 30); }
            UIEx.SetSprite_Currency(icon, r.currency);
        }
        else if (specialAwardDict.TryGetValue(r.currency, out var prize))
        {
            // Halves go to the even neighbour, so 2.5 is shown as 2 and 3.5 as 4.
            var n = Math.Round(r.amount, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
            if (num != null) { num.text = prize.name + "+" + n; SetSize(num, 16); }
            UIEx.SetSprite_Common(icon, prize.icon);
        }
        else Debug.LogWarning($"wheel: sector {sector.id} has a prize of currency {r.currency}, which has no picture");
    }

    // The label's size, which a shrinking text never passes.
    private static void SetSize(Text t, int size)
    {
        t.fontSize = size;
        t.resizeTextMaxSize = size;
    }

    /// <summary>The spins left, or the next spin's price; the spin button's face and red points.</summary>
    public void RefreshInfo()
    {
        // Free spins take precedence over the price. In normal mode with neither, both labels stay
        // as they were.
        var info = turntableMsg?.info;
        if (IsCollection)
        {
            // Collection mode has no counter of its own: a complete set counts as one spin,
            // anything less as none.
            SetLeft(CollectionControl.Instance.IsAllCollect() ? 1 : 0);
        }
        else if (info?.free_time > 0)
        {
            SetLeft(info.free_time);
        }
        else if (info?.next_consume?.FirstOrDefault() is { } price)
        {
            ui_Text_LeftTime?.gameObject.SetActive(false);
            ui_Ts_CostMoney?.SetActive(true);
            UIEx.SetSprite_Currency(ui_Img_CostMoney, price.currency);
            if (ui_Text_CostNum != null) ui_Text_CostNum.text = price.GetCurrncyNumStr();
            if (ui_Text_Cost != null) ui_Text_Cost.text = LanguageMgr.Instance.GetText("Text50003");
        }
        if (ui_Btn_Spin != null)
        {
            ui_Btn_Spin.AddClick(On_Btn_Spin);
        }
        if (!IsCollection)
        {
            if (ui_Btn_Spin != null) SetRedPoint(ui_Btn_Spin.transform, TurntableControl.Instance.IsRedPoint(), new Vector2(-7, -7));
            TurntableControl.RedrawHallRedPoint();
        }
        // The same test On_Btn_Spin makes, so the button's face matches what a click does; change
        // both together. A null info counts as no free spins.
        bool video = !IsCollection && !(info?.free_time > 0) && AdMgr.HaveLeftTime(WatchADType.Turntable);
        ui_Ts_Ad?.SetActive(video);
        ui_Ts_CMWatch?.SetActive(!video);
    }

    private void SetLeft(int count)
    {
        if (ui_Text_LeftTime != null)
        {
            ui_Text_LeftTime.text = FuncExtend.StringN("Text10046", count);
            ui_Text_LeftTime.gameObject.SetActive(true);
        }
        ui_Ts_CostMoney?.SetActive(false);
    }

    public void On_Btn_Spin()
    {
        // Taken once, so the event, the checks and the request all speak of the same mode.
        bool collection = IsCollection;
        UIRoots.SendEvent?.Invoke("click_turntable_btn", new Dictionary<string, object> { ["isCollection"] = collection });
        if (collection && !CollectionControl.Instance.IsAllCollect())
        {
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text50028"));
            return;
        }
        // A video is offered only in normal mode with no free spin and a view left. Otherwise the
        // request goes out at once, a paid spin included, with no check of the balance here.
        if (collection || turntableMsg?.info?.free_time > 0 || !AdMgr.HaveLeftTime(WatchADType.Turntable))
        {
            SendSpin(collection);
            return;
        }
        AdMgr.Instance.WatchRewardAd(WatchADType.Turntable, _ => SendSpin(false));
    }

    private void SendSpin(bool collection)
    {
        // The turning picture is drawn while the server answers, not on the turn's first frame.
        ui_Ts_Spin?.GetComponent<TurntableFace>()?.Prepare();
        var url = collection ? HttpUrl.url_card_begin : HttpUrl.url_turn_begin;
        NetManager.Instance.SendMessage(url, new HttpReqBaseData(), jo => OnSpinReply(collection, jo), null);
        SoundMgr.Instance.PlaySound("sfx_lottery_start");
    }

    private void OnSpinReply(bool collection, JsonObject jo)
    {
        // A missing "data", or one that is not an object, gives null, and then neither the wheel
        // nor the counters change.
        var reply = jo["data"] is JsonObject d ? GameJson.Parse<SC_TurntableGetAward>(d.ToJsonString()) : null;
        if (reply == null)
        {
            Debug.LogWarning("wheel: the spin's reply cannot be read; the prize still arrives with the balance");
            return;
        }
        OnSpinResult(collection, reply);
    }

    /// <summary>A spin's result: the shown spins and price updated, then the turn to the chosen sector.</summary>
    public void OnSpinResult(bool collection, SC_TurntableGetAward reply)
    {
        if (collection)
        {
            // The reset comes before the refresh, so an open collection view redraws from the
            // reset data.
            CollectionControl.Instance.ResetCollectionNetData();
            if (CollectionControl.Instance.View.IsViewOpen) CollectionControl.Instance.View.Refesh();
        }
        // The shown configuration's info is replaced (in the normal mode that is the control's own).
        var shown = collection ? turntableMsg : TurntableControl.Instance.turntableMsg;
        // Done before the check for a closed view, so the control's data is current at the next
        // opening even if nobody sees this result. A reply without info keeps the old one.
        if (shown != null && reply.info != null) shown.info = reply.info;
        // A reply that arrives after the view closed or changed mode must not turn a wheel showing
        // other sectors.
        if (!IsViewOpen || gameObject == null || turntableMsg?.config == null || IsCollection != collection)
        {
            TurntableControl.RedrawHallRedPoint();
            return;
        }
        // The hit is an id and the wheel needs a position: if the third entry has id 7, a hit of 7
        // gives target 2. An unknown id gives -1, and an entry past the tenth has no place on the
        // wheel.
        int target = turntableMsg.config.FindIndex(s => s != null && s.id == reply.hit);
        if (target < 0 || target >= SectorCount)
        {
            // Never a prize that was not won under the pointer: the wheel stays, the award comes with the balance.
            Debug.LogError($"wheel: the result {reply.hit} names no sector on the wheel; its award is shown without a spin");
            RefreshInfo();
            return;
        }
        Spin(target);
        RefreshInfo();
    }

    /// <summary>The turn from sector <paramref name="from"/> to <paramref name="to"/>: eight full turns backwards and on to it.</summary>
    public static float SpinAngle(int from, int to)
    {
        // Steps count backwards round the wheel, from 0 to 9. From 2 to 5 it is 2 - 5 + 10 = 7, so
        // the angle is -2880 - 252 = -3132; a wheel at 72 ends at -3060, which is 180, or 5 * 36.
        // The same sector again gives just the eight turns.
        int steps = to < from ? from - to : to > from ? from - to + SectorCount : 0;
        return -2880f - steps * SectorDegrees;
    }

    private void Spin(int target)
    {
        _spin?.Kill();
        ui_Ts_SpinMask?.SetActive(true);
        var wheel = ui_Ts_Spin;
        // Needs the old currentIndex, so this has to come before the assignment at the end of the
        // method.
        float delta = SpinAngle(currentIndex, target);
        var start = wheel?.localEulerAngles ?? Vector3.Zero;
        var curve = ConfigMgr.Instance.GlobalConfig;
        float p = 0;
        isTweening = true;
        // The tween runs p evenly from 0 to 1 and the configured curve alone shapes the speed;
        // another ease would distort it. The curve has to give 1 at 1 for the wheel to stop
        // exactly on the target. Without a configuration the turn is even.
        _spin = Scheduler.Own(Tweens.To(() => p, v =>
        {
            p = v;
            if (wheel != null) wheel.localEulerAngles = start + new Vector3(0, 0, delta * (curve?.Evaluate(v) ?? v));
        }, 1f, twTime).SetEase(Ease.Linear).OnComplete(SpinEnded));
        SoundMgr.Instance.PlaySound("sfx_lottery_loop");
        ui_Eff_SpinStar?.SetActive(true);
        // Set as the turn starts, not when it ends, so during the turn it already names the
        // target.
        currentIndex = target;
    }

    private void SpinEnded()
    {
        _spin = null;
        ui_Ts_SpinMask?.SetActive(false);
        isTweening = false;
        SoundMgr.Instance.PlaySound("sfx_lottery_gift");
        ui_Eff_SpinStar?.SetActive(false);
    }

    /// <summary>
    /// Ignored during a turn; SpinEnded clears the flag and lets it through again.
    /// </summary>
    public override void OnEsc()
    {
        if (isTweening) return;
        base.OnEsc();
    }

    public override void SendStayEvent(float cha) =>
        UIRoots.SendEvent?.Invoke("panel_stay_time", new Dictionary<string, object>
        {
            ["name"] = m_name, ["time"] = cha, ["isCollection"] = IsCollection,
        });

    public override void MyDestroy()
    {
        // The state is reset only when this call really closed the view: it was open before the
        // base call and is not after it.
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (!wasOpen || IsViewOpen) return;
        _spin?.Kill();
        _spin = null;
        isTweening = false;
        // Index and angle go back to zero together; with only one reset, the next turn would stop
        // on the wrong sector.
        currentIndex = 0;
        if (ui_Ts_Spin != null) ui_Ts_Spin.localEulerAngles = Vector3.Zero;
        ui_Eff_SpinStar?.SetActive(false);
    }
}
