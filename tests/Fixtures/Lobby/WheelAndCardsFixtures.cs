/*
 * Previews the lucky wheel, the card collection, the new-cards popup and the reward video with
 * data parsed from JSON constants instead of server messages. Every fixture first calls LogIn,
 * which opens the hall and fills the shared control singletons, and then opens its own panel
 * within the same step, since the data is in place once LogIn returns. Only the wheel needs a
 * second, later step, because its spin result is handed to a view that must already exist.
 */
using Holdem.Ads;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Fixtures.Lobby;

/// <summary>The wheel's and the collection's data of a player, without a server.</summary>
public static class WheelAndCardsScene
{
    /// <summary>
    /// The ids run from 1 to 10 in sector order, and the spin fixture's hit refers to them: 6 is
    /// the entry with one unit of currency 101. The property names have to match the members of
    /// SC_TurntableMsg, or parsing leaves those unfilled.
    /// </summary>
    public const string Wheel = """
        {"config":[
          {"id":1,"reward":[{"currency":3,"amount":500}]},{"id":2,"reward":[{"currency":3,"amount":1000}]},
          {"id":3,"reward":[{"currency":2,"amount":0.5}]},{"id":4,"reward":[{"currency":3,"amount":2000}]},
          {"id":5,"reward":[{"currency":3,"amount":5000}]},{"id":6,"reward":[{"currency":101,"amount":1}]},
          {"id":7,"reward":[{"currency":3,"amount":10000}]},{"id":8,"reward":[{"currency":3,"amount":800}]},
          {"id":9,"reward":[{"currency":1,"amount":1}]},{"id":10,"reward":[{"currency":3,"amount":50000}]}],
         "info":{"free_time":1,"next_consume":[{"currency":3,"amount":2000}]}}
        """;

    /// <summary>Three categories held: a pair (new), a straight, a full house.</summary>
    public const string Cards = """
        {"config":[{"id":1,"reward":[{"currency":3,"amount":1000}]}],
         "info":{"get_cards":[
           {"type":2,"is_new":true,"cards":[{"c":1,"n":7},{"c":3,"n":10},{"c":2,"n":7},{"c":4,"n":0},{"c":1,"n":3}]},
           {"type":5,"is_new":false,"cards":[{"c":2,"n":4},{"c":1,"n":2},{"c":3,"n":3},{"c":4,"n":5},{"c":2,"n":6}]},
           {"type":7,"is_new":false,"cards":[{"c":1,"n":2},{"c":3,"n":5},{"c":2,"n":2},{"c":4,"n":5},{"c":1,"n":5}]}]}}
        """;

    /// <summary>
    /// OpenHall comes first because it rebuilds the hall and resets the basic user data; the wheel,
    /// collection and ad data are laid on top. The constants are parsed again on each call, so one
    /// fixture's changes to the parsed objects do not reach the next.
    /// </summary>
    public static void LogIn()
    {
        LobbyScene.OpenHall();
        TurntableControl.Instance.turntableMsg = GameJson.Parse<SC_TurntableMsg>(Wheel);
        CollectionControl.Instance.ApplyConfig(GameJson.Parse<SC_CollectionCard>(Cards)!);
        // Both ad types start with their whole daily allowance left, 5 of 5 and 3 of 3; only type
        // 1 carries a chip reward.
        UserDataMgr.Instance.ad_info = new List<AdInfoItem>
        {
            new() { type = 1, today_left_times = 5, today_limit = 5, reward_chips = 2000 },
            new() { type = 2, today_left_times = 3, today_limit = 3, reward_chips = 0 },
        };
    }
}

/// <summary>The lucky wheel over the hall, turning from its first sector to the sixth (a watch) after a free spin.</summary>
public sealed class WheelSpinFixture : PreviewFixture
{
    public override string Layout => TurntableControl.ResName;
    public override string Name => "spin";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "wheel", () =>
        {
            WheelAndCardsScene.LogIn();
            TurntableControl.Instance.ShowView(false);
        });
        // Hands the result straight to the view, as if the spin had been answered. The free spin
        // counted in the wheel's data drops from 1 to 0 here, with 2,000 of currency 3 as the next
        // cost. The last argument is the step's condition: the view's game object has to exist.
        t.At(0.4f, "spin", () => TurntableControl.Instance.View.OnSpinResult(false, new SC_TurntableGetAward
        {
            hit = 6,
            info = new TurntableConsume { free_time = 0, next_consume = new() { new CurrencyItem(3, 2000) } },
        }), () => TurntableControl.Instance.View.gameObject != null);
    }
}

/// <summary>The collection with three of its ten hands, the newest marked.</summary>
public sealed class CollectionFixture : PreviewFixture
{
    public override string Layout => CollectionControl.ResName;
    public override string Name => "three";
    /// <summary>
    /// The three hands come from the Cards constant, types 2, 5 and 7, which LogIn applies before
    /// the panel opens.
    /// </summary>
    public override void Play(PreviewStage stage, PreviewTimeline t) => t.At(0f, "collection", () =>
    {
        WheelAndCardsScene.LogIn();
        CollectionControl.Instance.ShowView();
    });
}

/// <summary>The new-cards popup with two newly collected hands.</summary>
public sealed class CollectionGotFixture : PreviewFixture
{
    public override string Layout => CollectionGotControl.ResName;
    public override string Name => "two";
    public override void Play(PreviewStage stage, PreviewTimeline t) => t.At(0f, "new cards", () =>
    {
        WheelAndCardsScene.LogIn();
        // Keys are hand types, values the n of each card. Types 4 and 10 are not among those LogIn
        // applies (2, 5 and 7), so both count as new.
        var hands = new Dictionary<int, int[]> { [4] = new[] { 6, 6, 6, 0, 11 }, [10] = new[] { 8, 9, 10, 11, 12 } };
        foreach (var (type, numbers) in hands)
        {
            // For type 10 all five cards get c = 4. Otherwise c cycles with the position, 1, 2, 3,
            // 4, 1, so the three sixes of type 4 differ in c and no card appears twice.
            var info = new GetCardInfo { type = type, cards = numbers.Select((n, i) => new Hand { c = type == 10 ? 4 : 1 + i % 4, n = n }).ToList() };
            // The same object goes to the collection and to the message handler's list. Both must
            // be done before the popup opens, as its ShowView call passes no hands.
            CollectionControl.Instance.GetNewCollection(info);
            MsgHandleMgr.Instance.getCardInfos.Add(info);
        }
        CollectionGotControl.Instance.ShowView(null, null);
    });
}

/// <summary>The rewarded-video stand-in's video, counting down.</summary>
public sealed class RewardVideoFixture : PreviewFixture
{
    public override string Layout => RewardVideoControl.ResName;
    public override string Name => "countdown";
    public override void Play(PreviewStage stage, PreviewTimeline t) => t.At(0f, "video", () =>
    {
        WheelAndCardsScene.LogIn();
        // The length comes from the ad code's own default, so the countdown shown here follows any
        // change to it.
        RewardVideoControl.Instance.Play("Hall", AdMediation.DefaultVideoSeconds);
    });
}
