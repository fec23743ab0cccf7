/*
 * Wraps one client WebSocket so that a test can exchange whole JSON messages with the hall.
 * Connect opens the socket, Send writes one text frame, Receive joins fragments into the next
 * message, and ReceiveType reads on until the wanted type turns up. Each network operation gets
 * its own five-second limit.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace DevServer.Tests.Hall;

/// <summary>A hall socket as a test drives it: send a frame, wait for the next one (of a type).</summary>
internal sealed class HallClient(ClientWebSocket ws) : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);

    public ClientWebSocket Socket { get; } = ws;

    public static async Task<HallClient> Connect(string url)
    {
        var ws = new ClientWebSocket();
        using var cts = new CancellationTokenSource(Wait);
        await ws.ConnectAsync(new Uri(url), cts.Token);
        return new HallClient(ws);
    }

    public async Task Send(JsonObject msg)
    {
        using var cts = new CancellationTokenSource(Wait);
        await Socket.SendAsync(Encoding.UTF8.GetBytes(msg.ToJsonString()), WebSocketMessageType.Text, true, cts.Token);
    }

    /// <summary>The next text message, or null when the server closed the socket.</summary>
    public async Task<JsonObject?> Receive()
    {
        using var cts = new CancellationTokenSource(Wait);
        var buffer = new byte[16384];
        using var ms = new MemoryStream();
        // Fragments are gathered until EndOfMessage, because parsing a partial one would cut the
        // JSON.
        while (true)
        {
            var r = await Socket.ReceiveAsync(buffer, cts.Token);
            if (r.MessageType == WebSocketMessageType.Close) return null;
            ms.Write(buffer, 0, r.Count);
            if (r.EndOfMessage) return (JsonObject)JsonNode.Parse(ms.ToArray())!;
        }
    }

    public async Task<JsonObject> ReceiveType(int type)
    {
        // Messages of other types are dropped for good, so a test must ask for types in the order
        // they arrive.
        while (true)
        {
            var m = await Receive() ?? throw new InvalidOperationException("socket closed");
            if ((int)m["type"]! == type) return m;
        }
    }

    public void Dispose() => Socket.Dispose();
}
