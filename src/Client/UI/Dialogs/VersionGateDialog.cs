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

/// <summary>Language texts with {0}, {1} ... filled in, read straight from the language table.</summary>
internal static class DialogTexts
{
    public static string Get(string key, params object[] args)
    {
        var t = Holdem.Core.LanguageMgr.Instance.GetText(key) ?? "";
        if (args.Length == 0) return t;
        try { return string.Format(System.Globalization.CultureInfo.CurrentCulture, t, args); }
        catch (FormatException) { return t; }
    }
}
