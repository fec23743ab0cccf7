using Holdem.Net;

namespace Holdem.Commerce;

/// <summary>The flow kinds of payment methods (<see cref="ChargeMethodInfo.method"/>).</summary>
public static class ChargeMethodName
{
    public const string simple = "simple";
    public const string credit_card = "credit_card";
    public const string apple_pay = "apple_pay";
    public const string paypal = "paypal";

    /// <summary>Whether the payment flow can run a method of this kind from start to outcome.</summary>
    public static bool CanRun(string? kind) => kind == simple;
}

/// <summary>The next step an order reply names.</summary>
public static class ChargeStepNames
{
    public const string complete = "complete";
    public const string wait_form = "wait_form";
    public const string webview = "webview";
}

/// <summary>The outcome of a purchase; the flow reports only <see cref="ChargeSuccess"/> and <see cref="ChargeFail"/>.</summary>
public enum PaymentStatu
{
    ChargeSuccess = 0,
    ChargeFail = 1,
    ChargeCancel = 2,
    GetChargeFail = 3,
    NotInited = 4,
}

/// <summary>Activity types of offers (<see cref="ChargeConfig.type"/>).</summary>
public enum ChargeActivityType
{
    FirstCharge = 2,
}

/// <summary>The steps of the first-purchase guide (<c>UserDataMgr.charge_guide_step</c>).</summary>
public enum ChargeGuideStepEnum
{
    NotFinishFirstCharge = 0,
    GuidingEnterVIPRoom = 1,
    GuidedVIPRoom = 2,
    GuidedWithdraw = 3,
    FinishSpecialOfferCharge = 4,
}

/// <summary>Where the shop was opened from (reported with the open event).</summary>
public enum ShopOpenTypeEnum
{
    Hall = 1,
    CurrencyBar = 2,
    HelpMoney = 3,
    CMRoom = 4,
    VIPRoom = 5,
    PlayerInfo = 6,
    MoneyNotEnoughPopup = 7,
}

// ---- requests (their public fields are the form keys, own fields first) ----

public class ReqChargeBaseData : HttpReqBaseData
{
    public int charge_id;
}

/// <summary>"charge/create/simple".</summary>
public sealed class ReqSimpleChargeData : ReqChargeBaseData
{
    public string name = "";
}

/// <summary>"charge/query" (GET), and "charge/form/commit" with the form's pairs as extra pairs.</summary>
public sealed class ReqQueryData : HttpReqBaseData
{
    public string order_id = "";
}

/// <summary>"charge/webview/commit": the page's end.</summary>
public sealed class ReqWebCommitData : HttpReqBaseData
{
    public string order_id = "";
    public string url_params = "";
    public string end_url = "";
}

/// <summary>"charge/create/apple_pay" (never sent here).</summary>
public sealed class ReqApplepayChargeData : ReqChargeBaseData
{
    public string payment_data = "";
    public string merchant_id = "";
}

/// <summary>"charge/create/credit_card" (never sent here).</summary>
public sealed class ReqCardChargeData : ReqChargeBaseData
{
    public string card_number = "";
    public string cvc = "";
    public string year = "";
    public string month = "";
    public string first_name = "";
    public string last_name = "";
    public string email = "";

    /// <summary>Stores the number scrambled, as the card endpoint takes it.</summary>
    public void SetCardNum(string num) => card_number = Holdem.Shared.UtilsEncrypt.Encrypt(num);
}

/// <summary>A list of form fields (not used).</summary>
public sealed class ReqCardChargeDataEx
{
    public List<ChargeInputFields> datalist = new();
}

/// <summary>"user/charge_guide_step".</summary>
public sealed class CS_GuideStep : HttpReqBaseData
{
    public int guide_step;
}

// ---- replies ----

/// <summary>One field of the payment form: the form uses its key and placeholder.</summary>
public sealed class ChargeInputFields
{
    public string? key { get; set; }
    public string? type { get; set; }
    public string? title { get; set; }
    public string? placeholder { get; set; }
}

/// <summary>The payload of every order reply.</summary>
public sealed class ResChargeInfo
{
    public string? step { get; set; }
    public string? order_id { get; set; }
    public int charge_id { get; set; }
    public int status { get; set; }
    public string? user_id { get; set; }
    public string? id { get; set; }
    public string? error { get; set; }
    public PlayerCurrency? balance { get; set; }
    public double net_amount { get; set; }
    public List<ChargeInputFields>? fields { get; set; }
    public string? url { get; set; }
    public ChargeMoniterData? monitor { get; set; }
    public List<WebJsData>? javascript { get; set; }
    public int error_handle { get; set; }
}

/// <summary>The reply of an order request.</summary>
public sealed class SC_ChargeInfo : SC_BaseData
{
    public ResChargeInfo? data { get; set; }
}

/// <summary>What the payment page is handed: it is only passed on, never run here.</summary>
public sealed class ChargeMoniterData
{
    public List<string> sub_string { get; set; } = new();
    public FailData? fail { get; set; }
    public List<WebJsData>? javascript { get; set; }
}

public sealed class FailData
{
    public string? key { get; set; }
    public int? value { get; set; }
    public string? error_key { get; set; }
}

public sealed class WebJsData
{
    public string? sub_string { get; set; }
    public string? script { get; set; }
}
