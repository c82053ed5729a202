using System.Net;

namespace Quorrel.Server.Udp;

/// <summary>Where the room service's UDP socket listens: the address and port number of the server's first HTTP address.</summary>
internal static class UdpBinding
{
    /// <summary>
    /// The IPv4 address to bind, the IPv6 address (null when IPv6 is not listened on) and the port, from an address such as
    /// http://127.0.0.1:5080. The transport always has an IPv4 socket; it takes an IPv6 one where the HTTP server listens
    /// on IPv6 too: beside an IPv6 address, for localhost, a host name, * and +, but not for 0.0.0.0, which the HTTP
    /// server takes as IPv4 only. A second socket costs every datagram of the first: the transport's receiving thread
    /// then asks both sockets whether anything waits before each read.
    /// </summary>
    public static (IPAddress V4, IPAddress? V6, int Port) Of(string serverAddress)
    {
        var wildcard = serverAddress.Contains("://*") || serverAddress.Contains("://+");
        var uri = new Uri(wildcard ? serverAddress.Replace("*", "0.0.0.0").Replace("+", "0.0.0.0") : serverAddress);
        var host = uri.Host.Trim('[', ']');
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
            return (IPAddress.Loopback, IPAddress.IPv6Loopback, uri.Port);
        if (!IPAddress.TryParse(host, out var address) || address.Equals(IPAddress.IPv6Any) || (wildcard && address.Equals(IPAddress.Any)))
            return (IPAddress.Any, IPAddress.IPv6Any, uri.Port);
        if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
            return (address, null, uri.Port);
        return (IPAddress.IsLoopback(address) ? IPAddress.Loopback : IPAddress.Any, address, uri.Port);
    }
}
