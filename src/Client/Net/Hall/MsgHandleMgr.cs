/*
 * Turns named hall pushes into stored state, user balances and events. WebSocketMgr broadcasts
 * each hall message through MsgCenter to Msg_SC_Message, which picks a case by name, has Read
 * parse the value, and raises OnPush last, only if something was accepted. Balance pushes go
 * through BalanceChange, which announces the award first and sets the new balances after, because
 * the award is worked out from the balances still held. Wheel awards do both steps later, through
 * the scheduler that ClearData empties.
 */
using System.Text.Json;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Net;

/// <summary>
/// The hall pushes (hall message 5, <c>data</c> {name, value}): keeps the latest value of each kind,
/// updates the user state and raises the matching events. The panels these open come with the
/// lobby; until then they are events of this class.
/// </summary>
public sealed class MsgHandleMgr : Singleton<MsgHandleMgr>
{
    /// <summary>Seconds the lucky wheel spins (its spin tween's time) before its award is shown.</summary>
    public const float WheelSpinSeconds = 6f;
    /// <summary>The wheel's spin time (<c>TurntableView.twTime</c>), which its award popup waits.</summary>
    public static float TurntableSpinSeconds
    {
        get => Holdem.Lobby.TurntableView.twTime;
        set => Holdem.Lobby.TurntableView.twTime = value;
    }
    /// <summary>
    /// Raised before the push's balances are set, so a handler that reads UserDataMgr still sees
    /// the old ones.
    /// </summary>
    public static event Action<AwardPopup>? OnAwardPopup;
    /// <summary>A push by name, after it was handled (name, value); for panels not written yet.</summary>
    public static event Action<string, object?>? OnPush;

    static MsgHandleMgr()
    {
        // Static events outlive an instance, so without this reset old subscribers would stay
        // attached.
        ClientStatics.RegisterReset(() => { OnAwardPopup = null; OnPush = null; });
    }

    public MoneyNotEnough? helpMoneyMsg;
    public InviteInfo? inviteInfo;
    public AwardPoolInfo? awardPoolInfo;
    public SelfGetAwardPool? selfGetAwardPool;
    public SC_FirstChargeGuideStep? firstChargeGuideStep;
    public SC_over_charge? sc_over_charge;
    public List<CurrencyItem>? registCurrencyItems;
    public List<CurrencyItem>? helpMoneyCurrencyItems;
    /// <summary>
    /// Set by a balance push of type 32 and held until ClearData.
    /// </summary>
    public bool isGotFirstLoginAward;
    /// <summary>
    /// Holds at most one entry per card type; a later push of a listed type is not added.
    /// </summary>
    public readonly List<GetCardInfo> getCardInfos = new();
    /// <summary>The table's jackpot amount, whole chips (the table model reads it).</summary>
    public long LuckyPotMoneyPool;
    public int NewMessageCount;

    /// <summary>
    /// The type argument matches what WebSocketMgr broadcasts for this message; only SC_HALL_CFG
    /// goes out as raw text.
    /// </summary>
    protected override void Init() =>
        MsgCenter.AddListener<WebSocketMsgData>((int)EnumNetmessID.SC_Message, Msg_SC_Message);

    // The account's delayed steps (the wheel's award after its spin): a logout ends them.
    private readonly Scheduler _steps = new(nameof(MsgHandleMgr));

    public override void ClearData()
    {
        base.ClearData();
        // A waiting wheel step holds the old account's totals and would write them into the next
        // account if it still ran.
        _steps.Clear();
        helpMoneyMsg = null; inviteInfo = null; awardPoolInfo = null; selfGetAwardPool = null;
        firstChargeGuideStep = null; sc_over_charge = null; registCurrencyItems = null; helpMoneyCurrencyItems = null;
        isGotFirstLoginAward = false;
        getCardInfos.Clear();
    }

