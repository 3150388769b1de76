/*
 * Checks how a list of network interfaces is reduced to one reachability value. The cases hand
 * made-up interface facts to Reachability.FromInterfaces, so their results do not depend on the
 * machine. Only the last test reads the real system.
 */
using System.Net;
using System.Net.NetworkInformation;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Tests.Platform;

public class ReachabilityTests
{
    private static NetworkInterfaceFacts Nic(NetworkInterfaceType type, OperationalStatus status,
        params string[] addresses) => new(type, status, addresses.Select(IPAddress.Parse).ToList());

    public static TheoryData<NetworkInterfaceFacts[], NetworkReachability> Cases() => new()
    {
        { [], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1")], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.1.5")], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "169.254.3.4", "fe80::1")], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Tunnel, OperationalStatus.Up, "10.8.0.2")], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.168.1.5")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Unknown, "2001:db8::5")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "10.20.30.40")], NetworkReachability.ReachableViaCarrierDataNetwork },
        {
            [Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "10.20.30.40"),
             Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.168.1.5")],
            NetworkReachability.ReachableViaLocalAreaNetwork
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reachability_from_interfaces(NetworkInterfaceFacts[] interfaces, NetworkReachability expected) =>
        Assert.Equal(expected, Reachability.FromInterfaces(interfaces));

    [Fact]
    public void The_numbers_are_those_callers_compare_with()
    {
        // Callers compare plain numbers, so reordering the enum's members would change their
        // meaning without a compile error.
        Assert.Equal(0, (int)NetworkReachability.NotReachable);
        Assert.Equal(1, (int)NetworkReachability.ReachableViaCarrierDataNetwork);
        Assert.Equal(2, (int)NetworkReachability.ReachableViaLocalAreaNetwork);
        // The answer varies by machine, so the check asks only for a declared member.
        Assert.True(Enum.IsDefined(Reachability.ReadFromSystem()));
    }
}
