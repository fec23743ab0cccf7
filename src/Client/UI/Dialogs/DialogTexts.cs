namespace Holdem.UI;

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
