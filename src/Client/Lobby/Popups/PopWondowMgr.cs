using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The hall popup feeder: collects popup requests until the hall is on screen, then hands them to
/// the popup queue in weight order, so rewards and prompts never pile up over the launch screen or
/// the table. A second request of a kind that is still waiting is dropped with its data (the queue
/// drops one of a kind already queued or running); a popup that must show the latest data reads it
/// from where its push stored it when its turn comes.
/// </summary>
public sealed class PopWondowMgr : Singleton<PopWondowMgr>
{
    public readonly List<CommandData> popWondowDatas = new();

    public Coroutine BeginWaitHallOpen(CommandEnum ui, Action callback) => BeginWaitHallOpen(new CommandData(callback, ui));

    public Coroutine BeginWaitHallOpen(CommandData command) =>
        CoroutineManager.Instance.StartCoroutine(typeof(PopWondowMgr), WaitHallOpen(command));

    private IEnumerator WaitHallOpen(CommandData command)
    {
        if (popWondowDatas.Exists(c => c.weight == command.weight)) yield break;
        popWondowDatas.Add(command);
        // A popup never opens over a notice that still stands (a notice from the table, say): it waits for it.
        // A condition, not a frame-by-frame loop: through a stay at the table it asks for no frames.
        if (!HallReady()) yield return new WaitUntil(HallReady);
        if (popWondowDatas.Count == 0) yield break;
        var sorted = popWondowDatas.OrderBy(c => (int)c.weight).ToList();
        popWondowDatas.Clear();
        foreach (var c in sorted) CommandQueue.Instance.AddAction(c);
    }

    private static bool HallReady() => UIRoots.HallOpen && !NoticeStands();

    private static bool NoticeStands() => ConfirmPanelControl.HasInstance && ConfirmPanelControl.Instance.IsOpen;

    public override void ClearData()
    {
        base.ClearData();
        popWondowDatas.Clear();
    }
}
