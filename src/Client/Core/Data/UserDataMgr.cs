using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Core;

/// <summary>What the server told about the logged-in account. Filled by every login; balance
/// changes go through <see cref="SetMoney"/> and <see cref="SetChips"/>, which raise the money and
/// chip events. Logout forgets them all (<see cref="ClearData"/>), so nothing of an account that
/// left is shown to, or sent for, the next one.</summary>
public sealed class UserDataMgr : Singleton<UserDataMgr>
{
    public static string? Test;

    /// <summary>A balance rise shown as a toast ("Text1050": currency name, amount in the M style).</summary>
    public static Action<CurrencyType, double>? ShowBalanceTips = BalanceTipsToast;

    static UserDataMgr()
    {
        ClientStatics.RegisterReset(() => { Test = null; ShowBalanceTips = BalanceTipsToast; });
    }

    public const string BalanceTipsKey = "Text1050";

    /// <summary>The toast text of a balance rise.</summary>
    public static string BalanceTipsText(CurrencyType currency, double delta) =>
        FuncExtend.StringN(BalanceTipsKey, FuncExtend.GetCurrencyName((int)currency),
            currency == CurrencyType.MoneyCM ? FuncExtend.GetMoneyCMStr(delta, NumberShowType.M) : FuncExtend.GetMoneyVIPStr(delta, NumberShowType.M));

    private static void BalanceTipsToast(CurrencyType currency, double delta) =>
        FloatTextControl.ShowFloatText(BalanceTipsText(currency, delta));

    protected override void Init() => RequestID.UserId = () => UserID;

    public string? Token { get; set; }
    public long UserID { get; set; }
    public string? WsHallToken { get; set; }
    public string? WsHallUrl { get; set; }
    public string? name { get; set; }
    public int head_index { get; set; }
    public string? WsGameToken { get; set; }
    public string? WsGameUrl { get; set; }
    public double money;
    public double bonus { get; set; }
    public long chips { get; set; }
    public string? phone;
    public long set_name_time;
    public string? invite_code;
    public long invite_user_id;
    public LoginGameInfo? game_info;
    public List<CurrencyItem>? firstLoginReward;
    public int have_charge;
    public int is_organic;
    public bool is_available;
    public int white;
    public int first_charge;
    public int charge_guide_step;
    public int is_first_login;
    public List<AdInfoItem>? ad_info;
    public int is_today_first_login;
    public List<CurrencyItem>? reg_reward;
    public WsInfo? ws_info;
    public double cash_min;

    /// <summary>The logout: every value of the account that left is forgotten (no event: its screens are closing).</summary>
    public override void ClearData()
    {
        base.ClearData();
        Token = null; UserID = 0; WsHallToken = null; WsHallUrl = null; name = null; head_index = 0;
        WsGameToken = null; WsGameUrl = null; money = 0; bonus = 0; chips = 0; phone = null; set_name_time = 0;
        invite_code = null; invite_user_id = 0; game_info = null; firstLoginReward = null; have_charge = 0;
        is_organic = 0; is_available = false; white = 0; first_charge = 0; charge_guide_step = 0; is_first_login = 0;
        ad_info = null; is_today_first_login = 0; reg_reward = null; ws_info = null; cash_min = 0;
    }

    public double TotalMoney => money + bonus;
    public int chargeGuideStep => charge_guide_step;

    public bool IsSelf(long id) => id == UserID;

    public bool IsOpenVIP => NetHttpMgr.HasInstance && NetHttpMgr.Instance.hallCfg?.data?.ext_config is { is_open_vip: 1 };

    /// <summary>Whether real-money entries are offered: always for a white-listed account, else only
    /// with VIP play open, the account available and a known non-organic install.</summary>
    public bool CanCharge
    {
        get
        {
            if (white == 1) return true;
            if (!IsOpenVIP || !is_available) return false;
            return is_organic != 1 && is_organic != -1;
        }
    }

    public void SetMoney(double m, double b, bool needTips)
    {
        double old = money + bonus;
        money = m;
        bonus = b;
        double delta = money + bonus - old;
        if (delta > 0 && needTips) ShowBalanceTips?.Invoke(CurrencyType.MoneyVip, delta);
        EventManager.Instance.SendEvent(E_GAME_EVENT.On_MoneyVIPChange, new GameEvent(delta));
    }

    public void SetChips(long value, bool needTips)
    {
        long old = chips;
        chips = value;
        double delta = (double)value - old;
        EventManager.Instance.SendEvent(E_GAME_EVENT.On_MoneyCMChange, new GameEvent(delta));
        if (delta > 0 && needTips) ShowBalanceTips?.Invoke(CurrencyType.MoneyCM, delta);
        EventManager.Instance.SendEvent(E_GAME_EVENT.On_BalanceChange, new GameEvent());
    }

    // ---- display operations: the player's head, id, name and balances in screen elements ----

    /// <summary>The head item template, under the UI bundles.</summary>
    public const string HeadItemName = "CommonPrefab/Ts_HeadItem";
    public const string HeadPicPrefix = "head_";

    /// <summary>Sets the head picture ("head_" + index of "Common_Head") on the item's "Img_Head" and
    /// its click: bound (a button added when missing) when given, else a present button disabled.</summary>
    public static void SetPlayerHead(Transform? head, int index, Action? clickAction)
    {
        if (head == null) return;
        var img = ToolsEx.FindScriptInChild<Image>(head.gameObject, "Img_Head");
        if (img != null) UIEx.SetSprite(img, GameConst.Common_HeadAtlasName, HeadPicPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var btn = head.gameObject.GetComponent<Button>();
        if (clickAction != null)
        {
            btn ??= head.gameObject.AddComponent<Button>();
            btn.enabled = true;
            btn.AddClick(clickAction);
        }
        else if (btn != null) btn.enabled = false;
    }

    public void SetSelfHead(Transform? head, Action? clickAction) => SetPlayerHead(head, head_index, clickAction);

    public static void SetPlayerUserId(Text text, long id) => text.text = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public void SetSelfUserId(Text text) => SetPlayerUserId(text, UserID);

    /// <summary>Chips in a text element; nothing when it is missing.</summary>
    public static void SetMoney1(Text? text, long money, NumberShowType numberShowType)
    {
        if (text != null) text.text = FuncExtend.GetMoneyCMStr(money, numberShowType);
    }

    public void SetSelfMoney1(Text? text, NumberShowType numberShowType) => SetMoney1(text, chips, numberShowType);

    /// <summary>VIP money in a text element.</summary>
    public static void SetMoney2(Text text, double money, NumberShowType numberShowType) =>
        text.text = FuncExtend.GetMoneyVIPStr(money, numberShowType);

    public void SetSelfMoney2(Text text, NumberShowType numberShowType) => SetMoney2(text, TotalMoney, numberShowType);

    public static void SetPlayerName(Text text, string? name) => text.text = name ?? "";
    public void SetSelfPlayerName(Text text) => SetPlayerName(text, name);

    /// <summary>A head item from its template under <paramref name="parent"/>, showing head <paramref name="index"/>;
    /// null (with a log line) when the template cannot be loaded.</summary>
    public static GameObject? CreateHead(int index, Transform parent)
    {
        var go = ObjPoolMgr.Instance.GetObjSync(HeadItemName);
        if (go == null)
        {
            Debug.LogError("head item template " + HeadItemName + " could not be loaded");
            return null;
        }
        go.transform.SetParent(parent, false);
        go.SetActive(true);
        SetPlayerHead(go.transform, index, null);
        return go;
    }
}
