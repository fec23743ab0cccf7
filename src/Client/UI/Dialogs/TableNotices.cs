using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

/// <summary>
/// The notices of room entry and the table, as the dialogs they are: a blocking confirm dialog
/// the player must close (never a toast that can fade unseen), the VIP first-entry dialog, and
/// the money refusals that offer the shop when real-money entries are allowed.
/// </summary>
public static class TableNotices
{
    public const string RoomRefusedTitleKey = "Text1026";
    public const string ShopOfferKey = "Text50161";
    public const string VipNoticeKey = "Text50177";
    public const string VipTitleKey = "Text50187";

    /// <summary>Opens the shop in its not-enough-money form; none until the shop exists (the offer then only closes).</summary>
    public static Action? OpenShopForMoney;

    static TableNotices() => ClientStatics.RegisterReset(() => { OpenShopForMoney = null; Shown.Clear(); });

    private static string Text(string key) => LanguageMgr.Instance.GetText(key) ?? key;

    /// <summary>A table notice: the text, no title, default buttons, no actions, Escape allowed.</summary>
    public static void Notice(string textKey)
    {
        Shown[textKey] = ConfirmPanelControl.ShowConfirmPanel(Text(textKey), "", null, null, "", "", onlySure: false, canEsc: true);
    }

    /// <summary>Takes back the last notice of this text when it still stands or waits (what it said is
    /// no longer true: the connection it announced lost is back).</summary>
    public static void Withdraw(string textKey)
    {
        if (!Shown.Remove(textKey, out var asked)) return;
        ConfirmPanelControl.Instance.Withdraw(asked);
    }

    private static readonly Dictionary<string, ConfirmPanelModule> Shown = new(StringComparer.Ordinal);

    /// <summary>The first entry to a VIP table.</summary>
    public static void VipNotice() =>
        ConfirmPanelGameVipControl.ShowConfirmPanelGameVip(Text(VipNoticeKey), Text(VipTitleKey), null, null, "", "", onlySure: false, canEsc: true);

    /// <summary>A refusal for money at the table (10011 code 821): the shop is offered when real-money entries are allowed.</summary>
    public static void MoneyNotice(string textKey, bool canCharge) =>
        ConfirmPanelControl.ShowConfirmPanel(Text(textKey), "", canCharge ? OpenShop : null, null,
            canCharge ? Text(ShopOfferKey) : "", "", onlySure: false, canEsc: true);

    /// <summary>A refused room entry: the server's message under "Text1026"; the money codes offer the shop.</summary>
    public static void RoomEntryRefused(JsonObject reply, bool offerShop)
    {
        if (NetManager.IsClientError(reply)) return; // the client's own failure is on screen already
        var message = reply["message"] is JsonValue m ? m.ToString() : "";
        if (message.Length == 0) message = Text(NetManager.BadReplyTextKey);
        bool canCharge = UserDataMgr.Instance.CanCharge;
        ConfirmPanelControl.ShowConfirmPanel(message, Text(RoomRefusedTitleKey), offerShop ? OpenShop : null, null,
            canCharge ? Text(ShopOfferKey) : "", "", onlySure: false, canEsc: true);
    }

    private static void OpenShop()
    {
        var open = OpenShopForMoney;
        if (open == null) Debug.Log("the shop would open here (not enough money); it is not built yet");
        else open();
    }
}
