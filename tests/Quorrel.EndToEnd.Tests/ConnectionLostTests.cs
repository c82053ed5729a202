using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Tests.DeviceServices;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

/// <summary>Each way of losing the server ends in the connection-lost dialog, saying which connection failed; its one button quits.</summary>
public class ConnectionLostTests
{
    public enum Failure { NoServerAtTheStart, RoomConnectionLostInTheMenu, RoomConnectionLostWhileMatching }

    [Theory]
    [InlineData(Failure.NoServerAtTheStart, "")]
    [InlineData(Failure.RoomConnectionLostInTheMenu, BackendManager.RoomConnectionLost)]
    [InlineData(Failure.RoomConnectionLostWhileMatching, BackendManager.RoomConnectionLost)]
    public async Task The_dialog_shows_what_failed_and_its_button_quits(Failure failure, string reasonStart)
    {
        await using var server = await TestServer.StartAsync();
        var address = failure == Failure.NoServerAtTheStart ? new Uri("http://127.0.0.1:1") : server.BaseAddress;
        await using var device = new OnlineDevice(address, "player");
        var quits = new QuitCounter();
        device.Device.Services.Set<IDeviceServices>(quits);
        var lockstep = new Lockstep(new GameTestHost(device.Device), [device]);
        device.Within(() => ConnectionLostDialog.Build(device.Device));
        ConnectionLostController Dialog() => device.Within(() => ConnectionLostController.Current!);

        if (failure == Failure.NoServerAtTheStart)
        {
            device.LogInAsGuest();
            lockstep.RunUntil(() => device.Failure is not null, 10, "the login failing");
        }
        else
        {
            device.LogInToMenu(lockstep);
            Assert.False(Dialog().IsShown);
            if (failure == Failure.RoomConnectionLostWhileMatching)
            {
                device.PlayPublic(MyGameType.TwoPlayer, MyGameMode.Classic);
                lockstep.Settle();
                Assert.True(device.Rooms.InRoom);
                // Too short a reconnection for the network's absence: the waiting room is given up.
                device.ReconnectWindow = TimeSpan.FromMilliseconds(500);
            }
            device.CutRoomConnection(TimeSpan.FromSeconds(1));
            lockstep.StepUntil(() => Dialog().IsShown, "the dialog");
            if (failure == Failure.RoomConnectionLostWhileMatching)
                Assert.True(device.Within(() => device.Matchmaking!.IsSearching is false));
        }

        Assert.True(Dialog().IsShown);
        var reason = device.Within(() => Dialog().reasonText!.Value);
        Assert.StartsWith(reasonStart, reason);
        Assert.NotEqual("", reason);
        device.Within(() => Dialog().Owner.FindDeep("CloseButton")!.GetComponent<Button>()!.Press());
        Assert.Equal(1, quits.Count);
    }

    [Fact]
    public async Task A_chat_drop_is_reconnected_quietly_and_only_a_failed_reconnection_shows_the_dialog_naming_the_chat()
    {
        await using var server = await TestServer.StartAsync();
        await using var device = new OnlineDevice(server.BaseAddress, "player");
        var chat = new DroppingChat(device.Chat);
        device.Device.Services.Set<IChatService>(chat);
        var lockstep = new Lockstep(new GameTestHost(device.Device), [device]);
        device.Within(() => ConnectionLostDialog.Build(device.Device));
        ConnectionLostController Dialog() => device.Within(() => ConnectionLostController.Current!);
        device.LogInToMenu(lockstep);
        lockstep.StepUntil(() => chat.CanChat, "the chat connected");

        // A drop the chat client's own immediate reconnection mends is no loss.
        device.Within(() => chat.Drop("connection reset"));
        device.Within(() => chat.Reconnected());
        device.Within(() => chat.Drop("connection reset"));
        Assert.False(Dialog().IsShown);

        // A drop followed by a failed reconnection is.
        device.Within(() => chat.Drop("no answer from the server"));
        Assert.True(Dialog().IsShown);
        Assert.Equal(BackendManager.ChatConnectionLost + "no answer from the server", device.Within(() => Dialog().reasonText!.Value));
    }

    /// <summary>The real chat client, whose connection the test can report as dropped and made again.</summary>
    private sealed class DroppingChat(IChatService inner) : IChatService
    {
        private Action? connected;
        private Action<string>? disconnected;

        public bool CanChat => inner.CanChat;
        public void Connect(ServiceConnectSettings settings, ServiceAuthentication authentication) => inner.Connect(settings, authentication);
        public void Disconnect() => inner.Disconnect();
        public void Subscribe(IReadOnlyList<string> channels) => inner.Subscribe(channels);
        public void SetOnlineStatus(int status) => inner.SetOnlineStatus(status);
        public void AddFriends(IReadOnlyList<string> userIds) => inner.AddFriends(userIds);
        public void RemoveFriends(IReadOnlyList<string> userIds) => inner.RemoveFriends(userIds);
        public void SendPrivateMessage(string targetUserId, string message) => inner.SendPrivateMessage(targetUserId, message);
        public void Drop(string reason) => disconnected?.Invoke(reason);
        public void Reconnected() => connected?.Invoke();

        public event Action? Connected
        {
            add { connected += value; inner.Connected += value; }
            remove { connected -= value; inner.Connected -= value; }
        }
        public event Action<string>? Disconnected
        {
            add { disconnected += value; inner.Disconnected += value; }
            remove { disconnected -= value; inner.Disconnected -= value; }
        }
        public event Action<IReadOnlyList<string>>? Subscribed { add => inner.Subscribed += value; remove => inner.Subscribed -= value; }
        public event Action<string, int>? StatusUpdated { add => inner.StatusUpdated += value; remove => inner.StatusUpdated -= value; }
        public event Action<string, string>? PrivateMessageReceived { add => inner.PrivateMessageReceived += value; remove => inner.PrivateMessageReceived -= value; }
    }

    private sealed class QuitCounter : SilentDeviceServices
    {
        public int Count { get; private set; }
        public override void Quit() => Count++;
    }
}
