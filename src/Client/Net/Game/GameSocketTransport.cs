using Engine;

namespace Holdem.Net;

/// <summary>
/// One connection of the game socket. Events are raised on the frame thread; a connection ends
/// with one close (a failed connect or a dropped line raises the error first, then the close).
/// </summary>
public interface IGameSocketTransport
{
    event Action? OnOpen;
    event Action<string>? OnMessage;
    event Action<string>? OnError;
    event Action<int, string>? OnClose;

    bool IsOpen { get; }

    void Connect(string url);

    bool SendText(string text);

    void Close();
}

/// <summary>The game socket over the engine's websocket client.</summary>
public sealed class EngineGameSocketTransport : IGameSocketTransport
{
    /// <summary>Seconds a connect may take before it fails.</summary>
    public static float ConnectTimeoutSeconds { get; set; } = 8f;

    private readonly WebSocketClient _client = new();

    public EngineGameSocketTransport()
    {
        _client.OnOpen += () => OnOpen?.Invoke();
        _client.OnMessage += t => OnMessage?.Invoke(t);
        _client.OnError += e => OnError?.Invoke(e);
        _client.OnClose += (c, r) => OnClose?.Invoke(c, r);
    }

    public event Action? OnOpen;
    public event Action<string>? OnMessage;
    public event Action<string>? OnError;
    public event Action<int, string>? OnClose;

    public bool IsOpen => _client.State == WebSocketClientState.Open;

    public void Connect(string url) => _client.Connect(url, ConnectTimeoutSeconds);

    public bool SendText(string text) => _client.SendText(text);

    public void Close() => _client.Close(1000, "");
}
