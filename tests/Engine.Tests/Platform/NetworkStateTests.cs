/*
 * Tests how reachability follows from the network interfaces, the server's host name and the
 * outcome of connects. NetworkState and Application hold static state, so the constructor and
 * Dispose reset it around each test case. The theory feeds made-up interfaces to
 * NetworkState.Probe, while the fact uses the machine's own loopback and goes through failure,
 * success and a value set by hand.
 */
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Tests.PlatformTests;

public sealed class NetworkStateTests : IDisposable
{
    public NetworkStateTests() => Host.ResetAll();

    public void Dispose() => Host.ResetAll();

    /// <summary>
    /// Gives just the type and status that a case needs. GetIPProperties throws, so Probe has to
    /// reach its answer without address details.
    /// </summary>
    private sealed class Nic(NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;
        public override OperationalStatus OperationalStatus => status;
        public override string Name => type.ToString();
        public override IPInterfaceProperties GetIPProperties() => throw new NetworkInformationException();
    }

    [Theory]
    [InlineData("127.0.0.1", OperationalStatus.Unknown, NetworkReachability.ReachableViaLocalAreaNetwork)] // Linux reports lo so
    [InlineData("localhost", OperationalStatus.Up, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("127.0.0.1", OperationalStatus.Down, NetworkReachability.NotReachable)]
    [InlineData("game.example", OperationalStatus.Up, NetworkReachability.NotReachable)] // loopback carries nothing out
    [InlineData(null, OperationalStatus.Up, NetworkReachability.NotReachable)]
    public void Reachability_follows_the_interfaces_that_can_carry_traffic_to_the_server(string? host, OperationalStatus lo, NetworkReachability expected)
    {
        NetworkState.Interfaces = () => new NetworkInterface[] { new Nic(NetworkInterfaceType.Loopback, lo) };
        Assert.Equal(expected, NetworkState.Probe(host));
        NetworkState.Interfaces = () => Array.Empty<NetworkInterface>();
        Assert.Equal(NetworkReachability.NotReachable, NetworkState.Probe(host));
    }

    [Fact]
    public void A_connect_to_an_unreachable_network_counts_until_a_request_gets_through()
    {
        NetworkState.TargetHost = () => "127.0.0.1";
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability); // the real loopback
        NetworkState.NoteConnectFailure(SocketError.ConnectionRefused); // a server that is down is not a missing network
        Assert.NotEqual(NetworkReachability.NotReachable, Application.internetReachability);
        // Unlike the refused connection above, this error outweighs a working loopback until
        // NoteConnectSuccess is called.
        NetworkState.NoteConnectFailure(SocketError.NetworkUnreachable);
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        NetworkState.NoteConnectSuccess();
        Assert.NotEqual(NetworkReachability.NotReachable, Application.internetReachability);

        Application.internetReachability = NetworkReachability.NotReachable; // a host's or test's own value stands
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        // Drops the value set by hand, so that probing decides again. The target host is given
        // anew, so the last check does not depend on whether the reset kept it.
        Application.ResetReachability();
        NetworkState.TargetHost = () => "127.0.0.1";
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
    }
}
