namespace Holdem.UI;

/// <summary>The version gate's update dialog, shown through the confirm panel.</summary>
public static class VersionGateDialog
{
    /// <summary>
    /// A forced update has only the confirm button; an optional one adds cancel. Escape is off
    /// for both: a forced update must not be slipped past, and an optional one closed without a
    /// choice would leave the launch screen waiting for ever.
    /// </summary>
    public static void Show(Holdem.Core.UpgradeDecision d, Action confirm, Action? cancel)
    {
        var text = DialogTexts.Get(d.TextKey, d.TextArgs);
        ConfirmPanelControl.ShowConfirmPanel(text, "", confirm, cancel, "", "", onlySure: cancel == null, canEsc: false);
    }
}
