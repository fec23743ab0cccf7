using Holdem.Core;
using Holdem.DevTools;
using Holdem.Net;
using Holdem.Table;
using static Holdem.Net.EnumGameHandle;

namespace Holdem.Fixtures.Table;

/// <summary>
/// Five seats on the flop with the own countdown running: a chip room at 500/1K, every seat in,
/// the flop on the board, two seats with chips in front after a bet and a call, and the own turn
/// facing the bet (fold, call, raise and the quick-bet chips). No server: the frames are scripted.
/// </summary>
public sealed class TableFlopFixture : PreviewFixture
{
    public const long Own = 5000000123;
    public readonly ScriptedGameSocket Socket = new();

    /// <summary>The own turn's time; the benchmark keeps the ring running for as long as it measures.</summary>
    public int OwnTurnSeconds { get; init; } = 20;

    public override string Layout => SceneTexasPokerView.ResName;
    public override string Name => "flop";

    public static ScriptedSeat[] Seats(double ownBet = 0) =>
    [
        new(1001, 0, "Rafaela", 248_500, 1000),
        new(1002, 1, "Tomás", 96_000, 1000),
        new(Own, 2, "You", 200_000, ownBet),
        new(1003, 3, "Li Wei", 1_250_000, 1000),
        new(1004, 4, "Joaquim Barbosa", 51_500, 1000),
    ];

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        var f = new ScriptedTableFrames(Socket);
        WebSocketGame.TransportFactory = () => Socket;
        var table = SceneTexasPokerControl.Instance;
        table.Model.PokerRoomType = EnumPokerRoomType.BET;
        WebSocketGame.Instance.Enter("ws://127.0.0.1:1/game", "preview", Own);
        bool Ready() => table.ViewIns.IsStarted;
        var s = Seats();
        t.At(0.0f, "hand", () =>
        {
            f.StartCount();
            f.Snapshot(Seats(), banker: 4);
            f.SmallBlind(s[0], 500);
            f.BigBlind(s[1], 1000);
            f.DealOwn();
        }, Ready);
        t.At(2.6f, "pre-flop calls", () =>
        {
            f.Turn(Seats(1000), 2, 1, 1000);
            f.Operation(s[2], 2, Operate_Call, 1000);
        });
        t.At(3.2f, "flop", () => f.Flop("[{\"c\":3,\"n\":12},{\"c\":1,\"n\":9},{\"c\":4,\"n\":3}]"));
        t.At(5.4f, "a bet and a call", () =>
        {
            var r2 = Seats(1000);
            f.Turn(r2, 3, 2, 1000);
            f.Operation(r2[3], 3, Operate_Raise, 4000, isBet: 1);
            r2[3] = r2[3] with { BetOn = 5000 };
            f.Turn(r2, 4, 2, 5000);
            f.Operation(r2[4], 4, Operate_Call, 4000);
            r2[4] = r2[4] with { BetOn = 5000 };
            f.Turn(r2, 0, 2, 5000);
            f.Operation(r2[0], 0, Operate_Fold, 0);
            f.Turn(r2, 1, 2, 5000);
            f.Operation(r2[1], 1, Operate_Fold, 0);
            f.Turn(r2, 2, 2, 5000, turnTime: OwnTurnSeconds);
        });
    }
}