    public void Msg_SC_Message(WebSocketMsgData? obj)
    {
        if (obj?.data is not { ValueKind: JsonValueKind.Object } data) return;
        if (!data.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return;
        var name = n.GetString()!;
        // A missing value leaves the element Undefined, which the kind checks below turn away
        // without an exception.
        data.TryGetProperty("value", out var value);
        // Stays null when the value is refused, which keeps OnPush from firing.
        object? kept = null;
        switch (name)
        {
            case "new_message":
                // Only the JSON number 1 counts; 2 or the string "1" is ignored.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var nm) && nm == 1)
                {
                    NewMessageCount++;
                    kept = 1;
                    // An open mail list loads again, silently, and shows the new mail.
                    if (Holdem.Lobby.MailMainControl.HasInstance && Holdem.Lobby.MailMainControl.Instance.View.IsViewOpen)
                        Holdem.Lobby.MailMainControl.Instance.Req_MessageList(false, _ =>
                        {
                            // The view is checked again because the player may have closed it
                            // while the request was running.
                            var list = Holdem.Lobby.MailMainControl.Instance.View;
                            if (list.IsViewOpen) list.RefeshUI(false);
                        });
                }
                break;
            case "balance":
                kept = BalanceChange(value);
                break;
            case "relieve":
                if (Read<MoneyNotEnough>(value) is { } r) kept = helpMoneyMsg = r;
                break;
            case "invite":
                if (Read<InviteInfo>(value) is { } inv) kept = inviteInfo = inv;
                break;
            case "cards":
                if (Read<GetCardInfo>(value) is { } card)
                {
                    kept = card;
                    // The collection gets every accepted card, even one whose type is already in
                    // getCardInfos.
                    Holdem.Lobby.CollectionControl.Instance.GetNewCollection(card);
                    if (!getCardInfos.Any(c => c.type == card.type)) getCardInfos.Add(card);
                }
                break;
            case "pool":
                if (Read<AwardPoolInfo>(value) is { } pool)
                {
                    kept = awardPoolInfo = pool;
                    // Goes out before the two pool amounts below are set, so a listener should
                    // take the new amount from the event's argument.
                    EventManager.Instance.SendEvent(E_GAME_EVENT.On_AwardPoolInfoChange, new GameEvent(pool));
                    // Drops the fraction: 1234.9 becomes 1234.
                    LuckyPotMoneyPool = (long)Math.Truncate(pool.rewards_chips_pool);
                    Holdem.Table.SceneTexasPokerControl.Instance.Model.LuckyPotMoneyPool = LuckyPotMoneyPool;
                }
                break;
            case "user_pool":
                if (Read<SelfGetAwardPool>(value) is { } self)
                {
                    kept = selfGetAwardPool = self;
                    // Set before the event, so its listeners already find the new value in the
                    // table model.
                    Holdem.Table.SceneTexasPokerControl.Instance.Model.LuckyPotselfGetAwardPool = self;
                    EventManager.Instance.SendEvent(E_GAME_EVENT.On_SelfGetAwardPool, new GameEvent(self));
                }
                break;
            case "guide":
                if (Read<SC_FirstChargeGuideStep>(value) is { } g)
                {
                    kept = firstChargeGuideStep = g;
                    UserDataMgr.Instance.charge_guide_step = g.charge_step;
                    EventManager.Instance.SendEvent(E_GAME_EVENT.On_SC_FirstChargeGuideStep, new GameEvent(g));
                }
                break;
            case "over_charge":
                if (Read<SC_over_charge>(value) is { } oc) kept = sc_over_charge = oc;
                break;
            case "charge":
                if (Read<SC_first_charge>(value) is { } fc)
                {
                    kept = fc;
                    UserDataMgr.Instance.first_charge = fc.first_charge;
                }
                break;
            default:
                // An unknown name leaves here, so OnPush is not raised for it.
                return;
        }
        if (kept != null) OnPush?.Invoke(name, kept);
    }

    /// <summary>
    /// Returns null for anything but a JSON object and for a record the parser refuses, so callers
    /// keep their previous value. Notes are logged in both outcomes.
    /// </summary>
    private static T? Read<T>(JsonElement value) where T : class
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        var record = GameJson.Parse<T>(value.GetRawText(), out var error, out var notes);
        if (record == null) Debug.LogWarning("hall push refused: " + error);
        foreach (var n in notes) Debug.LogWarning("hall push: " + n);
        return record;
    }

