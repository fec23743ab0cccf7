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
               + "sc_" + NetMessageNames.Of(EnumWebSocket.GAME_TexasPoker, type) + "=>" + Redact(text);
    }

    /// <summary>The text with the value of every <c>authorization</c> member replaced; works on malformed text too.</summary>
    public static string Redact(string? text) =>
        string.IsNullOrEmpty(text) ? text ?? "" : AuthorizationValue().Replace(text, m => m.Groups[1].Value + Hidden);

    private static bool IsHeartBeat(EnumWebSocket socket, int type) =>
        socket == EnumWebSocket.HALL ? type == (int)EnumNetmessID.HEART_BEAT : type == (int)EnumNetmessGameID_TexasPoker.CS_GAME_HEART_BEAT;

    [GeneratedRegex("(\"authorization\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]\\s]+)")]
    private static partial Regex AuthorizationValue();
}
