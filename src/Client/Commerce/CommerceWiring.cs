using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>Puts the shop behind the hall's, the table's and the refusals' shop buttons, and the
/// purchase pushes ("relieve", "over_charge", "charge") before their popups.</summary>
public static class CommerceWiring
{
    public static void Install()
    {
        MsgHandleMgr.OnPush += OnPush;
        WithdrawConfirmPanelControl.Install();
        // The hall refresh asks for the first-purchase offer's turn (weight 9): this panel takes it.
        HallPopups.Register(CommandEnum.ChargeFirstView, () => ChargeFirstControl.Instance.Open(null, byQueue: true),
            () => ChargeFirstControl.Instance.View.IsViewOpen);
        SceneHallView.FirstChargeOpen = () => FirstChargeMgr.Instance.IsOpen(ChargeActivityType.FirstCharge);
        SceneTexasPokerView.OpenShop = () => ShopControl.Instance.ShowView(
            SceneTexasPokerControl.Instance.IsVip() ? ShopOpenTypeEnum.VIPRoom : ShopOpenTypeEnum.CMRoom);
        TableNotices.OpenShopForMoney = () => ShopControl.Instance.ShowView(ShopOpenTypeEnum.MoneyNotEnoughPopup);
    }

    private static void OnPush(string name, object? value)
    {
        switch (name)
        {
            case "relieve" when value is MoneyNotEnough relief:
                MoneyNotEnoughControl.Instance.QueueView(relief);
                break;
            case "over_charge" when value is SC_over_charge bonus:
                ChargeFirstDailyBonusControl.Instance.ShowView(bonus);
                break;
            case "charge":
                if (SceneHallControl.HasInstance && SceneHallControl.Instance.View.IsViewOpen) SceneHallControl.Instance.View.ShowFirstChargeBtn();
                break;
        }
    }
}
