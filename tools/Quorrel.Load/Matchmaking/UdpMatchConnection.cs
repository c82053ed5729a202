using System.Net;
using Quorrel.Load.Udp;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Load.Matchmaking;

/// <summary>
/// A matchmaking player's room-service connection over reliable UDP: a load client served by the shared worker
/// threads, which also send its timed events (so they leave the moment they are due).
/// </summary>
internal sealed class UdpMatchConnection : MatchConnection
{
    private UdpMatchConnection(UdpLoadClient client) => Client = client;

    public UdpLoadClient Client { get; }

    public static async Task<MatchConnection> ConnectAsync(IPEndPoint node, int player, IPAddress bindAddress, UdpLoadWorkers workers, Listener listener)
    {
        UdpMatchConnection? connection = null;
        var client = new UdpLoadClient(player, (_, envelope) => listener.Notified(connection!, envelope), bindAddress);
        connection = new UdpMatchConnection(client);
        client.Lost += _ => listener.Lost(connection);
        workers.Add(client);
        await client.ConnectAsync(node);
        return connection;
    }

    public override Task<RealtimeEnvelope> AskAsync(long id, byte[] envelope) => Client.AskAsync(id, envelope);

    public override ValueTask<bool> SendAsync(byte[] envelope)
    {
        Client.Send(envelope);
        return ValueTask.FromResult(!Client.Disconnected);
    }

    public override Task CloseAsync()
    {
        Client.Retire();
        return Task.CompletedTask;
    }
}
