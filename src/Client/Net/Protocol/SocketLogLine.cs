using System.Globalization;
using System.Text.RegularExpressions;

namespace Holdem.Net;

/// <summary>
/// The texts of the log lines for socket messages. Heartbeats give null (they are never logged), and the
/// value of every <c>authorization</c> member is left out, so no socket token reaches a log.
/// </summary>
public static partial class SocketLogLine
{
    public const string NetMessCSHead = "█<<<<<";
    public const string NetMessSCHead = "█>>>>>";
    public const string NetMessSplit = "______";
    public const string Hidden = "\"***\"";
    /// <summary>Characters of a bad frame quoted in its log line.</summary>
    public const int ExcerptLength = 160;
    /// <summary>Characters of a received frame written in its log line; the rest is counted, not written.</summary>
    public const int MaxLoggedFrame = 4096;

    /// <summary>A message sent on <paramref name="socket"/>, or null for a heartbeat.</summary>
    public static string? Sent(EnumWebSocket socket, int type, string json)
    {
        if (IsHeartBeat(socket, type)) return null;
        var where = socket == EnumWebSocket.HALL ? " hall" : " game";
        return NetMessCSHead + where + NetMessSplit + "cs_" + NetMessageNames.Of(socket, type) + "=>" + Redact(json);
    }

    /// <summary>A message received on the game socket at <paramref name="gameTime"/> seconds, or null for a heartbeat.</summary>
    public static string? ReceivedGame(double gameTime, int type, string text)
    {
        if (IsHeartBeat(EnumWebSocket.GAME_TexasPoker, type)) return null;
        return gameTime.ToString("0.00", CultureInfo.InvariantCulture) + "==" + NetMessSCHead + "game" + NetMessSplit
               + "sc_" + NetMessageNames.Of(EnumWebSocket.GAME_TexasPoker, type) + "=>" + Excerpt(text, MaxLoggedFrame);
    }

    /// <summary>The start of a frame for a log line (at most <paramref name="max"/> characters, the length
    /// of a cut frame added), with the value of every <c>authorization</c> member hidden.</summary>
    public static string Excerpt(string? text, int max = ExcerptLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Hide tokens in a generous head of the frame first, so a cut cannot leave half a token visible.
        var head = Redact(text.Length > 2 * max + 64 ? text[..(2 * max + 64)] : text);
        if (head.Length <= max && text.Length <= 2 * max + 64) return head;
        int n = Math.Min(max, head.Length);
        if (n > 0 && char.IsHighSurrogate(head[n - 1])) n--;
        return string.Concat(head.AsSpan(0, n), "…(", text.Length.ToString(CultureInfo.InvariantCulture), " chars)");
    }

    /// <summary>The text with the value of every <c>authorization</c> member replaced; works on malformed text too.</summary>
    public static string Redact(string? text) =>
        string.IsNullOrEmpty(text) ? text ?? "" : AuthorizationValue().Replace(text, m => m.Groups[1].Value + Hidden);

    private static bool IsHeartBeat(EnumWebSocket socket, int type) =>
        socket == EnumWebSocket.HALL ? type == (int)EnumNetmessID.HEART_BEAT : type == (int)EnumNetmessGameID_TexasPoker.CS_GAME_HEART_BEAT;

    [GeneratedRegex("(\"authorization\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]\\s]+)")]
    private static partial Regex AuthorizationValue();
}
