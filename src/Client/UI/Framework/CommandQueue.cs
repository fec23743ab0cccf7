using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>The weight of a queued popup kind: the lowest runs first.</summary>
public enum CommandEnum
{
    LoginAwardView = 0,
    EnterVipRoomTipsView = 1,
    CommonAwardView_Register = 2,
    CommonAwardView_Charge = 3,
    CommonAwardView_Turntable = 4,
    CommonAwardView_Ad = 5,
    CommonAwardView_Mail = 6,
    CommonAwardView_Invite = 7,
    CommonAwardView_HelpMoney = 8,
    ChargeFirstView = 9,
    AlertRegistView = 10,
    PhoneRegisterView = 11,
    PhoneConfirmPasswardView = 12,
    SignView = 13,
    SignAwardView = 14,
    MoneyNotEnoughView = 15,
    CollectionEntryView = 16,
    CollectionGotView = 17,
    ChaoZhiChargeView = 18,
    ChargeFirstDailyBonusView = 19,
}

/// <summary>One queued popup: its weight and the action that opens it.</summary>
public sealed class CommandData
{
    public CommandEnum weight;
    public Action? action;

    public CommandData() { }

    public CommandData(Action? action, CommandEnum weight)
    {
        this.action = action;
        this.weight = weight;
    }
}

/// <summary>
/// Runs popups one at a time by weight, lowest first, at most one entry per weight. The running
/// entry ends when the panel of the type mapped to its weight closes.
/// </summary>
public sealed class CommandQueue : Singleton<CommandQueue>
{
    public readonly List<CommandData> commandList = new();
    public CommandData? currCommand;

    /// <summary>Which view type ends the entry of each weight (weight 18 has none).</summary>
    public static Dictionary<CommandEnum, string> DefaultFinishList()
    {
        var d = new Dictionary<CommandEnum, string>();
        foreach (CommandEnum w in Enum.GetValues<CommandEnum>())
        {
            if (w == CommandEnum.ChaoZhiChargeView) continue;
            var n = w.ToString();
            d[w] = n.StartsWith("CommonAwardView_", StringComparison.Ordinal) ? "CommonAwardView" : n;
        }
        return d;
    }

    public CommandData AddAction(CommandEnum weight, Action? action) => AddAction(new CommandData(action, weight));

    public CommandData AddAction(CommandData commandData)
    {
        if (!commandList.Exists(c => c.weight == commandData.weight)) commandList.Add(commandData);
        // A stable sort: entries keep their arrival order within a weight (there is at most one).
        var sorted = commandList.OrderBy(c => (int)c.weight).ToList();
        commandList.Clear();
        commandList.AddRange(sorted);
        DoAction();
        return commandData;
    }

    public void DoAction()
    {
        if (currCommand != null || commandList.Count == 0) return;
        currCommand = commandList[0];
        try { currCommand.action?.Invoke(); }
        catch (Exception e) { Debug.LogError($"popup {currCommand.weight} failed to open: {e}"); }
    }

    public void EndCommand()
    {
        if (currCommand == null) return;
        commandList.Remove(currCommand);
        currCommand = null;
        DoAction();
    }

    public void RemoveAction()
    {
        if (currCommand == null) return;
        commandList.Remove(currCommand);
        currCommand = null;
    }

    public void RemoveAction(CommandData commandData)
    {
        if (!commandList.Remove(commandData)) Debug.LogError("Not Contains");
        else if (ReferenceEquals(currCommand, commandData)) currCommand = null;
    }

    public void ManulDoAction()
    {
        if (currCommand != null)
        {
            Debug.LogError("currCommand应该为null");
            return;
        }
        DoAction();
    }

    public override void ClearData()
    {
        base.ClearData();
        commandList.Clear();
        currCommand = null;
    }
}
