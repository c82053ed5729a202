using System.Collections.Concurrent;

namespace Quorrel.Client.Realtime;

/// <summary>
/// The room client's choice of transport, its UDP time limits, and what it learned: a server whose UDP port failed
/// (no answer, a silent link, a refused login) while its WebSocket then worked is reached over WebSocket from then on,
/// so a rejoin does not wait for that port again.
/// </summary>
internal sealed class RoomTransportChoice(RoomTransport transport)
{
    private readonly ConcurrentDictionary<string, byte> _udpSkipped = new(StringComparer.OrdinalIgnoreCase);

    public RoomTransport Transport => transport;

    /// <summary>How long an automatic choice waits for the service's answer to the login over a new UDP link.</summary>
    public TimeSpan UdpAnswerTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Silence after which a UDP link counts as lost; it pings three times as often.</summary>
    public TimeSpan UdpDisconnectTimeout { get; set; } = TimeSpan.FromSeconds(6);

    public bool TriesUdp(Uri server) =>
        transport == RoomTransport.Udp
        || (transport == RoomTransport.Automatic && server.Scheme == Uri.UriSchemeHttp && !_udpSkipped.ContainsKey(server.Authority));

    public void SkipUdp(Uri server) => _udpSkipped.TryAdd(server.Authority, 0);
}