    /// <summary>
    /// Returns the parsed record for OnPush, or null if it was refused. Popups come before
    /// SetBalances because GetCurrencyList subtracts the held balances: with 1000 chips held and
    /// 1500 pushed it lists 500, but after SetBalances it would list nothing.
    /// </summary>
    private PlayerCurrency? BalanceChange(JsonElement value)
    {
        var pc = Read<PlayerCurrency>(value);
        if (pc == null) return null;
        bool tips = false;
        switch (pc.type)
        {
            case 5: Popup(7, GetCurrencyList(pc), false); break;
            case 8: Popup(5, GetCurrencyList(pc), false); break;
            case 12: Popup(3, GetCurrencyList(pc), false); break;
            case 101: Popup(6, GetCurrencyList(pc), false); break;
            case 31:
                // The same list is kept in the field and handed to the popup, so a change to one
                // shows in the other.
                helpMoneyCurrencyItems = GetCurrencyList(pc);
                Popup(8, helpMoneyCurrencyItems, true);
                break;
            case 211 or 212 or 213:
                // The balances stay old while the wheel spins, so the total does not give the
                // result away. The rises are worked out when the step runs, against the balances
                // held then.
                _steps.AddDelayed(TurntableSpinSeconds, () =>
                {
                    Popup(4, GetCurrencyList(pc), false);
                    SetBalances(pc, false);
                });
                // Skips the SetBalances below, which the delayed step does itself; OnPush still
                // fires now.
                return pc;
            case 216:
                // These items come from the registration reward, not from the balance rise. ToList
                // makes a separate list, and a missing reward gives an empty one.
                registCurrencyItems = UserDataMgr.Instance.reg_reward?.ToList() ?? new List<CurrencyItem>();
                Popup(2, registCurrencyItems, true);
                break;
            case 32:
                isGotFirstLoginAward = true;
                break;
            default:
                // Types without a case show no popup and set the balances with tips on instead.
                tips = true;
                break;
        }
        SetBalances(pc, tips);
        return pc;
    }

    private static void SetBalances(PlayerCurrency pc, bool tips)
    {
        UserDataMgr.Instance.SetMoney(pc.money, pc.bonus, tips);
        UserDataMgr.Instance.SetChips(pc.chips, tips);
    }

    /// <summary>Until the award panels exist, what they would show goes to the log.</summary>
    public static void LogAwardPopup(AwardPopup p) =>
        Debug.Log($"award popup (weight {p.Weight}{(p.WhenHallOpen ? ", when the hall is open" : "")}): "
            + string.Join(", ", p.Items.Select(i => i.currency.ToString(System.Globalization.CultureInfo.InvariantCulture) + " x "
                + i.amount.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    private static void Popup(int weight, List<CurrencyItem> items, bool whenHallOpen)
    {
        // A throwing handler is logged here, so the caller still goes on to set the balances.
        try { OnAwardPopup?.Invoke(new AwardPopup(weight, items, whenHallOpen)); }
        catch (Exception e) { Debug.LogError("award popup failed: " + e); }
    }

    /// <summary>The rises of money, bonus and chips over the balances held now.</summary>
    public static List<CurrencyItem> GetCurrencyList(PlayerCurrency pc)
    {
        var u = UserDataMgr.Instance;
        var list = new List<CurrencyItem>();
        // Each currency is listed only if it rose: money from 5 to 4 and chips from 1000 to 1500
        // give one item, 500 chips. No rise gives an empty list, not null.
        if (pc.money - u.money > 0) list.Add(new CurrencyItem((int)CurrencyType.MoneyVip, pc.money - u.money));
        if (pc.bonus - u.bonus > 0) list.Add(new CurrencyItem((int)CurrencyType.MoneyBonus, pc.bonus - u.bonus));
        if (pc.chips - u.chips > 0) list.Add(new CurrencyItem((int)CurrencyType.MoneyCM, pc.chips - u.chips));
        return list;
    }

    public void ClearGetCardInfo() => getCardInfos.Clear();
}
