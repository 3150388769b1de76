using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

/// <summary>How the device could reach the internet, as the operating system tells it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>What reachability needs to know of one network interface.</summary>
public readonly record struct NetworkInterfaceFacts(
    NetworkInterfaceType Type,
    OperationalStatus Status,
    IReadOnlyList<IPAddress> UnicastAddresses);

/// <summary>
/// The device's network reachability from its interfaces: reachable when an interface that is up (or of unknown
/// state) other than loopback or a tunnel has an address beyond loopback and link-local; over the carrier when
/// only mobile-broadband interfaces qualify, over the local network otherwise. This tells whether a route can
/// exist, not whether a server answers.
/// </summary>
public static class Reachability
{
    public static NetworkReachability FromInterfaces(IEnumerable<NetworkInterfaceFacts> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var nic in interfaces)
        {
            if (nic.Status is not (OperationalStatus.Up or OperationalStatus.Unknown))
                continue;
            if (nic.Type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                continue;
            if (!nic.UnicastAddresses.Any(IsRoutable))
                continue;
            if (nic.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
            {
                if (best == NetworkReachability.NotReachable)
                    best = NetworkReachability.ReachableViaCarrierDataNetwork;
            }
            else
            {
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return best;
    }

    /// <summary>Reads the interfaces now; a failure to list them is logged and counts as not reachable.</summary>
    public static NetworkReachability ReadFromSystem()
    {
        try
        {
            var facts = NetworkInterface.GetAllNetworkInterfaces().Select(nic => new NetworkInterfaceFacts(
                nic.NetworkInterfaceType,
                nic.OperationalStatus,
                nic.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToList()));
            return FromInterfaces(facts);
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning("Cannot list network interfaces: " + e.Message);
            return NetworkReachability.NotReachable;
        }
    }

    private static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
            return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return !address.IsIPv6LinkLocal && !address.IsIPv4MappedToIPv6;
        byte[] bytes = address.GetAddressBytes();
        return !(bytes[0] == 169 && bytes[1] == 254);
    }
}
