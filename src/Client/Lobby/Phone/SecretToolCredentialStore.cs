/*
 * Keeps phone passwords in the desktop's secret service by running secret-tool once per operation.
 * TryCreate probes the service and yields null where it cannot be used; GetPassword and
 * SetPassword build the arguments for Run and judge its exit code. An entry is found by its
 * service and account attributes, so lookup, store and clear have to name the same pair.
 */
using System.Diagnostics;
using Engine;
using Debug = Engine.Debug;
using Holdem.Core;

namespace Holdem.Lobby;

/// <summary>
/// The remembered phone passwords in the desktop's secret service, through its command-line
/// client (secret-tool): the password goes on standard input, never on a command line.
/// </summary>
public sealed class SecretToolCredentialStore : ICredentialStore
{
    /// <summary>
    /// Part of the key of each stored entry: with another value, passwords saved earlier are no
    /// longer found.
    /// </summary>
    public const string Service = "holdem-phone-login";
    /// <summary>
    /// Run blocks its caller while it waits, so this also bounds how long that wait can hold up the
    /// calling thread.
    /// </summary>
    private const int TimeoutMs = 3000;
    private readonly string _tool;

    public SecretToolCredentialStore(string tool) => _tool = tool;

    /// <summary>The store when a secret service answers on this desktop, else null.</summary>
    public static SecretToolCredentialStore? TryCreate()
    {
        if (OperatingSystem.IsWindows()) return null;
        // Without a session bus address the answer is null before any process is started.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return null;
        var tool = FindOnPath("secret-tool");
        if (tool == null) return null;
        var store = new SecretToolCredentialStore(tool);
        // A lookup of nothing answers 0 or 1 when the service runs; anything else (no service, a time-out) does not.
        var (code, _) = store.Run(null, "lookup", "service", Service, "probe", "1");
        return code is 0 or 1 ? store : null;
    }

    public string? GetPassword(string? phone)
    {
        var (code, output) = Run(null, "lookup", "service", Service, "account", phone ?? "");
        // Exit 0 with empty output counts as no password, so callers get either null or a
        // non-empty string.
        return code == 0 && output.Length > 0 ? output : null;
    }

    public void SetPassword(string? phone, string? password)
    {
        // A null or empty password removes the entry instead of storing a blank one.
        var (code, _) = string.IsNullOrEmpty(password)
            ? Run(null, "clear", "service", Service, "account", phone ?? "")
            : Run(password, "store", "--label=Hold'em phone login", "service", Service, "account", phone ?? "");
        if (code is not (0 or 1)) Debug.LogWarning("the secret service did not take the remembered password (exit " + code + ")");
    }

    private (int code, string output) Run(string? input, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(_tool)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // ArgumentList keeps each item one argument, so the label with its spaces and
            // apostrophe needs no quoting.
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return (-1, "");
            if (input != null) p.StandardInput.Write(input);
            // Closing marks the end of the input; a child that reads to the end would otherwise
            // wait until the time-out.
            p.StandardInput.Close();
            // Reading starts before the wait, since a child that fills the output pipe could not
            // exit while nobody drains it.
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(TimeoutMs))
            {
                // The process may end between the time-out and Kill, which then throws; the result
                // is -2 either way.
                try { p.Kill(); } catch (InvalidOperationException) { }
                return (-2, "");
            }
            return (p.ExitCode, read.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // Reached, for example, when the tool cannot be started or its input pipe breaks; -1
            // lets callers treat it like any other failed exit code.
            Debug.LogWarning("the secret service could not be asked: " + e.Message);
            return (-1, "");
        }
    }

    private static string? FindOnPath(string name)
    {
        // Directories are tried in PATH order and the first hit wins; null makes TryCreate give
        // up.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
