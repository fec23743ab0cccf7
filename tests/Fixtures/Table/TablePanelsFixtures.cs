using Holdem.DevTools;
using Holdem.Net;
using Holdem.Table;

namespace Holdem.Fixtures.Table;

/// <summary>The five seats on the flop (<see cref="TableFlopFixture"/>), then a panel opened over the table.</summary>
public abstract class TablePanelFixture : PreviewFixture
{
    private readonly TableFlopFixture _flop = new();

    public override string Layout => SceneTexasPokerView.ResName;

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        _flop.Play(stage, t);
        Open(t);
    }

    protected abstract void Open(PreviewTimeline t);
}

/// <summary>The table's menu button pressed: the in-table menu over the table.</summary>
public sealed class TableMenuFixture : TablePanelFixture
{
    public override string Name => "menu";
    protected override void Open(PreviewTimeline t) =>
        t.At(6.0f, "the menu", () => SceneTexasPokerControl.Instance.ViewIns.OnClickMenu(null));
}

/// <summary>The menu's hand-rankings item: the chart over the table.</summary>
public sealed class TableRulesFixture : TablePanelFixture
{
    public override string Name => "rules";
    protected override void Open(PreviewTimeline t)
    {
        t.At(6.0f, "the menu", () => ModuleUIMenuControl.Instance.ShowView());
        t.At(6.5f, "the rules item", () => ModuleUIMenuControl.Instance.View.OnClickTableRule());
    }
}

/// <summary>The own turn facing a bet, the raise button pressed: the raise panel beside the seats, then "+" four times (the chip column and the knob rise together).</summary>
public sealed class TableRaiseFixture : TablePanelFixture
{
    public override string Name => "raise";
    protected override void Open(PreviewTimeline t)
    {
        t.At(6.0f, "the raise panel", () => SceneTexasPokerControl.Instance.ViewIns.OnClickRaise(null));
        for (int i = 0; i < 4; i++)
            t.At(6.6f + 0.2f * i, "+", () => SceneTexasPokerControl.Instance.ViewIns.counterRaiseCmp?.OnClickBetAdd(null));
    }
}

/// <summary>A notice over the table mid-hand: the dimmed, blurred table behind the dialog's body.</summary>
public sealed class TableNoticeFixture : TablePanelFixture
{
    public override string Name => "notice";
    protected override void Open(PreviewTimeline t) =>
        t.At(6.0f, "a notice", () => Holdem.UI.ConfirmPanelControl.ShowConfirmPanel(Holdem.UI.FuncExtend.StringN("Text50059")));
}

/// <summary>The jackpot panel's scripted replies: three awards (a fourth is left out) and five winners.</summary>
public static class JackpotData
{
    public static SC_LuckyPotInfo Config() => new()
    {
        config_list = [new LPConfigList { rewards_type = 3, rewards_pool = 512_000, rewards_config = [
            new LPRewardsConfigItem { card_type = 10, rewardNum = 1_000_000 },
            new LPRewardsConfigItem { card_type = 9, rewardNum = 200_000 },
            new LPRewardsConfigItem { card_type = 8, rewardNum = 50_000 },
            new LPRewardsConfigItem { card_type = 7, rewardNum = 500 }] }],
        info = new PoolLowLimit { pool_low_limit = 100_000 },
    };

    public static Holdem.Lobby.SC_RankInfo Winners() => new()
    {
        type = 3,
        rankList = Enumerable.Range(1, 5).Select(r => new Holdem.Lobby.RankItemInfo
        {
            user_id = 100200 + r, rank = r, name = "Winner" + r, head_index = r * 2, rewards_amount = 1_000_000 / r,
        }).ToList(),
    };
}

/// <summary>The table's jackpot button pressed: the rules tab with its three awards.</summary>
public sealed class JackpotRulesFixture : PreviewFixture
{
    private readonly TableFlopFixture _flop = new();
    public override string Layout => LuckyPotControl.ResName;
    public override string Name => "rules";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        _flop.Play(stage, t);
        t.At(6.0f, "the jackpot button", () =>
        {
            LuckyPotControl.Instance.luckyPotCfgInfo = JackpotData.Config();
            SceneTexasPokerControl.Instance.ViewIns.OnClickbtnLuckypot(null);
        });
    }
}

/// <summary>The jackpot panel on its winners tab: medals for the first three, then ranks.</summary>
public sealed class JackpotWinnersFixture : PreviewFixture
{
    private readonly TableFlopFixture _flop = new();
    public override string Layout => LuckyPotControl.ResName;
    public override string Name => "winners";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        _flop.Play(stage, t);
        t.At(6.0f, "the winners", () =>
        {
            LuckyPotControl.Instance.luckyPotRankInfo = JackpotData.Winners();
            LuckyPotControl.Instance.ShowView((int)LuckyPotTogEnum.Rank, 3);
        });
    }
}

/// <summary>The seat taken over by another login of the account: the notice that this window no longer plays, over the table.</summary>
public sealed class TableTakenOverFixture : TablePanelFixture
{
    public override string Name => "taken-over";
    protected override void Open(PreviewTimeline t) =>
        t.At(6.0f, "the notice", () => Holdem.UI.TableNotices.Notice(Holdem.Net.WebSocketGame.TakenOverNoticeKey));
}
