using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>
/// Counts logins and logouts, so that a reply that arrives after the player logged out or logged
/// in again is recognised as stale and does not touch the state of the session it belonged to.
/// </summary>
public static class LoginGeneration
{
    public static int Current { get; private set; }

    static LoginGeneration() => ClientStatics.RegisterReset(() => Current = 0);

    /// <summary>A new login starts or the player logged out: replies of the older one are stale from now on.</summary>
    public static void Next() => Current++;

    /// <summary>Wraps a reply handler so that it runs only while the login it was sent under is current.</summary>
    public static Action<T> Guard<T>(Action<T> handler)
    {
        int at = Current;
        return v =>
        {
            if (at != Current)
            {
                Engine.Debug.Log("a reply of an earlier login arrived late and is dropped");
                return;
            }
            handler(v);
        };
    }
}
