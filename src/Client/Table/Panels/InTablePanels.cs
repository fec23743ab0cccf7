using Holdem.Core;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The panels that open over the table: what opens them and their closing with the table scene.</summary>
public static class InTablePanels
{
    /// <summary>Puts the panels behind the table's menu and chat buttons (both on the middle layer) and its jackpot button.</summary>
    public static void Connect()
    {
        SceneTexasPokerView.OpenMenu = () => ModuleUIMenuControl.Instance.ShowView();
        SceneTexasPokerView.OpenChat = () => ModuleUIChatControl.Instance.ShowView();
        LuckyPotControl.Install();
    }

    /// <summary>The table screen's rules view: the hand-ranking chart on the middle layer.</summary>
    public static void ShowTableRules(bool show)
    {
        if (show) ModuleHandsRankingControl.Instance.ShowView();
        else ModuleHandsRankingControl.Instance.CloseView();
    }

    /// <summary>Closes the ranking, carry-in, chat, menu and jackpot panels (the table scene unloads).</summary>
    public static void CloseAll()
    {
        Close<ModuleHandsRankingControl>();
        Close<ModuleUICarryChipsControl>();
        Close<ModuleUIChatControl>();
        Close<ModuleUIMenuControl>();
        Close<LuckyPotControl>();
    }

    private static void Close<T>() where T : Controller<T>, new()
    {
        if (Singleton<T>.HasInstance && Singleton<T>.Instance.BaseView is { IsViewOpen: true }) Singleton<T>.Instance.CloseView();
    }
}
