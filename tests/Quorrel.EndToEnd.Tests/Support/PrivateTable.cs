using Quorrel.Client.Voice;
using Quorrel.Engine.Testing;
using Quorrel.Game.Platform;
using Quorrel.Protocol.Media;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>Logged-in devices seated in one private room of the real server, each with a voice/video engine on stand-in devices.</summary>
public sealed class PrivateTable : IAsyncDisposable
{
    public const string Code = "31415926";

    private PrivateTable(GameTestHost host, List<Member> members)
    {
        Host = host;
        Members = members;
    }

    public GameTestHost Host { get; }
    public IReadOnlyList<Member> Members { get; }

    /// <param name="allows">whether the player of device i allowed the microphone and camera (all do by default)</param>
    public static async Task<PrivateTable> SeatAsync(TestServer server, int count, Func<int, bool>? allows = null)
    {
        var devices = Enumerable.Range(0, count).Select(i => new OnlineDevice(server.BaseAddress, "player" + i, seed: 20 + i)).ToList();
        var host = new GameTestHost([.. devices.Select(d => d.Device)]) { FrameTime = 0.02f };
        foreach (var device in devices) device.LogInAndLoad(host);
        host.RunUntilWithin(() => devices.All(d => d.Rooms.IsConnectedToMaster), "every device on the master server");
        devices[0].Within(() => devices[0].Rooms.CreateRoom(Code, new RoomOptions(4, true, true, new Dictionary<string, object>(), [])));
        host.RunUntilWithin(() => devices[0].Rooms.InRoom, "the room created");
        foreach (var device in devices.Skip(1)) device.Within(() => device.Rooms.JoinRoom(Code));
        host.RunUntilWithin(() => devices.All(d => d.Rooms.InRoom), "every device seated");
        return new PrivateTable(host, [.. devices.Select((d, i) => new Member(server, d, allows?.Invoke(i) ?? true))]);
    }

    /// <summary>
    /// Checks only that each call returns 0; the reports of the others arrive later, in Joined,
    /// while the host runs frames.
    /// </summary>
    public void JoinAll()
    {
        foreach (var member in Members) Assert.Equal(0, member.Within(() => member.Engine.JoinChannel(Code, null, member.Uid)));
    }

    /// <summary>
    /// Each engine goes before its device, because it posts onto that device's loop and reads its
    /// login there. The server stays with the caller.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var member in Members)
        {
            member.Within(member.Engine.Destroy);
            await member.Device.DisposeAsync();
        }
    }

    /// <summary>One device with its engine, what the engine reported and what it played.</summary>
    public sealed class Member
    {
        public Member(TestServer server, OnlineDevice device, bool allowed)
        {
            Device = device;
            Uid = MediaUserIds.FromAccountId(device.Manager.BackendId);
            Engine = new VoiceVideoEngine(server.BaseAddress, device.Device.Post, () => device.Within(MediaLogins.OfCurrentDevice),
                uid => MediaDevices.StandIns(uid, Output), _ => allowed);
            Engine.UserJoined += (uid, _) => Joined.Add(uid);
            Engine.UserOffline += (uid, reason) => Offline.Add((uid, reason));
            device.Within(() => { Engine.EnableVideo(); Engine.EnableVideoObserver(); });
        }

        public OnlineDevice Device { get; }
        public uint Uid { get; }
        public VoiceVideoEngine Engine { get; }
        public RecordingOutput Output { get; } = new();
        public List<uint> Joined { get; } = [];
        public List<(uint Uid, int Reason)> Offline { get; } = [];

        public T Within<T>(Func<T> read) => Device.Within(read);
        public void Within(Action act) => Device.Within(act);
    }
}
