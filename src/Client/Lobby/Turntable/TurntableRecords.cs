using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The <c>data</c> of the "turn/config" reply: the ten sectors in wheel order and the spins left.</summary>
public sealed class SC_TurntableMsg
{
    public List<TurntableAwardItem>? config { get; set; } = new();
    public TurntableConsume? info { get; set; }
}

/// <summary>One sector: its id (what a spin's <c>hit</c> names) and its prize (the first line is shown).</summary>
public sealed class TurntableAwardItem
{
    public int id { get; set; }
    public List<CurrencyItem>? reward { get; set; }
}

/// <summary>Free spins left and the price of the next paid spin (the first line is shown; may be absent).</summary>
public sealed class TurntableConsume
{
    public int free_time { get; set; }
    public List<CurrencyItem>? next_consume { get; set; }
}

/// <summary>The <c>data</c> of the "turn/begin" and "card/begin" replies.</summary>
public sealed class SC_TurntableGetAward
{
    public int hit { get; set; }
    public List<CurrencyItem>? reward { get; set; }
    public TurntableConsume? info { get; set; }
}
