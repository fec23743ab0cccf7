using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Native;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>
/// The payment flow: it creates an order for an offer and a method, then follows the step each
/// server reply names ("complete", polled while not paid; "wait_form", the payment form;
/// "webview", the payment page) until a reply says the order is paid or the flow gives up. The
/// server judges every payment; the client only asks. Each purchase ends with exactly one outcome
/// to its callback:
/// <list type="bullet">
/// <item>replies, waits and page closes belong to the purchase that asked for them: those of an
/// earlier purchase are dropped, and once the order id is known a reply naming another order is
/// dropped and the order asked again (within the poll limit);</item>
/// <item>a refused request fails the purchase; a time-out or transport failure queries the order
/// when its id is known (within the poll limit), and fails it otherwise;</item>
/// <item>a method of a kind the flow cannot run fails at once, and a purchase replaced by a new
/// one fails before the new one starts;</item>
/// <item>a page reports its close once; a close after the outcome is ignored;</item>
/// <item>the outcome closes what the purchase left open (the poll's waiting panel, the form, the
/// page panel) and lets a paused popup queue go on.</item>
/// </list>
/// The trace text starts again with each purchase and at logout.
/// </summary>
public sealed class CommonChargeManager : Singleton<CommonChargeManager>
{
    public const string SuccessTextKey = "Text50078";
    public const string FailTextKey = "Text50077";
    /// <summary>Seconds between the polls of an order that is not paid yet.</summary>
    public const float PollSeconds = 1f;

    public string EventTraceCharge = "";
    public ResChargeInfo? tempChargeData;
    public ChargeConfig? curChargeConfig;
    public ChargeMethodInfo? chargeMethod;
    public Action<PaymentStatu, int>? mPayCallback;
    public int repeatCount;
    public int repeatCountMax = 3;
    public int RechargeErrCode;

    private int _purchase;
    private bool _running;
    private string? _orderId;
    private bool _pageOpen;
    private bool _pollWaiting;
    private readonly Scheduler _steps = new("payment flow");

    /// <summary>Whether a purchase is under way (started and without its outcome yet).</summary>
    public bool IsRunning => _running;

    /// <summary>The running purchase's order, once the server named it.</summary>
    public string? OrderId => _orderId;

    /// <summary>Whether the running purchase's page is open (its close not reported yet).</summary>
    public bool PageOpen => _pageOpen;

    public override void ClearData()
    {
        base.ClearData();
        if (_running) LogUtils.Log("payment flow: the purchase under way ends with the session");
        mPayCallback = null;
        EndPurchase(runPending: false);
        EventTraceCharge = "";
        tempChargeData = null;
        curChargeConfig = null;
        repeatCount = 0;
    }

    // ---- starting ----

    public void StartCharge(ChargeConfig config, ChargeMethodInfo method, Action<PaymentStatu, int>? payCallback, int quickCard)
    {
        if (_running)
        {
            // The purchase under way is given up (its form closed and a new one chosen): it ends
            // with its own outcome first, and whatever still arrives for it is dropped.
            LogUtils.Log("payment flow: a new purchase replaces the one under way, which fails");
            ChargeFail(runPending: false);
        }
        SendEvent(SDKEvents.Order_Start, new Dictionary<string, object>
        {
            ["type"] = 1,
            ["have_charge"] = UserDataMgr.Instance.have_charge,
            ["pay_way2"] = method.name ?? "",
            ["charge_id"] = config.id,
        });
        EndPurchase(runPending: false);
        EventTraceCharge = "=>StartCharge=>" + method.method;
        curChargeConfig = config;
        chargeMethod = method;
        mPayCallback = payCallback;
        repeatCount = 0;
        tempChargeData = null;
        _orderId = null;
        _purchase++;
        _running = true;
        if (method.method == ChargeMethodName.simple)
        {
            Send(HttpUrl.url_charge_simple, new ReqSimpleChargeData { charge_id = config.id, name = method.name ?? "" });
            return;
        }
        Debug.LogWarning($"payment flow: the method {method.name} of kind {method.method} cannot be run here");
        ChargeFail();
    }

    /// <summary>Posts an order like <see cref="StartCharge"/> without taking it as the running purchase (nothing calls it).</summary>
    public void StartSimpleChargeWithConfig(ChargeConfig config, ChargeMethodInfo method) =>
        NetManager.Instance.SendMessage(HttpUrl.url_charge_simple, new ReqSimpleChargeData { charge_id = config.id, name = method.name ?? "" },
            jo => OnReply(_purchase, jo), null);

    public void AbortCharge() { }
    public void StartApplePay() { }
    public void StartCardPay() { }
    public void StartQuickCardPay() { }

    public void ReqApplePay(string info) => Send(HttpUrl.url_charge_applepay,
        new ReqApplepayChargeData { charge_id = curChargeConfig?.id ?? 0, payment_data = info, merchant_id = "" });

    public void ReqCreditCardInfo(ReqCardChargeData data)
    {
        data.charge_id = curChargeConfig?.id ?? 0;
        Send(HttpUrl.url_charge_card, data);
    }

    // ---- requests and replies ----

