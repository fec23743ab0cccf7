using System.Numerics;

namespace Holdem.Lobby;

/// <summary>The region picker's model: what to call on a choice and where the list opens.</summary>
public sealed class SelectRegionNumModule
{
    public Action<string>? callback;
    public Vector3 pos;
}
