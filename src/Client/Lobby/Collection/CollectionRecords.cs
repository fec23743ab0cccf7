using Holdem.Net;

namespace Holdem.Lobby;

/// <summary>The <c>data</c> of the "card/config" reply: the collection wheel's prizes and the cards held.</summary>
public sealed class SC_CollectionCard
{
    public List<TurntableAwardItem>? config { get; set; }
    public GotCardInfo? info { get; set; }
}

public sealed class GotCardInfo
{
    public List<GotCardItem>? get_cards { get; set; }
}

/// <summary>One collected hand category: its five cards and whether it is new.</summary>
public sealed class GotCardItem
{
    public int type { get; set; }
    public List<Hand>? cards { get; set; }
    public bool is_new { get; set; }
}
