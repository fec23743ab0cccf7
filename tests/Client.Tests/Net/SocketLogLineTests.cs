/*
 * Checks the text SocketLogLine builds for socket traffic: the head for each direction and socket,
 * null for heartbeats, and the removal of authorization values from the JSON.
 */
using Holdem.Net;

namespace Client.Tests.Net;

public class SocketLogLineTests
{
    [Fact]
    public void Sent_and_received_lines_have_their_heads()
    {
        Assert.Equal("█<<<<< game______cs_CS_GAME_OPERATION=>{\"type\":21001}", SocketLogLine.Sent(EnumWebSocket.GAME_TexasPoker, 21001, "{\"type\":21001}"));
        Assert.Equal("█<<<<< hall______cs_ACK=>{\"type\":2}", SocketLogLine.Sent(EnumWebSocket.HALL, 2, "{\"type\":2}"));
        Assert.Equal("12.50==█>>>>>game______sc_21013=>{\"type\":21013}", SocketLogLine.ReceivedGame(12.5, 21013, "{\"type\":21013}"));
    }

    [Theory]
    [InlineData(EnumWebSocket.HALL, 3)]
    [InlineData(EnumWebSocket.GAME_TexasPoker, 5003)]
    public void Heartbeats_are_not_logged(EnumWebSocket socket, int type)
    {
        Assert.Null(SocketLogLine.Sent(socket, type, "{}"));
        // ReceivedGame takes no socket argument, so only the game row applies to it.
        if (socket == EnumWebSocket.GAME_TexasPoker) Assert.Null(SocketLogLine.ReceivedGame(1, type, "{}"));
    }

    /// <summary>
    /// In the second row a cut at the escaped quote would leave eyJ behind; the third has no
    /// closing quote and the fourth no opening one.
    /// </summary>
    [Theory]
    [InlineData("""{"type":5001,"data":{"authorization":"eyJ.abc.def"}}""")]
    [InlineData("""{"type":1,"data":{"authorization" : "a\"b\\c-eyJ"}}""")]
    [InlineData("""{"type":5001,"data":{"authorization":"eyJ-unterminated""")]
    [InlineData("""{"authorization":12345eyJ,"x":1}""")]
    public void No_socket_token_reaches_a_log_line(string json)
    {
        var line = SocketLogLine.Sent(EnumWebSocket.GAME_TexasPoker, 5001, json)!;
        Assert.DoesNotContain("eyJ", line);
        // The key must stay, so dropping the whole body would not pass.
        Assert.Contains("\"authorization\"", line);
    }
}
