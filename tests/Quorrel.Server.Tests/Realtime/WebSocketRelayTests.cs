using Quorrel.Client.Realtime;
using Quorrel.Game.Platform;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>The room relay over WebSocket as the game client sees it (the game prefers UDP, so other tests rarely take this path).</summary>
public sealed class WebSocketRelayTests
{
    [Fact]
    public async Task Events_longer_than_the_read_buffer_and_a_burst_of_them_reach_the_other_game_client_over_WebSocket_whole_and_in_order()
    {
        const int count = 2000;
        await using var server = await TestServer.StartAsync();
        await using var sender = await TestPlayer.LoginAsync(server, transport: RoomTransport.WebSocket);
        await using var receiver = await TestPlayer.LoginAsync(server, transport: RoomTransport.WebSocket);
        await sender.EnterLobbyAsync();
        var name = Guid.NewGuid().ToString("N")[..8];
        await sender.CreateRoomAsync(name);
        await receiver.EnterLobbyAsync();
        await receiver.JoinRoomAsync(name);
        await sender.Loop.Until(() => sender.Rooms.Players.Count == 2, "both seated");

        // Up to 700 bytes of text: many envelopes outgrow the socket's 512-byte read buffer and go through the pooled one.
        await sender.Loop.Run(() =>
        {
            for (var i = 0; i < count; i++)
                sender.Rooms.RaiseEvent(50, RoomEventContent.Of($"{i};{new string('x', i % 700)}"));
        });

        await receiver.Loop.Until(() => receiver.Events.Count == count, "every event", 60_000);
        var events = await receiver.Loop.Run(() => receiver.Events.ToList());
        for (var i = 0; i < count; i++)
            Assert.Equal(RoomEventContent.Of($"{i};{new string('x', i % 700)}"), events[i].Content);
    }
}
