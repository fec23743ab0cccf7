namespace Holdem.Net;

/// <summary>
/// The check of a received game frame by its message type: the frame is read as the record its type
/// names, and that record's own check (<see cref="IWireChecked"/>) decides. Types without a record of
/// their own pass.
/// </summary>
public static class GameFrameCheck
{
    private delegate string? Checker(string text, out IReadOnlyList<string> notes);

    private static readonly Dictionary<int, Checker> ByType = new()
    {
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_CFG] = Of<SC_GAME_CFG>,
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_INFO] = Of<SC_GameInfo>,
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_START_COUNT] = Of<SC_GameStartCount>,
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_GAME_START] = Of<SC_GAME_GAME_START>,
        [(int)EnumNetmessGameID_TexasPoker.SC_PLAYER_SMALL_BLIND] = Of<SC_PLAYER_SMALL_BLIND>,
        [(int)EnumNetmessGameID_TexasPoker.SC_PLAYER_BIG_BLIND] = Of<SC_PLAYER_SMALL_BLIND>,
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_DEAL_SELF] = Of<SC_GAME_DEAL_SELF>,
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_DEAL_OTHER] = Of<SC_GAME_DEAL_OTHER>,
        [(int)EnumNetmessGameID_TexasPoker.SC_PLAYER_LOOP_DATA] = Of<SC_PLAYER_LOOP>,
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_HANDLE_PLAYER] = Of<SC_GAME_HANDLE_PLAYER>,
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_OPERATION] = Of<SC_GAME_OPERATION>,
        [(int)EnumNetmessGameID_TexasPoker.SC_CARD_FLOP] = Of<SC_CARD_FLOP>,
        [(int)EnumNetmessGameID_TexasPoker.SC_CARD_TURN] = Of<SC_CARD_FLOP>,
        [(int)EnumNetmessGameID_TexasPoker.SC_CARD_RIVER] = Of<SC_CARD_FLOP>,
        [(int)EnumNetmessGameID_TexasPoker.SC_DESK_CARD_TYPE] = Of<SC_DESK_CARD_TYPE>,
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_RESULT] = Of<SC_GAME_RESULT>,
        [(int)EnumNetmessGameID_TexasPoker.SC_USER_STATUS] = Of<SC_USER_STATUS>,
        [(int)EnumNetmessGameID_TexasPoker.SC_GAME_USER_QUIT] = Of<SC_GAME_USER_QUIT>,
        [(int)EnumNetmessGameID_TexasPoker.SC_B_WOMAN_FEE] = Of<SC_B_WOMAN_FEE>,
        [(int)EnumNetmessGameID_TexasPoker.SC_PLAYER_LEGAL] = Of<SC_PLAYER_LEGAL>,
    };

    private static string? Of<T>(string text, out IReadOnlyList<string> notes) where T : class
    {
        GameJson.Parse<T>(text, out var error, out notes, out bool refused);
        return refused ? error : null;
    }

    /// <summary>Why the frame is refused (its record reads but holds values no table can), or null when
    /// it is accepted; <paramref name="notes"/> tells what the record drops. A frame that does not read
    /// as its record at all passes: its handler reports it.</summary>
    public static string? Refusal(int type, string text, out IReadOnlyList<string> notes)
    {
        notes = Array.Empty<string>();
        // The two sockets share the message bus: a hall type here would reach the hall's listeners.
        if (!MessageKinds.IsGame(type)) return $"type {type} is not a game message";
        return ByType.TryGetValue(type, out var check) ? check(text, out notes) : null;
    }
}
