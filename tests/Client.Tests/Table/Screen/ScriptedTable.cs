using Seat = Holdem.Fixtures.Table.ScriptedSeat;
using System.Globalization;
using System.Text.Json;
using Client.Tests.UI.Framework;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Fixtures.Table;
using Holdem.Table;

namespace Client.Tests.Table.Screen;

/// <summary>
/// The table screen over the packed assets, with the test as the server: a scripted socket, frames
/// built from seats, and the actions the client sends read back.
/// </summary>
public abstract class ScriptedTableBase : PanelTestBase
{
    internal const long Own = 5000000123;
    internal readonly ScriptedGameSocket Socket = new();
    private readonly ScriptedTableFrames _frames;

    protected ScriptedTableBase()
    {
        _frames = new ScriptedTableFrames(Socket);
        ClientWiring.Connect();
        WebSocketGame.TransportFactory = () => Socket;
    }

    protected SceneTexasPokerControl Control => SceneTexasPokerControl.Instance;
    protected SceneTexasPokerView View => Control.ViewIns;
    protected SceneTexasPokerModule Model => Control.Model;

    /// <summary>Sits down at a scripted table: the socket opens, the table scene loads its atlas and builds the screen.</summary>
    protected void Enter(EnumPokerRoomType room = EnumPokerRoomType.BET, bool waitForScreen = true)
    {
        Model.PokerRoomType = room;
        WebSocketGame.Instance.Enter("ws://127.0.0.1:1/game", "token", Own);
        if (waitForScreen) Until(() => View.IsStarted, "the table screen");
    }

    /// <summary>Delivers one server frame and runs the 0.1 s batch.</summary>
    protected void Send(int type, string data, long? time = null)
    {
        _frames.Send(type, data, time);
        Host.Advance(0.15);
    }

    internal void Snapshot(Seat[] seats, int banker = 0, string board = "[]", int status = 2)
    {
        _frames.Snapshot(seats, banker, board, status);
        Host.Advance(0.15);
    }

    internal void Blinds(Seat small, Seat big, double sb, double bb)
    {
        _frames.SmallBlind(small, sb);
        Host.Advance(0.15);
        _frames.BigBlind(big, bb);
        Host.Advance(0.15);
    }

    /// <summary>The own hole cards: the deal runs and the game line reaches "cards dealt".</summary>
    protected void DealOwn(string cards = "[{\"c\":4,\"n\":12},{\"c\":3,\"n\":11}]")
    {
        Send(10007, $"{{\"cards\":{cards},\"card_type\":1}}");
        Until(() => Model.GameLine >= EnumGameLine.GAME_FLY_CARD_COMPLETED, "the deal");
    }

    /// <summary>A turn prompt for the seat at hand index <paramref name="index"/>.</summary>
    internal void Turn(Seat[] seats, int index, int round, double maxBet, int turnTime = 13, long? timestamp = null)
    {
        _frames.Turn(seats, index, round, maxBet, turnTime, timestamp);
        Host.Advance(0.15);
    }

    /// <summary>The actions the client sent: (type, amount, fold_type, IsBet).</summary>
    protected List<(int type, double amount, int foldType, int isBet)> Actions()
    {
        var list = new List<(int, double, int, int)>();
        foreach (var text in Socket.Sent)
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            if (!r.TryGetProperty("type", out var t) || t.GetInt32() != 21001) continue;
            var d = r.GetProperty("data");
            list.Add((d.GetProperty("type").GetInt32(), d.GetProperty("amount").GetDouble(), d.GetProperty("fold_type").GetInt32(), d.GetProperty("IsBet").GetInt32()));
        }
        return list;
    }

    /// <summary>The names of the own action buttons on screen, left to right as queued.</summary>
    protected string ShownActions()
    {
        var v = View;
        var names = new List<string>();
        void Add(Engine.Button? b, string n) { if (b != null && b.gameObject.activeInHierarchy) names.Add(n); }
        Add(v.ui_btnFold, "fold");
        Add(v.ui_btnCheck, "check");
        Add(v.ui_btnCall, "call");
        Add(v.ui_btnRaisePot, "bet");
        Add(v.ui_btnRaise, "raise");
        Add(v.ui_btnAllIn, "allin");
        return string.Join(" ", names);
    }

    protected string ShownPreActions()
    {
        var v = View;
        var names = new List<string>();
        void Add(Engine.Button? b, string n) { if (b != null && b.gameObject.activeInHierarchy) names.Add(n); }
        Add(v.ui_btnFoldPrehandle, "fold");
        Add(v.ui_btnCheckPrehandle, "check");
        Add(v.ui_btnCallXXXPrehandle, "callxxx");
        Add(v.ui_btnAllInPrehandle, "allin");
        Add(v.ui_btnCallAnyPrehandle, "callany");
        return string.Join(" ", names);
    }

    protected void Press(Engine.Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.gameObject.activeInHierarchy, b.gameObject.name + " is not on screen");
        Host.Click(HeadlessHost.ScreenCenterOf(b.gameObject));
    }

    protected void Press(GameObject? go)
    {
        Assert.NotNull(go);
        Assert.True(go!.activeInHierarchy, go.name + " is not on screen");
        Host.Click(HeadlessHost.ScreenCenterOf(go));
    }
}
