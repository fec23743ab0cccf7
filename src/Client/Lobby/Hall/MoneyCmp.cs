/*
 * Keeps a panel's two currency figures current and leads its add buttons to the shop. Enable draws
 * both figures and subscribes to the two money events, either of which redraws both; MyDestroy
 * ends the subscriptions. A layout may leave out a text or a button, and the missing one is passed
 * over.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The currency bar of panels with a money group: chips and money (money plus bonus), redrawn on
/// every money or chip change; its add buttons open the shop when real money may be used.
/// </summary>
public sealed class MoneyCmp : ViewItemBase, ICurrencyBar
{
    public Text? ui_Text_MoneyNum1;
    public Button? ui_Btn_MoneyAdd1;
    public Text? ui_Text_MoneyNum2;
    public Button? ui_Btn_MoneyAdd2;
    public Image? ui_Img_Money2;

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // Drawn at once, since a change made before the bar subscribed brings no event here.
        RefeshMoney();
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.On_MoneyCMChange);
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.On_MoneyVIPChange);
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_MoneyAdd1?.AddClick(OpenShop);
        ui_Btn_MoneyAdd2?.AddClick(OpenShop);
        // The money events redraw only the figures, so the buttons stay as set here until
        // SetAddActive is called again.
        SetAddActive(UserDataMgr.Instance.CanCharge);
    }

    public override void OnEvent(GameEvent e)
    {
        int t = e.GetEventType();
        if (t == E_GAME_EVENT.On_MoneyCMChange || t == E_GAME_EVENT.On_MoneyVIPChange) RefeshMoney();
    }

    private static void OpenShop() => Holdem.Commerce.ShopControl.Instance.ShowView(Holdem.Commerce.ShopOpenTypeEnum.CurrencyBar);

    public void RefeshMoney()
    {
        RefeshMoney1();
        RefeshMoney2();
    }

    public void RefeshMoney1()
    {
        if (ui_Text_MoneyNum1 != null) ui_Text_MoneyNum1.text = FuncExtend.GetMoneyCMStr(UserDataMgr.Instance.chips, NumberShowType.M);
    }

    public void RefeshMoney2()
    {
        if (ui_Text_MoneyNum2 != null) ui_Text_MoneyNum2.text = FuncExtend.GetMoneyVIPStr(UserDataMgr.Instance.TotalMoney, NumberShowType.M);
    }

    public void SetAddActive(bool isActive)
    {
        // Hides the whole button object, not just its click, so the bar shows no add sign when
        // charging is off.
        ui_Btn_MoneyAdd1?.gameObject.SetActive(isActive);
        ui_Btn_MoneyAdd2?.gameObject.SetActive(isActive);
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.On_MoneyCMChange);
        EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.On_MoneyVIPChange);
    }
}
