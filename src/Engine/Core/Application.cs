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

    private static NetworkReachability? _reachability;

    /// <summary>
    /// Whether the server's network can be reached, from the system (<see cref="NetworkState"/>);
    /// a value set here (a host or a test) stands instead until <see cref="ResetReachability"/>.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get => _reachability ?? NetworkState.Current;
        set => _reachability = value;
    }

    /// <summary>Back to the system's own answer.</summary>
    public static void ResetReachability()
    {
        _reachability = null;
        NetworkState.Reset();
    }

    /// <summary>The system language as a two-letter code ("en", "pt", "zh" ...).</summary>
    public static string systemLanguage { get; set; } = InstalledLanguage;

    private static string InstalledLanguage => System.Globalization.CultureInfo.InstalledUICulture.TwoLetterISOLanguageName;

    /// <summary>The facts as a fresh run starts with them: focused, not running in the background, the system's language and network state.</summary>
    public static void ResetFacts()
    {
        isFocused = true;
        runInBackground = false;
        systemLanguage = InstalledLanguage;
        ResetReachability();
    }

    /// <summary>Asks the host to end the run after the current frame.</summary>
    public static void Quit() => Host.Current?.RequestQuit();

    public static event Action? quitting;
    internal static void RaiseQuitting()
    {
        try { quitting?.Invoke(); } catch (Exception e) { Debug.LogException(e, "Application.quitting"); }
    }
}
