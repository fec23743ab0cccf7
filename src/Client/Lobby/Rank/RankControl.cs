using System.Text.Json.Nodes;
using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The hall's leaderboards: chips (tab 0) and VIP money (tab 1). The hall's button loads the chips
/// board and opens the panel when it arrives; the other board loads on switching to its tab. A
/// board is filed under the tab that asked for it and kept only while the panel is open.
/// </summary>
public sealed class RankControl : PanelController<RankControl, RankView, RankModule>
{
    public const string ResName = "RankPanel";

    /// <summary>Tab index to the board's currency type, and back.</summary>
    public static readonly IReadOnlyDictionary<int, int> TabCurrency = new Dictionary<int, int>
    {
        [0] = (int)CurrencyType.MoneyCM,
        [1] = (int)CurrencyType.MoneyVip,
    };
    public static readonly IReadOnlyDictionary<int, int> CurrencyTab = new Dictionary<int, int>
    {
        [(int)CurrencyType.MoneyCM] = 0,
        [(int)CurrencyType.MoneyVip] = 1,
    };

    /// <summary>The loaded boards by tab index.</summary>
    public readonly Dictionary<int, SC_RankInfo> rankInfo = new();

    public RankControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Loads the board of a tab; with <paramref name="isShowPanel"/> the panel opens once it arrived.</summary>
    public void Req_Config(int index, bool isShowPanel, Action<JsonObject>? suc)
    {
        if (!TabCurrency.TryGetValue(index, out var currency))
        {
            Debug.LogError("no leaderboard tab " + index);
            return;
        }
        NetManager.Instance.SendMessage(HttpUrl.url_rank_balance, new CS_RankReq(currency, 0, 0), jo =>
        {
            var board = GameJson.Parse<SC_RankInfo>(jo["data"]?.ToJsonString(), out var error);
            if (board == null)
            {
                Debug.LogError("rank/balance: " + error);
                NetManager.ShowBadReply("rank/balance");
                return;
            }
            if (board.type != currency)
                Debug.LogWarning($"rank/balance: asked for board {currency}, the reply says {board.type}; filed under the tab that asked");
            rankInfo[index] = board;
            if (isShowPanel) ShowView(null);
            suc?.Invoke(jo);
        }, null);
    }

    public void ShowView(RankModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }

    /// <summary>The hall's leaderboard button: the chips board, then the panel.</summary>
    public void OpenFromHall() => Req_Config(0, true, _ => ShowView(null));

    public void ClearRankInfo() => rankInfo.Clear();

    public override void ClearData()
    {
        base.ClearData();
        ClearRankInfo();
    }
}
