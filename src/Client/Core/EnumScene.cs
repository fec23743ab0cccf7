/*
 * Names the root scenes with explicit numbers, so reordering members keeps their values.
 */
namespace Holdem.Core;

/// <summary>The root scenes.</summary>
public enum EnumScene
{
    NONE = 0,
    LAUNCH = 1,
    LOADING = 2,
    HALL = 3,
    GAME_TexasPoker = 4,
    GAME_RUMMY1 = 5,
}