    private void Send(HttpData api, HttpReqBaseData record)
    {
        int purchase = _purchase;
        NetManager.Instance.SendMessage(api, record, jo => OnReply(purchase, jo), jo => OnRefused(purchase, api, jo));
    }

    private bool IsCurrent(int purchase, string what)
    {
        if (purchase == _purchase && _running) return true;
        Debug.Log($"payment flow: {what} of an earlier purchase is dropped");
        return false;
    }

    private void OnReply(int purchase, JsonObject jo)
    {
        if (!IsCurrent(purchase, "a reply")) return;
        var info = jo["data"] is JsonObject d ? GameJson.Parse<ResChargeInfo>(d.ToJsonString()) : null;
        if (info == null) Debug.LogWarning("payment flow: the order reply has no readable data");
        ResCharge(info);
    }

    private void OnRefused(int purchase, HttpData api, JsonObject jo)
    {
        if (!IsCurrent(purchase, "a failure")) return;
        if (NetManager.IsClientError(jo))
        {
            // No answer (or none readable): the player has been told. The order may exist all the
            // same, so it is asked for when its id is known, never created again.
            if (!string.IsNullOrEmpty(_orderId))
            {
                LogUtils.Log($"payment flow: {api.url} got no answer; the order is asked for");
                Poll();
            }
            else ChargeFail();
            return;
        }
        int code = NetManager.ReadInt(jo["code"]);
        var message = jo["message"] is JsonValue m ? m.ToString() : "";
        Debug.LogWarning($"payment flow: {api.url} refused with code {code}");
        NetManager.Instance.OnNetError(code, message);
        RechargeErrCode = code;
        ChargeFail();
    }

    /// <summary>Dispatches an order reply on its step.</summary>
    public void ResCharge(ResChargeInfo? info)
    {
        if (!_running)
        {
            LogUtils.Log("payment flow: a reply without a purchase under way is dropped");
            return;
        }
        if (info != null && !string.IsNullOrEmpty(info.order_id))
        {
            if (_orderId == null) _orderId = info.order_id;
            else if (info.order_id != _orderId)
            {
                Debug.LogWarning($"payment flow: a reply names the order {info.order_id}, not {_orderId}; it is dropped and the order asked again");
                Poll();
                return;
            }
        }
        tempChargeData = info;
        RechargeErrCode = info?.error_handle ?? 0;
        switch (info?.step)
        {
            case ChargeStepNames.complete:
                ChargeExInputControl.Instance.CloseView();
                if (info.status == 3) ChargeSuc();
                else Poll();
                break;
            case ChargeStepNames.wait_form:
                ChargeExInputControl.Instance.ShowView(null);
                break;
            case ChargeStepNames.webview:
                if (info.monitor != null) info.monitor.javascript = info.javascript;
                ChargeExInputControl.Instance.CloseView();
                EventTraceCharge += "=>webview";
                var monitor = info.monitor == null ? "null" : GameJson.ToJson(info.monitor);
                _pageOpen = true;
                QuorvaneNativeManager.OpenUrl(info.url ?? "", monitor, OnWebViewClose);
                break;
            default:
                Debug.LogWarning($"payment flow: the step '{info?.step}' is not one the flow knows");
                ChargeFail();
                break;
        }
    }

    /// <summary>A poll: after <see cref="PollSeconds"/> under the waiting panel, the order is asked
    /// for; past <see cref="repeatCountMax"/> polls the purchase fails.</summary>
    private void Poll()
    {
        repeatCount++;
        if (repeatCount > repeatCountMax)
        {
            ChargeFail();
            return;
        }
        _steps.Clear();
        _pollWaiting = true;
        WaitingControl.Instance.ShowView(WaitingStyle.Normal);
        int purchase = _purchase;
        _steps.AddDelayed(PollSeconds, () =>
        {
            ClosePollWaiting();
            if (IsCurrent(purchase, "a poll")) Query();
        });
    }

    private void ClosePollWaiting()
    {
        if (!_pollWaiting) return;
        _pollWaiting = false;
        WaitingControl.Instance.CloseView();
    }

    private void Query() =>
        Send(HttpUrl.url_charge_query, new ReqQueryData { order_id = _orderId ?? tempChargeData?.order_id ?? "" });

    /// <summary>Posts the payment form: the order and every pair of the form.</summary>
    public void ReqFormSubmit(Dictionary<string, string> formDic)
    {
        if (!_running)
        {
            LogUtils.Log("payment flow: a form without a purchase under way is not sent");
            return;
        }
        var data = new ReqQueryData { order_id = _orderId ?? tempChargeData?.order_id ?? "" };
        foreach (var (k, v) in formDic) data.AddExtData(k, v);
        Send(HttpUrl.url_charge_formcommit, data);
    }

    // ---- the page ----

