using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The hall popups whose panels arrive with their own features (the first-charge offer, the daily
/// sign-in, the cards got): the hall refresh and the login flow ask for them through the popup
/// feeder when the hall's rules say so, and when a popup's turn comes it opens through the opener
/// its panel registered for its weight. A weight without a registered panel is skipped when its
/// turn comes (one log line per weight), so the queue goes on to the next popup.
/// <code>
/// HallPopups.Register(CommandEnum.SignView, () => SignControl.Instance.ShowView(null), () => SignControl.Instance.View.IsViewOpen);
/// </code>
/// </summary>
public static class HallPopups
{
    private sealed record Opener(Action Open, Func<bool>? IsOpen);

    private static readonly Dictionary<CommandEnum, Opener> Openers = new();
    private static readonly HashSet<CommandEnum> Skipped = new();

    static HallPopups() => ClientStatics.RegisterReset(() => { Openers.Clear(); Skipped.Clear(); });

    /// <summary>The panel of a popup weight: <paramref name="open"/> shows it when its turn comes (its
    /// close ends the turn, as every queued popup's does); <paramref name="isOpen"/>, when given, tells
    /// that it is up already, and then it is not asked for again.</summary>
    public static void Register(CommandEnum weight, Action open, Func<bool>? isOpen = null) =>
        Openers[weight] = new Opener(open, isOpen);

    public static bool IsRegistered(CommandEnum weight) => Openers.ContainsKey(weight);

    /// <summary>Asks the feeder for the popup's turn (dropped there when one of its kind waits already).</summary>
    public static void Ask(CommandEnum weight)
    {
        if (Openers.TryGetValue(weight, out var o) && o.IsOpen?.Invoke() == true) return;
        PopWondowMgr.Instance.BeginWaitHallOpen(weight, () => Run(weight));
    }

    private static void Run(CommandEnum weight)
    {
        if (Openers.TryGetValue(weight, out var o))
        {
            o.Open();
            return;
        }
        if (Skipped.Add(weight)) Debug.Log($"hall popup {weight} ({(int)weight}): its panel is not part of this client yet; skipped");
        var queue = CommandQueue.Instance;
        if (queue.currCommand?.weight == weight) queue.EndCommand();
    }

    /// <summary>The asks of the hall's refresh (the VIP-room tip and the register prompt have their own):
    /// the first-charge offer and the cards got. <paramref name="firstRefreshDone"/>: a refresh has
    /// completed since the login.</summary>
    public static void AskFromHallRefresh(bool firstRefreshDone)
    {
        var u = UserDataMgr.Instance;
        bool firstEverLogin = u.is_first_login != 0 && !firstRefreshDone;
        if (u.CanCharge && !firstEverLogin && !(u.charge_guide_step != 0 && u.first_charge != 0) && SceneHallView.FirstChargeOpen())
            Ask(CommandEnum.ChargeFirstView);
        if (MsgHandleMgr.HasInstance && MsgHandleMgr.Instance.getCardInfos.Count > 0) Ask(CommandEnum.CollectionGotView);
    }
}
