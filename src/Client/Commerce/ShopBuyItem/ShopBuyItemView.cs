using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The checkout's bound fields.</summary>
public abstract class ShopBuyItemViewBase : ViewBase
{
    public Text? ui_Text_Title;
    public Button? ui_Btn_Close;
    public Text? ui_Text_CheckoutWith;
    public EmojiText? ui_Text_Age;
    public Toggle? ui_Tog_Age;
    public Transform? ui_Ts_Btns;
    public GameObject? ui_Item_ShopChargeMethod;
    public Text? ui_Text_Item1;
    public Text? ui_Text_Item1Amount;
    public Text? ui_Text_Item2;
    public Text? ui_Text_Item2Amount;
    public Text? ui_Text_Item3;
    public Text? ui_Text_Item3Amount;
    public Text? ui_Text_NoData;
}

/// <summary>
/// The checkout: the offer's price and VIP coins, the age box (the device's saved answer), and a
/// button per payment method that suits the offer. A method starts the purchase only when the
/// box is ticked.
/// </summary>
public sealed class ShopBuyItemView : ShopBuyItemViewBase
{
    public const string NoMethodKey = "Text50120";
    public const string AgeKey = "Text50080";
    /// <summary>Methods the checkout never offers, whatever their kind.</summary>
    public static readonly IReadOnlySet<string> HiddenMethods = new HashSet<string>(StringComparer.Ordinal) { "paypal", "credit_card", "luxpag" };
    /// <summary>Offers below this price are not sold through the first "grepay" method.</summary>
    public const double GrepayMinAmount = 5.0;

    private readonly List<Item_ShopChargeMethodView> _rows = new();

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(On_Btn_Close, GameConst.sfx_button_close);
        ui_Tog_Age?.AddClick(isOn => DataMgr.Instance.playerInfo.isOver18 = isOn);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var offer = ShopBuyItemControl.Instance.Model.chargeConfig;
        if (ui_Tog_Age != null) ui_Tog_Age.isOn = DataMgr.Instance.playerInfo.isOver18;
        if (ui_Text_Item1Amount != null) ui_Text_Item1Amount.text = Statics.USD + " " + FuncExtend.DoubleText(FuncExtend.Round(offer?.amount ?? 0, 2));
        if (ui_Text_Item3Amount != null) ui_Text_Item3Amount.text = FuncExtend.GetMoneyVIPStr(offer?.VIPCoins ?? 0, NumberShowType.M);
        if (ui_Text_Age != null)
        {
            ui_Text_Age.text = FuncExtend.StringN(AgeKey, Statics.EutcUrl);
            ui_Text_Age.AddHyperlinkClick(null);
        }
        var methods = offer == null ? new List<ChargeMethodInfo>() : Methods(SceneHallControl.Instance.charge_method, offer.amount);
        if (ui_Text_NoData != null) ui_Text_NoData.text = methods.Count > 0 ? "" : LanguageMgr.Instance.GetText(NoMethodKey);
        ui_Item_ShopChargeMethod?.SetActive(false);
        _rows.Clear();
        for (int i = 0; i < methods.Count; i++)
        {
            // The template is the first child; the rows follow it.
            var row = UIHelper.Instantiate(ui_Ts_Btns, ui_Item_ShopChargeMethod, i + 1);
            if (row == null) break;
            var item = GetViewItem<Item_ShopChargeMethodView>(row.transform);
            if (item == null) continue;
            item.MyStart(row);
            item.Show(methods[i], offer!);
            _rows.Add(item);
        }
        UIHelper.ClearChild(ui_Ts_Btns, methods.Count + 1);
        SDKManager.Instance.SendEvent(SDKEvents.shop_item_info_open, new Dictionary<string, object>
        {
            ["charge_id"] = offer?.id ?? 0,
            ["have_charge"] = UserDataMgr.Instance.have_charge,
        });
    }

    /// <summary>The methods offered for an offer, in the configuration's order: none of the hidden
    /// names, none of a kind the payment flow cannot run, and below <see cref="GrepayMinAmount"/>
    /// not the first "grepay".</summary>
    public static List<ChargeMethodInfo> Methods(IEnumerable<ChargeMethodInfo?>? all, double amount)
    {
        var list = (all ?? []).Where(m => m != null && !HiddenMethods.Contains(m.name ?? "")).Select(m => m!).ToList();
        if (amount < GrepayMinAmount)
        {
            int i = list.FindIndex(m => m.name == "grepay");
            if (i >= 0) list.RemoveAt(i);
        }
        list.RemoveAll(m => !ChargeMethodName.CanRun(m.method));
        return list;
    }

    /// <summary>The rows shown now (tests).</summary>
    public IReadOnlyList<Item_ShopChargeMethodView> Rows => _rows;

    public override void SetText()
    {
        var l = LanguageMgr.Instance;
        if (ui_Text_Item1 != null) ui_Text_Item1.text = l.GetText("Text50082");
        if (ui_Text_Item2 != null) ui_Text_Item2.text = l.GetText("Text50083");
        if (ui_Text_Item3 != null) ui_Text_Item3.text = l.GetText("Text50127");
        if (ui_Text_CheckoutWith != null) ui_Text_CheckoutWith.text = l.GetText("Text50085");
        if (ui_Text_Title != null) ui_Text_Title.text = l.GetText("Text50075").ToUpper();
        LangText.ApplyAll(gameObject);
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        if (!IsViewOpen) _rows.Clear();
    }

    public override void On_Btn_Close(Button? button)
    {
        ShopBuyItemControl.RunPendingCallback();
        ShopBuyItemControl.Instance.CloseView();
    }

    public override void OnEsc()
    {
        ShopBuyItemControl.RunPendingCallback();
        base.OnEsc();
    }
}
