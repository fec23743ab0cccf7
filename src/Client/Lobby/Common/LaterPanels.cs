using Engine;
using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>
/// Buttons whose panels are not part of this client yet (the shop, the mail, the wheel ...): a
/// press does nothing and says so once per kind in the log, never an exception or a dead screen.
/// The panels that arrive later take their place in the handler that calls this.
/// </summary>
public static class LaterPanels
{
    private static readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    static LaterPanels() => ClientStatics.RegisterReset(() => Logged.Clear());

    public static void Open(string panel)
    {
        if (Logged.Add(panel)) Debug.Log($"hall: the {panel} panel is not part of this client yet; the button does nothing");
    }

    /// <summary>Whether a panel was asked for (tests).</summary>
    public static bool WasAsked(string panel) => Logged.Contains(panel);
}
