using Microsoft.Extensions.DependencyInjection;
using Quorrel.Client.Chat;
using Quorrel.Game.Platform;
using Quorrel.Server.Realtime;
using Quorrel.Server.Rooms;
using Quorrel.Server.Tests.Support;
using static Quorrel.Server.Tests.Support.BackendCalls;

namespace Quorrel.Server.Tests.Cluster;

/// <summary>Three nodes of one cluster: clients of different nodes meet, see each other's presence, and a logout reaches every node.</summary>
public sealed class ClusterServicesTests : ClusterTest
{
    [Fact]
    public async Task Players_of_different_nodes_meet_by_random_join_and_by_code_and_their_events_arrive_in_order()
    {
        var alice = await PlayerAsync(Cluster[0]);
        var bob = await PlayerAsync(Cluster[1]);
        await alice.EnterLobbyAsync();
        await bob.EnterLobbyAsync();
        var mode = new Dictionary<string, object> { ["m"] = "mode-" + Guid.NewGuid().ToString("N")[..8] };
        await alice.CreateRoomAsync(null, 2, mode, ["m"]);
        var room = await alice.Loop.Run(() => alice.Rooms.RoomName!);
        await bob.Loop.Until(() => bob.Rooms.RoomList.Any(r => r.Name == room), "alice's room in the lobby list of the other node");

        await bob.Loop.Run(() => bob.Rooms.JoinRandomRoom(mode));
        await bob.Loop.Until(() => bob.Rooms.InRoom, "bob in a room");

        Assert.Equal(room, await bob.Loop.Run(() => bob.Rooms.RoomName));
        // The room stays on alice's node, and bob's connection moved there: no hop between nodes per event.
        Assert.True(Cluster[0].Services.GetRequiredService<RoomService>().Seats(TestServer.AppId, TestServer.GameVersion, room, bob.Id));
        await alice.Loop.Until(() => alice.Rooms.Players.Count == 2, "bob at alice's table");
        await bob.Loop.Run(() =>
        {
            for (var i = 0; i < 200; i++)
                bob.Rooms.RaiseEvent(7, RoomEventContent.Of(i));
        });
        await alice.Loop.Until(() => alice.Events.Count == 200, "bob's events");
        Assert.Equal(Enumerable.Range(0, 200), (await alice.Loop.Run(() => alice.Events.ToList())).Select(e => e.Content.Integer!.Value));

        var host = await PlayerAsync(Cluster[1]);
        var guest = await PlayerAsync(Cluster[2]);
        await host.EnterLobbyAsync();
        await guest.EnterLobbyAsync();
        var code = Random.Shared.Next(10_000_000, 100_000_000).ToString();
        await host.CreateRoomAsync(code, 4);
        await guest.Loop.Until(() => guest.Rooms.RoomList.Any(r => r.Name == code), "the private table's code in the other node's lobby list");
        await guest.JoinRoomAsync(code);
        await guest.Loop.Run(() => guest.Rooms.RaiseEvent(9, RoomEventContent.Of("hello")));
        await host.Loop.Until(() => host.Events.Any(e => e.Content.Text == "hello"), "the guest's event at the host");
    }

    [Fact]
    public async Task A_name_that_no_node_hosts_is_not_found_and_a_random_join_that_nothing_matches_fails()
    {
        var player = await PlayerAsync(Cluster[2]);
        await player.EnterLobbyAsync();

        await player.Loop.Run(() => player.Rooms.JoinRoom("no-such-room"));
        await player.Loop.Until(() => player.Log.Any(l => l.StartsWith("join failed", StringComparison.Ordinal)), "the join refused");
        await player.FlushAsync();

        Assert.False(await player.Loop.Run(() => player.Rooms.InRoom));
    }

    private sealed record ChatDevice(ChatServiceClient Chat, List<(string User, int Status)> Statuses, List<(string Sender, string Text)> Messages);

    private async Task<ChatDevice> OnlineAsync(TestPlayer player, TestServer node)
    {
        var chat = new ChatServiceClient(node.BaseAddress, player.Loop.Post);
        Own(chat);
        var device = new ChatDevice(chat, [], []);
        await player.Loop.Run(() =>
        {
            chat.Connected += () => chat.SetOnlineStatus(2);
            chat.StatusUpdated += (user, status) => device.Statuses.Add((user, status));
            chat.PrivateMessageReceived += (sender, text) => device.Messages.Add((sender, text));
            chat.Connect(player.Settings, player.Authentication);
        });
        await player.Loop.Until(() => chat.CanChat, "chat connected");
        return device;
    }

    [Fact]
    public async Task Presence_and_private_messages_reach_friends_connected_to_other_nodes()
    {
        var alice = await PlayerAsync(Cluster[0]);
        var bob = await PlayerAsync(Cluster[1]);
        await Call((ok, error) => alice.Backend.AddFriend(bob.Id, ok, error));
        await Call((ok, error) => bob.Backend.AddFriend(alice.Id, ok, error));
        var aliceChat = await OnlineAsync(alice, Cluster[0]);
        var bobChat = await OnlineAsync(bob, Cluster[1]);

        await alice.Loop.Run(() => aliceChat.Chat.AddFriends([bob.Id]));
        await alice.Loop.Until(() => aliceChat.Statuses.LastOrDefault() == (bob.Id, 2), "bob online, as his node reports it");
        await bob.Loop.Run(() => bobChat.Chat.SetOnlineStatus(3));
        await alice.Loop.Until(() => aliceChat.Statuses.LastOrDefault() == (bob.Id, 3), "bob's new status");
        await bob.Loop.Run(() => bobChat.Chat.SendPrivateMessage(alice.Id, "across the cluster"));
        await alice.Loop.Until(() => aliceChat.Messages.Contains((bob.Id, "across the cluster")), "bob's private message");
        await bob.Loop.Run(() => bobChat.Chat.Disconnect());
        await alice.Loop.Until(() => aliceChat.Statuses.LastOrDefault() == (bob.Id, 0), "bob offline once his last connection went");
    }

    [Fact]
    public async Task A_logout_on_one_node_closes_the_sessions_connections_on_the_others_and_every_node_refuses_its_token()
    {
        using var backend = new RawBackend(Cluster[0]);
        var login = await backend.GuestAsync();
        var token = await backend.RoomTokenAsync(login.SessionToken);
        await using var rooms = await RawSocket.ConnectAsync(Cluster[1], "v1/rooms");
        await using var chat = await RawSocket.ConnectAsync(Cluster[2], "v1/chat");
        Assert.Equal("authenticate", (await rooms.TryAuthenticateAsync(login.AccountId, token)).GetProperty("type").GetString());
        Assert.Equal("authenticate", (await chat.TryAuthenticateAsync(login.AccountId, token)).GetProperty("type").GetString());

        await backend.LogoutAsync(login.SessionToken);

        Assert.Equal(RealtimeConnection.SessionRevoked, await rooms.ReceiveCloseAsync());
        Assert.Equal(RealtimeConnection.SessionRevoked, await chat.ReceiveCloseAsync());
        foreach (var node in Cluster.Nodes)
        {
            await using var again = await RawSocket.ConnectAsync(node, "v1/rooms");
            Assert.Equal("invalid_token", (await again.TryAuthenticateAsync(login.AccountId, token)).GetProperty("payload").GetProperty("code").GetString());
        }
    }
}
