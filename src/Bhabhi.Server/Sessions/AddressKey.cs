using System.Net;
using System.Net.Sockets;

namespace Bhabhi.Server.Sessions;

/// <summary>
/// The address the per-address limits count by: an IPv4 address as it is (IPv4-mapped IPv6 ones
/// too), an IPv6 address by its /64 network, since one subscriber is given a whole /64.
/// </summary>
internal static class AddressKey
{
    public static IPAddress Of(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address;
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }
}
