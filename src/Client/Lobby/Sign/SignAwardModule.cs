namespace Holdem.Lobby;

/// <summary>The award popup's model: the day just signed.</summary>
public sealed class SignAwardModule
{
    public SignConfig? data;
}
