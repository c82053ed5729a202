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

    private sealed class QuitCounter : SilentDeviceServices
    {
        public int Count { get; private set; }
        public override void Quit() => Count++;
    }
}
