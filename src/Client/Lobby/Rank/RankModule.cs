namespace Holdem.Lobby;

/// <summary>The leaderboard panel's model: the boards themselves are the controller's <see cref="RankControl.rankInfo"/>.</summary>
public sealed class RankModule
{
}
