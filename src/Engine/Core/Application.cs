namespace Engine;

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>Application facts and switches that the client reads.</summary>
public static class Application
{
    public static string productName { get; set; } = "Holdem";
    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "com.holdem.desktop";
    public static bool runInBackground { get; set; }
    public static bool isPlaying => Host.Current != null;
    public static bool isFocused { get; internal set; } = true;

    /// <summary>Set by the host; none means the player has no network.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The system language as a two-letter code ("en", "pt", "zh" ...).</summary>
    public static string systemLanguage { get; set; } =
        System.Globalization.CultureInfo.InstalledUICulture.TwoLetterISOLanguageName;

    /// <summary>Asks the host to end the run after the current frame.</summary>
    public static void Quit() => Host.Current?.RequestQuit();

    public static event Action? quitting;
    internal static void RaiseQuitting()
    {
        try { quitting?.Invoke(); } catch (Exception e) { Debug.LogException(e, "Application.quitting"); }
    }
}
