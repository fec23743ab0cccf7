using System.Globalization;
using Holdem.DevTools;
using Holdem.Net;
using Holdem.Table;

namespace Holdem.Fixtures.Table;

/// <summary>
/// A hand at a chip table to its showdown, with no server: three players, the own ace-king, a
/// board of queen-jack-ten-two-three; the own player and Ana split the pot with the same straight
/// and Bea loses. The dealer shuffles, deals and points; the table reveals, lights the winning
/// cards, shows the banner and flies the chips.
/// </summary>
public sealed class ShowdownFixture : PreviewFixture
{
    public const long Own = 5000000123;
    public override string Layout => SceneTexasPokerView.ResName;
    public override string Name => "showdown";

    const string Qs = "{\"c\":4,\"n\":10}", Jh = "{\"c\":3,\"n\":9}", Td = "{\"c\":1,\"n\":8}", Two = "{\"c\":2,\"n\":0}", Three = "{\"c\":1,\"n\":1}";
    const string As = "{\"c\":4,\"n\":12}", Kh = "{\"c\":3,\"n\":11}", Ad = "{\"c\":1,\"n\":12}", Kc = "{\"c\":2,\"n\":11}", Fc = "{\"c\":2,\"n\":3}", Sc = "{\"c\":2,\"n\":4}";

    static string Player(long id, int seat, int index, string name, double balance) =>
        $"{{\"status\":0,\"user_id\":{id},\"seat\":{seat},\"index\":{index},\"name\":\"{name}\",\"head_index\":\"{seat + 3}\",\"balance\":\"{balance.ToString(CultureInfo.InvariantCulture)}\",\"bet_on\":0}}";
    static string User(long id, int seat, string name, double balance) =>
        $"{{\"status\":2,\"user_id\":{id},\"seat\":{seat},\"name\":\"{name}\",\"head_index\":\"{seat + 3}\",\"balance\":\"{balance.ToString(CultureInfo.InvariantCulture)}\"}}";
    static string Detail(long id, bool won, string five, string hold, double balance) =>
        $"{{\"user_id\":\"{id}\",\"index\":0,\"type\":5,\"balance\":\"{balance.ToString(CultureInfo.InvariantCulture)}\",\"status\":0,\"is_winner\":{(won ? 1 : 0)},\"cards\":[{five}],\"hold\":[{hold}]}}";

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        var socket = new ScriptedGameSocket();
        var frames = new ScriptedTableFrames(socket);
        void Send(int type, string data) => frames.Send(type, data, frames.ServerTime += 2);
        WebSocketGame.TransportFactory = () => socket;
        var control = SceneTexasPokerControl.Instance;
        t.At(0f, "sit down", () =>
        {
            control.Model.PokerRoomType = EnumPokerRoomType.BET;
            WebSocketGame.Instance.Enter("ws://127.0.0.1:1/game", "token", Own);
        });
        t.At(0.6f, "a new hand", () =>
        {
            Send(10003, "{\"count\":2,\"tick\":2}");
            string players = string.Join(",", Player(1001, 0, 0, "Ana", 100_000), Player(Own, 2, 1, "Me", 200_000), Player(1002, 4, 2, "Bea", 100_000));
            string users = string.Join(",", User(1001, 0, "Ana", 100_000), User(Own, 2, "Me", 200_000), User(1002, 4, "Bea", 100_000));
            Send(10006, $"{{\"players\":[{players}],\"users\":[{users}],\"status\":2,\"banker\":0,\"game_info\":{{\"seed\":1,\"game_record_id\":1,\"desk_card\":[],\"status\":2}}}}");
        }, () => control.ViewIns.IsStarted);
        t.At(1.0f, "blinds and cards", () =>
        {
            Send(21007, $"{{\"user_id\":\"{Own}\",\"amount\":500}}");
            Send(21008, "{\"user_id\":\"1002\",\"amount\":1000}");
            Send(10007, $"{{\"cards\":[{As},{Kh}],\"card_type\":1}}");
        });
        // Each street is followed by the own hand's category with it, as the server sends it: the straight from the flop on.
        const string Straight = "{\"card_type\":5}";
        t.At(3.0f, "flop", () => { Send(21004, $"{{\"cards\":[{Qs},{Jh},{Td}]}}"); Send(21012, Straight); });
        t.At(5.0f, "turn", () => { Send(21005, $"{{\"cards\":[{Two}]}}"); Send(21012, Straight); });
        t.At(6.5f, "river", () => { Send(21006, $"{{\"cards\":[{Three}]}}"); Send(21012, Straight); });
        t.At(8.5f, "result", () => Send(10010,
            $"{{\"board_card\":[{Qs},{Jh},{Td},{Two},{Three}],\"details\":[" +
            string.Join(",", Detail(Own, true, $"{As},{Kh},{Qs},{Jh},{Td}", $"{As},{Kh}", 203_500),
                Detail(1001, true, $"{Ad},{Kc},{Qs},{Jh},{Td}", $"{Ad},{Kc}", 103_500),
                Detail(1002, false, $"{Qs},{Jh},{Td},{Sc},{Fc}", $"{Fc},{Sc}", 93_000)) +
            $"],\"game_result\":{{\"{Own}\":3500,\"1001\":3500,\"1002\":-7000}}}}"));
    }
}
