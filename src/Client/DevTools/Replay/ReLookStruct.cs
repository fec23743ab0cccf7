namespace Holdem.DevTools;

/// <summary>One recorded hand: its name (the preference-store key, "&lt;user id&gt;_&lt;seed&gt;") and the frame texts as they came, in arrival order.</summary>
public sealed class ReLookStruct
{
    public string Seed = "";
    public List<string> Record = new();
}
