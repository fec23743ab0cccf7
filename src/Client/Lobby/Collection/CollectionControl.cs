using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>
/// The collection cards: one card per hand category, the first hand of each category that the
/// server pushes. Holds the last configuration reply and the ten tiles built from it.
/// </summary>
public sealed partial class CollectionControl : Singleton<CollectionControl>
{
}
