/*
 * Checks that a request id joins the user id, read afresh at each call, to a rising counter, and
 * that message numbers become log names through a table chosen by socket. The first test owns its
 * source and can expect exact numbers; the second uses the static one, whose count may already
 * have moved, so it compares ids only with each other.
 */
using Holdem.Net;

namespace Client.Tests.Net;

public class RequestIdTests
{
    [Fact]
    public void Ids_name_the_user_and_count_up_from_one()
    {
        long user = 1234;
        // The lambda captures the variable itself, so assigning user later changes what the source
        // reads.
        var ids = new RequestIdSource(() => user);
        Assert.Equal("1234_requestID_client1", ids.Next());
        Assert.Equal("1234_requestID_client2", ids.Next());
        user = 5000000123;                       // a later login keeps counting
        Assert.Equal("5000000123_requestID_client3", ids.Next());
    }

    [Fact]
    public void The_shared_source_never_hands_out_an_id_twice()
    {
        var seen = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 2000, _ => seen.Add(RequestID.GetRequestID()));
        Assert.Equal(2000, seen.Distinct().Count());
        // The last 't' ends "client", so the slice keeps just the digits:
        // "1234_requestID_client12" gives 12.
        long last = seen.Max(s => long.Parse(s[(s.LastIndexOf('t') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        var next = RequestID.GetRequestID();
        Assert.True(long.Parse(next[(next.LastIndexOf('t') + 1)..], System.Globalization.CultureInfo.InvariantCulture) > last);
    }

    [Theory]
    [InlineData(EnumWebSocket.GAME_TexasPoker, 10009, "SC_GAME_HANDLE_PLAYER")]
    [InlineData(EnumWebSocket.GAME_TexasPoker, 21013, "21013")]
    [InlineData(EnumWebSocket.GAME_TexasPoker, 3, "3")]
    [InlineData(EnumWebSocket.HALL, 3, "HEART_BEAT")]
    [InlineData(EnumWebSocket.HALL, 10004, "VERIFY")]
    [InlineData(EnumWebSocket.HALL, 5001, "5001")]
    public void Log_names_come_from_the_socket_s_own_table(EnumWebSocket socket, int type, string expected)
        => Assert.Equal(expected, NetMessageNames.Of(socket, type));
}
