/*
 * Plays a friend request between two real clients from login to the stored result. Ann and Bob are
 * logged in, seated in one room and brought to a running two-player table. Ann then sends the
 * request from her table, Bob accepts it on his, and both friends lists are read back from the
 * server.
 */
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

public class TableFriendRequestTests
{
    [Fact]
    public async Task A_friend_request_at_the_table_accepted_puts_each_on_the_others_friends_list()
    {
        // Disposal runs in reverse order, so both devices close before the server they talk to.
        await using var server = await TestServer.StartAsync();
        await using var ann = new OnlineDevice(server.BaseAddress, "ann", seed: 1);
        await using var bob = new OnlineDevice(server.BaseAddress, "bob", seed: 2);
        var host = new GameTestHost(ann.Device, bob.Device) { FrameTime = 0.05f };
        foreach (var person in new[] { ann, bob }) person.LogInAndLoad(host);
        host.RunUntilWithin(() => ann.Rooms.IsConnectedToMaster && bob.Rooms.IsConnectedToMaster, "both on the master server");
        OnlineTable.SeatInOneRoom(host, ann, bob);
        // Both tables are given the same text, as the bot lists are shared by the room.
        var moves = BotMoveList.Generate(new SeededRandom(3), 20f).ToText();
        OnlineTable.Prepare(ann, bob, MyGameMode.Classic, 500, seats: 2, bots: 0, moves);
        OnlineTable.Prepare(bob, ann, MyGameMode.Classic, 500, seats: 2, bots: 0, moves);
        GameGUIController Table(OnlineDevice person) => person.Device.FindComponent<GameGUIController>()!;
        // Until the game scene has loaded there is no controller; the comparison of null with true
        // is then false and the wait goes on.
        host.RunUntilWithin(() => ann.Device.FindComponent<GameGUIController>()?.AllPlayersReady == true
            && bob.Device.FindComponent<GameGUIController>()?.AllPlayersReady == true, "both tables playing");
        var annId = ann.Manager.BackendId!;
        var bobId = bob.Manager.BackendId!;

        // AddFriendButtonClick takes no account, so the click on Bob's id has to come first to
        // choose whom the request is for.
        ann.Within(() =>
        {
            Table(ann).ButtonClick(bobId);
            Table(ann).AddFriendButtonClick();
        });
        // The dialog is looked up while still hidden; its owner turning active is the sign that
        // the request has crossed the server.
        var request = Table(bob).invitiationDialog!.GetComponent<ChatListener2>()!;
        host.RunUntilWithin(() => request.Owner.ActiveSelf, "the request on Bob's table");
        Assert.Equal(GameGUIController.FriendRequestSent, Table(ann).addedFriendWindow!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal($"{ann.Record.GetPlayerName()} want to add you to Friends", request.text!.Value);

        bob.Within(request.accept);
        var notice = Table(bob).addedFriendWindow!;
        host.RunUntilWithin(() => notice.ActiveSelf, "Bob's notice");
        Assert.Equal($"{ann.Record.GetPlayerName()} is now your friend.", notice.GetComponentInChildren<Text>()!.Value);
        // An exact match: one entry each, so a missing or doubled friendship fails.
        Assert.Equal([bobId], FriendsOf(host, ann));
        Assert.Equal([annId], FriendsOf(host, bob));
    }

    /// <summary>
    /// Asks the server through the person's own client and pumps frames until the list arrives. An
    /// error answer throws with its message rather than leaving friends null.
    /// </summary>
    private static List<string> FriendsOf(GameTestHost host, OnlineDevice person)
    {
        IReadOnlyList<FriendInfo>? friends = null;
        person.Within(() => person.Backend.GetFriendsList(true, list => friends = list, e => throw new InvalidOperationException(e.Message)));
        host.RunUntilWithin(() => friends is not null, $"{person.Device.Name}'s friends list");
        return [.. friends!.Select(f => f.AccountId)];
    }
}
