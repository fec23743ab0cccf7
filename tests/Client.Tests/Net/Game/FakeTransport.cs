using Holdem.Net;

namespace Client.Tests.Net.Game;

/// <summary>A game socket connection driven by the test: it records what the client sends.</summary>
public sealed class FakeTransport : IGameSocketTransport
{
    public static readonly List<FakeTransport> Made = new();
    public static bool FailConnects;

    public FakeTransport() => Made.Add(this);

    public event Action? OnOpen;
    public event Action<string>? OnMessage;
    public event Action<string>? OnError;
    public event Action<int, string>? OnClose;

    public bool IsOpen { get; private set; }
    public bool Closed { get; private set; }
    public string? Url { get; private set; }
    public List<string> Sent { get; } = new();

    public void Connect(string url)
    {
        Url = url;
        if (FailConnects) { OnError?.Invoke("connect failed"); OnClose?.Invoke(1006, ""); return; }
        IsOpen = true;
        OnOpen?.Invoke();
    }

    /// <summary>Whether heartbeats are answered, as the server does; off, the line hangs.</summary>
    public bool AnswerHeartbeats { get; set; } = true;

    public bool SendText(string text)
    {
        if (!IsOpen) return false;
        Sent.Add(text);
        if (AnswerHeartbeats && text.Contains("\"type\":5003")) Receive("{\"type\":5003,\"time\":0,\"data\":null}");
        return true;
    }

    /// <summary>The close this client asked for completes.</summary>
    public void FinishClose() => OnClose?.Invoke(1000, "");

    public void Close()
    {
        if (Closed) return;
        Closed = true;
        IsOpen = false;
    }

    public void Receive(string text) => OnMessage?.Invoke(text);

    /// <summary>The server closes with a code.</summary>
    public void ServerClose(int code) { IsOpen = false; Closed = true; OnClose?.Invoke(code, ""); }

    /// <summary>The line drops: an error while open, then the close 1006.</summary>
    public void Drop() { OnError?.Invoke("connection reset"); IsOpen = false; Closed = true; OnClose?.Invoke(1006, ""); }

    public IEnumerable<int> SentTypes() => Sent.Select(s => System.Text.Json.JsonDocument.Parse(s).RootElement.GetProperty("type").GetInt32());
}