    /// <summary>The page closed on <paramref name="url"/>: closed by the player when it carries
    /// "ClickClose" (the order is asked for), else its end is committed. Once per page.</summary>
    public void OnWebViewClose(string? url)
    {
        if (!TakePage("close")) return;
        url ??= "";
        var pairs = Holdem.Shared.UtilsEncrypt.GetUrlParams(url);
        if (url.Contains(DesktopHostActivity.ClickCloseMarker, StringComparison.Ordinal))
        {
            EventTraceCharge += "=>ClickClose";
            SendEvent(SDKEvents.OrderCloseWeb, new Dictionary<string, object> { ["have_charge"] = UserDataMgr.Instance.have_charge });
            Query();
        }
        else
        {
            EventTraceCharge += "=>noClickClose";
            var json = new JsonObject();
            foreach (var (k, v) in pairs) json[k] = v;
            Send(HttpUrl.url_charge_webcommit, new ReqWebCommitData
            {
                order_id = _orderId ?? tempChargeData?.order_id ?? "",
                url_params = json.ToJsonString(),
                end_url = url,
            });
        }
        ShopBuyItemControl.RunPendingCallback();
    }

    /// <summary>The page failed: the order is asked for.</summary>
    public void OnWebViewCloseFail()
    {
        if (!TakePage("failure")) return;
        Query();
    }

    private bool TakePage(string what)
    {
        if (!_running || !_pageOpen)
        {
            LogUtils.Log($"payment flow: a page {what} without a page open is ignored");
            return false;
        }
        _pageOpen = false;
        // Both roads of a close (the host's report and the kept slot) lead here; one is enough.
        QuorvaneNativeManager.mWebViewCallBack = null;
        if (PayInBrowserControl.HasInstance) PayInBrowserControl.Instance.CloseView();
        return true;
    }

    /// <summary>A line of the page's log (the host's reports), as trace markers.</summary>
    public void AddPageLog(string? tt)
    {
        tt ??= "";
        if (tt.Contains("onPageStarted", StringComparison.Ordinal) && !EventTraceCharge.Contains("=>onPageStarted", StringComparison.Ordinal))
            EventTraceCharge += "=>onPageStarted";
        if (tt.Contains("onPageFinished", StringComparison.Ordinal) && !EventTraceCharge.Contains("=>onPageFinished", StringComparison.Ordinal))
            EventTraceCharge += "=>onPageFinished";
        if (tt.Contains("==>contains=", StringComparison.Ordinal)) EventTraceCharge += "=>end";
    }

    // ---- outcomes ----

    private void ChargeSuc()
    {
        FloatTextControl.ShowFloatText(FuncExtend.StringN(SuccessTextKey));
        if (Statics.IsTestEvn)
            FloatTextControl.ShowFloatText("充值成功 curChargeConfig == " + Json(curChargeConfig) + " chargeMethod==" + Json(chargeMethod));
        var u = UserDataMgr.Instance;
        SendEvent(SDKEvents.OrderPay, new Dictionary<string, object>
        {
            ["have_charge"] = u.have_charge,
            ["pay_way2"] = chargeMethod?.name ?? "",
            ["charge_id"] = tempChargeData?.charge_id ?? 0,
        });
        u.have_charge = 1;
        var cb = mPayCallback;
        mPayCallback = null;
        Run(cb, PaymentStatu.ChargeSuccess, curChargeConfig?.id ?? 0);
        tempChargeData = null;
        curChargeConfig = null;
        EndPurchase(runPending: true);
    }

    private void ChargeFail(bool runPending = true)
    {
        var cb = mPayCallback;
        mPayCallback = null;
        Run(cb, PaymentStatu.ChargeFail, curChargeConfig?.id ?? 0);
        tempChargeData = null;
        SendEvent(SDKEvents.OrderFail, new Dictionary<string, object> { ["have_charge"] = UserDataMgr.Instance.have_charge });
        FloatTextControl.ShowFloatText(FuncExtend.StringN(FailTextKey));
        EndPurchase(runPending);
    }

    private static void Run(Action<PaymentStatu, int>? cb, PaymentStatu status, int offerId)
    {
        try { cb?.Invoke(status, offerId); }
        catch (Exception e) { FailureLog.Error("payment outcome callback", e); }
    }

    /// <summary>Ends the purchase under way: its waits stop, what it left open closes, and what
    /// arrives for it later is dropped.</summary>
    private void EndPurchase(bool runPending)
    {
        _running = false;
        _purchase++;
        _steps.Clear();
        ClosePollWaiting();
        _orderId = null;
        if (_pageOpen)
        {
            _pageOpen = false;
            QuorvaneNativeManager.mWebViewCallBack = null;
        }
        if (PayInBrowserControl.HasInstance) PayInBrowserControl.Instance.CloseView();
        if (ChargeExInputControl.HasInstance) ChargeExInputControl.Instance.CloseView();
        if (runPending) ShopBuyItemControl.RunPendingCallback();
    }

    private static string Json<T>(T? value) where T : class =>
        value != null && GameJson.TryToJson(value, out var json, out _) ? json : "null";

    private static void SendEvent(string name, Dictionary<string, object> properties) =>
        SDKManager.Instance.SendEvent(name, properties);

    /// <summary>The trace markers in order, for the log.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"payment flow: {(_running ? "running" : "idle")}, order {_orderId}, trace {EventTraceCharge}");
}
