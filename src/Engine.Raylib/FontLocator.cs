/*
 * Tries the sources for a font path in turn and returns the first that names an existing file. The
 * last resort is built from a constant folder and not checked, so the result is never null but may
 * name a missing file.
 */
using System.Diagnostics;

namespace Engine.RaylibHost;

/// <summary>Finds the DejaVu Sans files: an explicit path, the environment, fontconfig, then the usual folder.</summary>
public static class FontLocator
{
    public const string FallbackFolder = "/usr/share/fonts/truetype/dejavu/";

    public static string Find(bool bold, string? configured = null)
    {
        var env = Environment.GetEnvironmentVariable(bold ? "HOLDEM_FONT_BOLD" : "HOLDEM_FONT");
        foreach (var candidate in new[] { configured, env })
        {
            // An unset source is passed over silently; one that names a missing file is warned
            // about, and the search goes on.
            if (string.IsNullOrWhiteSpace(candidate)) continue;
            if (File.Exists(candidate)) return candidate;
            Debug.LogWarning($"font file not found: {candidate}");
        }
        // fc-match answers with its closest match, so without DejaVu installed this can be another
        // family's file.
        var fromFc = FontConfig(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
        if (fromFc != null) return fromFc;
        return Path.Combine(FallbackFolder, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
    }

    private static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Reading starts before the wait, so the three-second limit holds even if the output
            // stays open.
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(true); } catch { /* already gone */ }
                Debug.LogWarning("fc-match did not answer in time");
                return null;
            }
            var path = read.Result.Trim();
            // Empty output or a stale path becomes null, which sends Find to the fallback folder.
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
