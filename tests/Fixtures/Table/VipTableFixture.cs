using Holdem.DevTools;
using Holdem.Net;
using Holdem.Table;
using static Holdem.Net.EnumGameHandle;

namespace Holdem.Fixtures.Table;

/// <summary>
/// A VIP table at 0.05/0.1 after a chip table's hand: the configuration names the VIP room, five
/// seats with money stacks (one of 0.10), a bet of 0.30 and a call in front, and the own turn. Its
/// chips are VIP chips from the first frame, its amounts in the real-money green.
/// </summary>
public sealed class VipTableFixture : PreviewFixture
{
    public const long Own = TableFlopFixture.Own;
    public readonly ScriptedGameSocket Socket = new();

    public override string Layout => SceneTexasPokerView.ResName;
    public override string Name => "vip";

    public static ScriptedSeat[] Seats(double ownBet = 0, double bet = 0.1) =>
    [
        new(1001, 0, "Rafaela", 12.5, bet),
        new(1002, 1, "Tomás", 0.1, bet),
        new(Own, 2, "You", 20, ownBet),
        new(1003, 3, "Li Wei", 48.75, bet),
        new(1004, 4, "Joaquim Barbosa", 3.4, bet),
    ];

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        var f = new ScriptedTableFrames(Socket);
        WebSocketGame.TransportFactory = () => Socket;
        var table = SceneTexasPokerControl.Instance;
        // The last table was a chip room at 50/100: nothing of it may show at this one.
        table.Model.PokerRoomType = EnumPokerRoomType.BET;
        table.Model.RoomSmallBlind = 50;
        table.Model.RoomBigBlind = 100;
        table.Model.PokerRoomType = EnumPokerRoomType.VIP;
        WebSocketGame.Instance.Enter("ws://127.0.0.1:1/game", "preview", Own);
        bool Ready() => table.ViewIns.IsStarted;
        t.At(0.0f, "the VIP room", () =>
        {
            f.Send(5005, "{\"game_id\":1,\"room_id\":21,\"name\":\"VIP\",\"ext_info\":{\"room_type\":1,\"enter_room_consume\":\"2_50\",\"small_blind\":0.05}}");
            f.StartCount();
            f.Snapshot(Seats(), banker: 4);
            f.SmallBlind(Seats()[0], 0.05);
            f.BigBlind(Seats()[1], 0.1);
            f.DealOwn();
        }, Ready);
        t.At(2.6f, "a bet and a call", () =>
        {
            var s = Seats(0.1);
            f.Turn(s, 3, 1, 0.1);
            f.Operation(s[3], 3, Operate_Raise, 0.2);
            s[3] = s[3] with { BetOn = 0.3 };
            f.Turn(s, 4, 1, 0.3);
            f.Operation(s[4], 4, Operate_Call, 0.2);
            s[4] = s[4] with { BetOn = 0.3 };
            f.Turn(s, 2, 1, 0.3, turnTime: 20);
        });
    }
}
