using System.Net;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using LiteNetLib;
using LiteNetLib.Layers;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// A bare connection to the room service's UDP port, for sending what no well-behaved client would and reading the
/// raw answers and the close status and reason of the disconnect.
/// </summary>
public sealed class RawUdpClient : ILiteNetEventListener, IAsyncDisposable
{
    private readonly LiteNetManager _net;
    private readonly Deafness _deafness = new();
    private readonly Channel<JsonElement> _received = Channel.CreateUnbounded<JsonElement>();
    private readonly TaskCompletionSource<DisconnectInfo> _disconnected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<LiteNetPeer> _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private (int Status, string Reason)? _close;

    private RawUdpClient()
    {
        _net = new LiteNetManager(this, _deafness) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false, MaxConnectAttempts = 4 };
        _net.Start();
    }

    public LiteNetPeer Peer { get; private set; } = null!;

    /// <summary>Connects with <paramref name="key"/>; throws when the server refuses or does not answer.</summary>
    public static async Task<RawUdpClient> ConnectAsync(TestServer server, string key = UdpFraming.ConnectionKey)
    {
        var client = new RawUdpClient();
        client._net.Connect(new IPEndPoint(IPAddress.Loopback, server.BaseAddress.Port), key);
        var ended = client._disconnected.Task.ContinueWith(t => t.Result.Reason, TaskScheduler.Default);
        var first = await Task.WhenAny(client._connected.Task, ended).WaitAsync(TimeSpan.FromSeconds(30));
        if (first != client._connected.Task)
            throw new InvalidOperationException("The server did not accept the connection: " + await ended);
        client.Peer = await client._connected.Task;
        return client;
    }

    public async Task AuthenticateAsync(TestPlayer player)
    {
        await SendAsync(JsonSerializer.Serialize(new { id = 1, type = "authenticate", payload = new { appId = player.Settings.AppId, gameVersion = player.Settings.GameVersion, userId = player.Id, token = player.Token } }));
        Assert.Equal("authenticate", (await ReceiveAsync()).GetProperty("type").GetString());
    }

    public Task SendAsync(string text, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => SendAsync(Encoding.UTF8.GetBytes(text), method);

    public Task SendAsync(byte[] bytes, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        Peer.Send(bytes, method);
        _net.TriggerUpdate();
        return Task.CompletedTask;
    }

    /// <summary>From now on every datagram from the server is dropped as it arrives: nothing is read or acknowledged.</summary>
    public void StopReading() => _deafness.Deaf = true;

    /// <summary>The next message as JSON, or default once the server disconnected.</summary>
    public async Task<JsonElement> ReceiveAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        return await _received.Reader.WaitToReadAsync(timeout.Token) && _received.Reader.TryRead(out var message) ? message : default;
    }

    /// <summary>Reads until the server disconnects; the close status and reason it sent.</summary>
    public async Task<(int Status, string Reason)?> ReceiveCloseAsync()
    {
        while ((await ReceiveAsync()).ValueKind != JsonValueKind.Undefined)
        {
        }
        await _disconnected.Task.WaitAsync(TimeSpan.FromSeconds(30));
        return _close;
    }

    public void OnPeerConnected(LiteNetPeer peer) => _connected.TrySetResult(peer);

    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        var data = disconnectInfo.AdditionalData;
        _close = data.AvailableBytes > 0 ? UdpFraming.DecodeClose(data.RawData.AsSpan(data.Position, data.AvailableBytes)) : null;
        _disconnected.TrySetResult(disconnectInfo);
        _received.Writer.TryComplete();
    }

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
        _received.Writer.TryWrite(JsonDocument.Parse(reader.RawData.AsMemory(reader.Position, reader.AvailableBytes)).RootElement.Clone());

    public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    private sealed class Deafness() : PacketLayerBase(0)
    {
        public volatile bool Deaf;

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
            if (Deaf)
                length = 0;
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
        }
    }

    public ValueTask DisposeAsync()
    {
        _net.Stop(sendDisconnectMessages: true);
        return ValueTask.CompletedTask;
    }
}
