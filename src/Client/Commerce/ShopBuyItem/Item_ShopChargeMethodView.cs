/*
 * Shows one payment method and starts the purchase with it. Show stores the method and offer;
 * OnClick reads the saved age answer at press time, then either refuses with a notice or closes
 * the panels and hands both to ShopChargeHelper.
 */
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Commerce;

public abstract class Item_ShopChargeMethodViewItemBase : ViewItemBase
{
    public Text? ui_Text_Method;
    public Image? ui_Img_Method;
}

/// <summary>One payment method of the checkout: its name and picture; a press starts the purchase when the age box is ticked.</summary>
public sealed class Item_ShopChargeMethodView : Item_ShopChargeMethodViewItemBase
{
    public const string NotOfAgeKey = "Text50081";
    private ChargeMethodInfo? _method;
    private ChargeConfig? _offer;

    public ChargeMethodInfo? Method => _method;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ItemButton?.AddClick(OnClick);
    }

    public void Show(ChargeMethodInfo method, ChargeConfig chargeConfig)
    {
        _method = method;
        _offer = chargeConfig;
        if (ui_Text_Method != null) ui_Text_Method.text = method.name ?? "";
        // The method's name doubles as its sprite name, so a new method needs a picture of that
        // name in "Shop".
        UIEx.SetSprite(ui_Img_Method, "Shop", method.name ?? "", true);
    }

    public void OnClick()
    {
        if (_method == null || _offer == null) return;
        bool over18 = DataMgr.Instance.playerInfo.isOver18;
        // Sent before the check, so refused presses are reported too.
        SDKManager.Instance.SendEvent(SDKEvents.order_18, new Dictionary<string, object> { ["is_true"] = over18 });
        var anim = gameObject?.GetComponent<ButtonAnimManual>();
        if (!over18)
        {
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(NotOfAgeKey));
            anim?.OnClick(ButtonAnimEnum.Shake);
            return;
        }
        anim?.OnClick(ButtonAnimEnum.Jelly);
        // Copied before the panels close, so the purchase does not depend on this row's fields
        // afterwards.
        var (offer, method) = (_offer, _method);
        ShopBuyItemControl.Instance.CloseView();
        // HasInstance is asked first so that a shop control is not touched when none exists.
        if (ShopControl.HasInstance) ShopControl.Instance.CloseView();
        ShopChargeHelper.Instance.StartChargeByMethod(offer, method);
    }
}
