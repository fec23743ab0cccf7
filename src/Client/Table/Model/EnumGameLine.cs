namespace Holdem.Table;

/// <summary>The table's hand phase. It only moves forward during a hand; only the new-hand reset
/// (<see cref="SceneTexasPokerModule.ResetGameLine"/>) lowers it, back to <see cref="NONE"/>.</summary>
public enum EnumGameLine
{
    NONE = 0,
    GAME_COUNT_DOWN = 1,
    GAME_INFO_GET = 2,
    GAME_SMALL_BLIND = 3,
    GAME_BIG_BLIND = 4,
    GAME_FLY_CARD_START = 5,
    GAME_FLY_CARD_COMPLETED = 6,
    GAME_FLY_DESK3CARD_START = 7,
    GAME_FLY_DESK3CARD_COMPLETED = 8,
    GAME_FLY_DESK4CARD_START = 9,
    GAME_FLY_DESK4CARD_COMPLETED = 10,
    GAME_FLY_DESK5CARD_START = 11,
    GAME_FLY_DESK5CARD_COMPLETED = 12,
    GAME_RESULT = 13,
}

/// <summary>One betting round's raised flag.</summary>
public sealed class RoundRaiseInfo
{
    /// <summary>The round, 1..4.</summary>
    public int gameRound { get; set; }
    public bool Raised { get; set; }
}

/// <summary>
/// What the table model needs from the rest of the client. The table controller supplies it when it
/// creates the model: the user id comes from the logged-in user state, the flight callback goes to the
/// table screen, the away exit is the menu's leave-the-table flow followed by a notice dialog, and
/// errors go to the log.
/// </summary>
public interface ITableModelHost
{
    /// <summary>The logged-in user's id (0 before the first login).</summary>
    long UserID { get; }

    /// <summary>A card flight has completed (game line 6, 8, 10 or 12): the table screen shows the turn
    /// prompt that was held back, or the current one again. <paramref name="turnId"/> is <c>Time10009</c>.</summary>
    void OnFlycardCompleted(long turnId);

    /// <summary>An away counter ran out: leave the table without asking (as the menu's
    /// <c>Go2HallWithConfirm(false, false)</c>), then show a notice with <paramref name="textKey"/>
    /// ("Text50131" for three forced folds, "Text50130" for sitting alone too long).</summary>
    void LeaveTableForAway(string textKey);

    void LogError(string message);
}
