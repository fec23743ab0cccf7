using System.Text.Json.Nodes;
using Engine;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The jackpot panel, opened by the table's jackpot button: the payout table with the rules
/// ("pool/config", kept until logout) and the winners ("pool/rank", kept only while the panel is
/// open). Nothing opens before the reply it needs has arrived.
/// </summary>
public sealed class LuckyPotControl : PanelController<LuckyPotControl, LuckyPotView, LuckyPotModule>
{
    public const string ResName = "LuckyPotPanel";

    public SC_LuckyPotInfo? luckyPotCfgInfo;
    public SC_RankInfo? luckyPotRankInfo;

    public LuckyPotControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Opens the panel on a tab; the winners are fetched in <paramref name="currencyType"/> when not held.</summary>
    public void ShowView(int type, int currencyType)
    {
        if ((LuckyPotTogEnum)type == LuckyPotTogEnum.Rule)
        {
            if (luckyPotCfgInfo != null) Open(LuckyPotTogEnum.Rule);
            else Req_Config(true, _ => Open(LuckyPotTogEnum.Rule));
            return;
        }
        if (luckyPotRankInfo != null) Open(LuckyPotTogEnum.Rank);
        else Req_Rank(true, _ => Open(LuckyPotTogEnum.Rank), currencyType);
    }

    public void ShowView(LuckyPotModule data)
    {
        Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }

    private void Open(LuckyPotTogEnum tab)
    {
        Model.type = tab;
        ShowView(Model);
    }

    public void Req_Config(bool isShowPanel, Action<JsonObject>? suc)
    {
        NetManager.Instance.SendMessage(HttpUrl.url_pool_config, new HttpReqBaseData(), jo =>
        {
            var cfg = GameJson.Parse<SC_LuckyPotInfo>(jo["data"]?.ToJsonString(), out var error);
            if (cfg == null)
            {
                Debug.LogError("pool/config: " + error);
                NetManager.ShowBadReply("pool/config");
                return;
            }
            luckyPotCfgInfo = cfg;
            if (isShowPanel) Open(LuckyPotTogEnum.Rule);
            suc?.Invoke(jo);
        }, null);
    }

    public void Req_Rank(bool isShowPanel, Action<JsonObject>? suc, int ct)
    {
        NetManager.Instance.SendMessage(HttpUrl.url_pool_rank, new CS_RankReq(ct, 0, 0), jo =>
        {
            var rank = GameJson.Parse<SC_RankInfo>(jo["data"]?.ToJsonString(), out var error);
            if (rank == null)
            {
                Debug.LogError("pool/rank: " + error);
                NetManager.ShowBadReply("pool/rank");
                return;
            }
            luckyPotRankInfo = rank;
            if (isShowPanel) Open(LuckyPotTogEnum.Rank);
            suc?.Invoke(jo);
        }, null);
    }

    public override void ClearData()
    {
        base.ClearData();
        luckyPotCfgInfo = null;
        luckyPotRankInfo = null;
    }

    /// <summary>Puts the panel behind the table's jackpot button.</summary>
    public static void Install() =>
        SceneTexasPokerView.OpenLuckyPot = () => Instance.ShowView((int)LuckyPotTogEnum.Rule, (int)CurrencyType.MoneyCM);
}
