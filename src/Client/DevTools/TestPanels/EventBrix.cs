namespace Holdem.DevTools;

/// <summary>The payload of the test event <see cref="Holdem.Core.E_GAME_EVENT.Test_OfBrix"/>.</summary>
public sealed class EventBrix
{
    public string name = "";
    public int age;
}
