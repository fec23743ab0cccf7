using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>
/// The cash-out panel: the balance in the payout currency at the server's rate, the amount to cash
/// out checked while typing and on Next, the fee and what is received; a valid amount goes on to
/// the account form. It opens only through the settings request, so each opening has fresh settings.
/// </summary>
public sealed class WithdrawControl : PanelController<WithdrawControl, WithdrawView, WithdrawModule>
{
    public const string ResName = "WithdrawPanel";

    public WithdrawControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Asks for the settings; on success shows the panel with them, then hands the reply to <paramref name="suc"/>.</summary>
    public void Req_WithdrawInfo(Action<JsonObject>? suc)
    {
        NetManager.Instance.SendMessage(HttpUrl.url_withdraw_info, new HttpReqBaseData(), LoginGeneration.Guard<JsonObject>(reply =>
        {
            var info = reply["data"] is JsonObject d ? GameJson.Parse<SC_WithdrawInfo>(d.ToJsonString(), out var error) : null;
            if (info == null)
            {
                Debug.LogWarning("cash-out: the settings cannot be read");
                FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(NetManager.BadReplyTextKey));
                return;
            }
            ShowView(new WithdrawModule { info = info });
            suc?.Invoke(reply);
        }), null);
    }

    public void ShowView(WithdrawModule data) => Show(data);

    /// <summary>Whether this account may cash out at all: a phone number, the saved region Brazil and real money allowed.</summary>
    public static bool CanWithdraw() =>
        !string.IsNullOrEmpty(UserDataMgr.Instance.phone) && DataMgr.Instance.RegionId == RegionMgr.baXiRegionId && UserDataMgr.Instance.CanCharge;
}
