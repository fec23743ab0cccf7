/*
 * Builds the payment form from the fields in CommonChargeManager's last reply and sends back what
 * was typed. Enable makes one row per field and prefills it from ChargeExInputStore by method name
 * and field key. On_Btn_Submit checks the rows, hands the values to
 * CommonChargeManager.ReqFormSubmit and then stores them. The view does not close itself on
 * submit; the payment flow does that through ChargeExInputControl when a later reply or outcome
 * calls for it.
 */
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Commerce;

public abstract class ChargeExInputViewBase : ViewBase
{
    public Text? ui_Text_Title;
    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Scroll;
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Item_ChargeExInput;
    public Button? ui_Btn_Submit;
    public Text? ui_Text_Submit;
}

/// <summary>
/// The payment form: a row per field of the flow's last reply, filled with what this user last
/// submitted for the same method; every field is required. Submitting posts the values and
/// remembers them; the form stays until the flow moves on. Closing it leaves the order open.
/// </summary>
public sealed class ChargeExInputView : ChargeExInputViewBase
{
    public const string EmptyFieldKey = "Text50074";
    public List<ChargeInputFields> datalist = new();
    public readonly List<Item_ChargeExInputView> viewList = new();

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(On_Btn_Close, GameConst.sfx_button_close);
        ui_Btn_Submit?.AddClick(On_Btn_Submit);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var saved = ChargeExInputStore.Get(CommonChargeManager.Instance.chargeMethod?.name);
        // Null fields are dropped here, so the loop below can use each entry unchecked; a reply
        // without a field list gives an empty form.
        datalist = CommonChargeManager.Instance.tempChargeData?.fields?.Where(f => f != null).ToList() ?? new();
        viewList.Clear();
        ui_Item_ChargeExInput?.SetActive(false);
        for (int i = 0; i < datalist.Count; i++)
        {
            var row = UIHelper.Instantiate(ui_Ts_Grid, ui_Item_ChargeExInput, i + 1);
            if (row == null) break;
            var item = GetViewItem<Item_ChargeExInputView>(row.transform);
            // A skipped row leaves viewList shorter than datalist, so the two must not be matched
            // by index; each row carries its own field in data.
            if (item == null) continue;
            item.MyStart(row);
            var field = datalist[i];
            item.Show(field);
            // The text is set even when nothing was saved, so that the input starts empty rather
            // than with whatever it held.
            item.SetInputText(saved != null && field.key != null && saved.TryGetValue(field.key, out var v) ? v : "");
            viewList.Add(item);
        }
        UIHelper.ClearChild(ui_Ts_Grid, datalist.Count + 1);
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Title != null) ui_Text_Title.text = LanguageMgr.Instance.GetText("Text50075");
        if (ui_Text_Submit != null) ui_Text_Submit.text = LanguageMgr.Instance.GetText("Text50076");
    }

    /// <summary>
    /// Stops at the first empty row with a message naming its placeholder, and sends nothing. Only
    /// the length is tested, so a single space passes. A row whose field has no key must still be
    /// filled but is left out of the form, and of two rows with the same key the later one wins.
    /// </summary>
    public void On_Btn_Submit()
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in viewList)
        {
            var text = row.UI_Input_Filed?.text ?? "";
            if (text.Length == 0)
            {
                FloatTextControl.ShowFloatText(FuncExtend.StringN(EmptyFieldKey, row.data?.placeholder ?? ""));
                return;
            }
            if (row.data?.key is { } key) form[key] = text;
        }
        SDKManager.Instance.SendEvent(SDKEvents.shop_append_info_submit, null);
        CommonChargeManager.Instance.ReqFormSubmit(form);
        // Stored right after sending, without waiting for the reply, so values the server refuses
        // are also prefilled next time.
        var method = CommonChargeManager.Instance.chargeMethod?.name;
        if (!string.IsNullOrEmpty(method))
        {
            var all = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var row in viewList)
                if (row.data?.key is { } key) all[key] = row.UI_Input_Filed?.text ?? "";
            ChargeExInputStore.Set(method, all);
        }
    }

    /// <summary>
    /// Lets a popup queue paused by the checkout go on. The payment flow closes the form through
    /// the control instead, which skips this callback, so moving on to the payment page does not
    /// release the queue early.
    /// </summary>
    public override void On_Btn_Close(Button? button)
    {
        ChargeExInputControl.Instance.CloseView();
        ShopBuyItemControl.RunPendingCallback();
    }

    public override void OnEsc()
    {
        base.OnEsc();
        ShopBuyItemControl.RunPendingCallback();
    }
}
