using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// The machine's network state as the system reports it: reachable when an interface that can
/// carry traffic to the server is up with an address (a route out for a remote server, the
/// loopback interface for one on this machine), and not reachable for a short while after a
/// connect failed because the network or host was unreachable. The interface list is read at
/// most once a second.
/// </summary>
public static class NetworkState
{
    /// <summary>How long a failed connect (network or host unreachable) counts as no network.</summary>
    public const double FailedConnectSeconds = 3;
    private const double ProbeCacheSeconds = 1;

    private static readonly object Gate = new();
    private static string? _probedHost;
    private static NetworkReachability _probed;
    private static long _probedAt = long.MinValue;
    private static long _failedAt = long.MinValue;

    /// <summary>The host the client talks to (its server root's host); null when none is known.</summary>
    public static Func<string?> TargetHost { get; set; } = () => null;

    /// <summary>Lists the interfaces; tests replace it.</summary>
    public static Func<IReadOnlyList<NetworkInterface>> Interfaces { get; set; } = () => NetworkInterface.GetAllNetworkInterfaces();

    public static void Reset()
    {
        lock (Gate)
        {
            TargetHost = () => null;
            Interfaces = () => NetworkInterface.GetAllNetworkInterfaces();
            _probedHost = null;
            _probedAt = long.MinValue;
            _failedAt = long.MinValue;
        }
    }

    /// <summary>The reachability towards <see cref="TargetHost"/> now.</summary>
    public static NetworkReachability Current
    {
        get
        {
            string? host;
            try { host = TargetHost(); } catch (Exception) { host = null; }
            long now = Environment.TickCount64;
            lock (Gate)
            {
                if (_failedAt != long.MinValue && now - _failedAt < FailedConnectSeconds * 1000) return NetworkReachability.NotReachable;
                if (_probedAt != long.MinValue && now - _probedAt < ProbeCacheSeconds * 1000 && _probedHost == host) return _probed;
            }
            var r = Probe(host);
            lock (Gate)
            {
                _probed = r;
                _probedHost = host;
                _probedAt = now;
            }
            return r;
        }
    }

    /// <summary>A connect that failed; only a network or host that cannot be reached counts.</summary>
    public static void NoteConnectFailure(SocketError error)
    {
        if (error is not (SocketError.NetworkUnreachable or SocketError.HostUnreachable or SocketError.NetworkDown)) return;
        lock (Gate) _failedAt = Environment.TickCount64;
    }

    /// <summary>A request got an answer: the network is there.</summary>
    public static void NoteConnectSuccess()
    {
        lock (Gate) _failedAt = long.MinValue;
    }

    /// <summary>Reads the interfaces: a loopback host needs the loopback interface; any other host
    /// (or none) an interface that is up, is not loopback and has an address beyond link-local.</summary>
    public static NetworkReachability Probe(string? host)
    {
        IReadOnlyList<NetworkInterface> all;
        try { all = Interfaces(); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // A system that does not list its interfaces is not taken for one without network.
            Debug.LogWarning("network state unknown: " + e.Message);
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        bool loopbackTarget = IsLoopback(host);
        var best = NetworkReachability.NotReachable;
        foreach (var nic in all)
        {
            try
            {
                var kind = nic.NetworkInterfaceType;
                if (kind == NetworkInterfaceType.Loopback)
                {
                    // Linux reports the loopback interface as "unknown" rather than "up".
                    if (loopbackTarget && nic.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                    continue;
                }
                if (loopbackTarget || nic.OperationalStatus != OperationalStatus.Up || !HasRoutableAddress(nic)) continue;
                if (kind is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                {
                    if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrierDataNetwork;
                }
                else best = NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException)
            {
                // one interface that cannot be read does not decide
            }
        }
        return best;
    }

    private static bool HasRoutableAddress(NetworkInterface nic)
    {
        foreach (var a in nic.GetIPProperties().UnicastAddresses)
        {
            var ip = a.Address;
            if (IPAddress.IsLoopback(ip)) continue;
            if (ip.AddressFamily == AddressFamily.InterNetworkV6 && (ip.IsIPv6LinkLocal || ip.IsIPv6Multicast)) continue;
            if (ip.AddressFamily == AddressFamily.InterNetwork && ip.GetAddressBytes() is [169, 254, ..]) continue;
            return true;
        }
        return false;
    }

    private static bool IsLoopback(string? host)
    {
        if (string.IsNullOrEmpty(host)) return false;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
