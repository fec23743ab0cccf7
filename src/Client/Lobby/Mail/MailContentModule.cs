namespace Holdem.Lobby;

/// <summary>The mail being read and the list row it was opened from.</summary>
public sealed class MailContentModule
{
    public SC_MessageItem? data;
    public MailItemNew? mailItem;
}
