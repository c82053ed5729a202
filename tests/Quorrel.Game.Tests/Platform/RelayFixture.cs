/*
 * Sets up several devices on one shared in-process room network and brings their services to a
 * state a test can start from. The constructor makes one device, one service and one list of
 * received events per index, so the same index reaches the matching entry in each list. All
 * devices go to a single host, whose frames move them forward. A test calls ConnectAll first and
 * SeatAll after it; both wait on the host and return the fixture, so the calls chain.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Platform;
using Quorrel.Game.Platform.InProcess;

namespace Quorrel.Game.Tests.Platform;

/// <summary>Devices connected to one in-process room network, each joining the lobby when it reaches the master server.</summary>
public sealed class RelayFixture
{
    public static readonly ServiceConnectSettings Settings = new("6f1d2c0e-8a4b-4c7e-9d35-2b7a61e0f4a9", "1.0", "eu");

    public RelayFixture(int deviceCount, InProcessRoomNetwork? network = null)
    {
        Network = network ?? new InProcessRoomNetwork();
        var devices = new List<Device>();
        for (var i = 0; i < deviceCount; i++)
        {
            var device = new Device(new DeviceOptions { Name = "device" + i });
            var service = new InProcessRoomService(Network, device);
            // A new list for each pass of the loop, captured by that service's handler, keeps the
            // events of different devices apart.
            var received = new List<(byte, RoomEventContent, int)>();
            // ConnectAll never asks for the lobby itself; without this handler its wait for
            // InLobby would have nothing to end it.
            service.ConnectedToMaster += service.JoinLobby;
            service.EventReceived += (code, content, sender) => received.Add((code, content, sender));
            devices.Add(device);
            Services.Add(service);
            Received.Add(received);
        }
        Host = new GameTestHost([.. devices]);
    }

    public InProcessRoomNetwork Network { get; }
    public List<InProcessRoomService> Services { get; } = [];
    public List<List<(byte Code, RoomEventContent Content, int Sender)>> Received { get; } = [];
    public GameTestHost Host { get; }

    public InProcessRoomService this[int i] => Services[i];

    public static string AccountId(int i) => "00000000000000A" + i;

    public static RoomOptions PublicRoom(string m, int maxPlayers) => new(maxPlayers, true, true,
        new Dictionary<string, object> { ["m"] = m, ["bt"] = "6;1.5", ["fp"] = 1 }, ["m", "v"]);

    public static Dictionary<string, object> Filter(string m) => new() { ["m"] = m };

    /// <summary>Connects every device and waits until each has joined the lobby.</summary>
    public RelayFixture ConnectAll(ServiceConnectSettings? settings = null)
    {
        for (var i = 0; i < Services.Count; i++)
            Services[i].Connect(settings ?? Settings, new ServiceAuthentication(AccountId(i), "token"));
        Host.RunUntil(() => Services.All(s => s.InLobby), 10, "every device in the lobby");
        return this;
    }

    /// <summary>Device 0 creates a public room and the others join it by random matchmaking, one after another.</summary>
    public RelayFixture SeatAll(string m = "ClassicFourPlayer500")
    {
        // The room holds exactly as many players as there are devices, so the last joiner fills
        // it.
        Services[0].CreateRoom(null, PublicRoom(m, Services.Count));
        Host.RunUntil(() => Services[0].InRoom, 5, "the room created");
        for (var i = 1; i < Services.Count; i++)
        {
            var joiner = Services[i];
            joiner.JoinRandomRoom(Filter(m));
            Host.RunUntil(() => joiner.InRoom, 5, $"device {i} in the room");
        }
        // The loop stops as soon as the joiner itself is in the room, so one more frame runs for
        // the other devices.
        Host.RunFrames(1);
        return this;
    }
}
