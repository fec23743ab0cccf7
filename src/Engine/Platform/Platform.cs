using System.Diagnostics;

namespace Engine;

/// <summary>Calls into the desktop around the app.</summary>
public static class Platform
{
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto" };

    /// <summary>When set, URLs that pass the checks go here instead of the system browser (tests record them).</summary>
    public static Action<string>? UrlLauncher { get; set; }

    /// <summary>
    /// Opens an http, https or mailto address with the desktop's opener (xdg-open, open or explorer),
    /// passing it as one argument, never through a shell. Anything else is refused with a log line.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!TryCheckUrl(url, out var safe, out var why))
        {
            Debug.LogWarning($"OpenURL refused: {why}");
            return false;
        }
        var launcher = UrlLauncher;
        if (launcher != null)
        {
            try { launcher(safe); return true; }
            catch (Exception e) { Debug.LogException(e, "OpenURL"); return false; }
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo { FileName = opener, UseShellExecute = false };
            psi.ArgumentList.Add(safe);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"OpenURL: could not start {opener}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Opens an address as <see cref="OpenURL(string?)"/> does and tells on the frame thread whether
    /// the desktop had a program for it: false when the address is refused, the opener cannot start,
    /// or it ends with a failure (xdg-open's "no program for this kind of address"). An opener that
    /// is still running after <paramref name="waitSeconds"/> counts as answered.
    /// </summary>
    public static void OpenURL(string? url, Action<bool> answered, double waitSeconds = 10)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (!TryCheckUrl(url, out var safe, out var why))
        {
            Debug.LogWarning($"OpenURL refused: {why}");
            answered(false);
            return;
        }
        var launcher = UrlLauncher;
        if (launcher != null)
        {
            bool ok;
            try { launcher(safe); ok = true; }
            catch (Exception e) { Debug.LogWarning($"OpenURL: {e.Message}"); ok = false; }
            answered(ok);
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Process? p;
        try
        {
            var psi = new ProcessStartInfo { FileName = opener, UseShellExecute = false };
            psi.ArgumentList.Add(safe);
            p = Process.Start(psi);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"OpenURL: could not start {opener}: {e.Message}");
            p = null;
        }
        if (p == null)
        {
            answered(false);
            return;
        }
        // explorer answers 1 even when it opened the address; only the others' codes say something.
        bool codeTells = !OperatingSystem.IsWindows();
        _ = Task.Run(async () =>
        {
            bool ok = true;
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(waitSeconds));
                await p.WaitForExitAsync(cts.Token).ConfigureAwait(false);
                ok = !codeTells || p.ExitCode == 0;
            }
            catch (OperationCanceledException) { }
            catch (Exception e) { Debug.LogWarning($"OpenURL: {e.Message}"); }
            finally { p.Dispose(); }
            MainThread.Post(() => answered(ok));
        });
    }

    /// <summary>When set, folders that pass the checks go here instead of the desktop's file manager (tests record them).</summary>
    public static Action<string>? FolderLauncher { get; set; }

    /// <summary>
    /// Shows an existing local folder in the desktop's file manager (the same opener, the path as
    /// one argument, never through a shell): the desktop's nearest thing to an app's settings page.
    /// </summary>
    public static bool OpenFolder(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathRooted(path) || !Directory.Exists(path) || path.Any(char.IsControl))
        {
            Debug.LogWarning($"OpenFolder refused: '{path}' is not an existing folder");
            return false;
        }
        var full = Path.GetFullPath(path);
        var launcher = FolderLauncher;
        if (launcher != null)
        {
            try { launcher(full); return true; }
            catch (Exception e) { Debug.LogException(e, "OpenFolder"); return false; }
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo { FileName = opener, UseShellExecute = false };
            psi.ArgumentList.Add(full);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"OpenFolder: could not start {opener}: {e.Message}");
            return false;
        }
    }

    /// <summary>Checks an address and gives it back in its normalised form.</summary>
    public static bool TryCheckUrl(string? url, out string normalized, out string reason)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        var trimmed = url.Trim();
        foreach (var ch in trimmed)
            if (char.IsControl(ch)) { reason = "control characters in the address"; return false; }
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        var scheme = uri.Scheme.ToLowerInvariant();
        if (Array.IndexOf(AllowedSchemes, scheme) < 0) { reason = $"scheme '{scheme}' is not allowed"; return false; }
        if (scheme != "mailto" && string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        normalized = uri.AbsoluteUri;
        reason = "";
        return true;
    }
}
