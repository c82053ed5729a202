/*
 * Follows a guest login from an empty device to a stored account, against a real server. Each test
 * starts its own server, logs in one or more OnlineDevice instances and lets a GameTestHost run
 * their frames until the awaited state is there. The account hangs on the unique identifier in the
 * device's preferences, so handing that identifier to another device is how the tests come back to
 * the same account. Stored values are read from the server as well as from the loaded copy,
 * because the two are filled by different requests.
 */
using Quorrel.Client.Backend;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.State;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

public class GuestLoginTests
{
    [Fact]
    public async Task A_new_guest_gets_the_initial_record_and_is_online_on_the_room_and_chat_services()
    {
        await using var server = await TestServer.StartAsync();
        await using var player = new OnlineDevice(server.BaseAddress, "player");
        var host = new GameTestHost(player.Device);

        player.LogInAndLoad(host);
        host.RunUntilWithin(() => player.Rooms.IsConnectedToMaster && player.Chat.CanChat, "the room and chat services");

        var prefs = player.Device.Preferences;
        // A GUID in lower-case hex with dashes, made on the device; the account id below has
        // another form, sixteen upper-case hex digits.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", prefs.GetString(PreferenceKeys.UniqueIdentifier));
        Assert.Equal(PreferenceKeys.LoggedTypeGuest, prefs.GetString(PreferenceKeys.LoggedType));
        var id = player.Manager.BackendId!;
        Assert.Matches("^[0-9A-F]{16}$", id);
        Assert.NotNull(player.Manager.authToken);
        Assert.Same(player.Manager, player.Within(() => GameManager.Instance.backendManager));
        Assert.Same(player.Chat, player.Within(() => GameManager.Instance.chatClient));
        // The display name is set by a request of its own, which may still be under way when the
        // services are connected.
        host.RunUntilWithin(() => prefs.GetString(PreferenceKeys.MyTessarinID) == id, "the display name set to the account id");

        string[] written = [MyPlayerData.PlayerName, MyPlayerData.CoinsKey, MyPlayerData.LoggedTypeKey, MyPlayerData.TitleFirstLoginKey];
        // The login writes the record in more than one request, so the check waits until all four
        // keys are present and does not read a half-written record.
        var stored = player.ServerRecordOnce(host, r => written.All(r.ContainsKey), "the guest's record written on the server");
        // Six digits from 0 to 8: Guest804213 matches, Guest804219 does not.
        Assert.Matches("^Guest[0-8]{6}$", stored[MyPlayerData.PlayerName]);
        Assert.Equal("5000", stored[MyPlayerData.CoinsKey]);
        Assert.Equal("Guest", stored[MyPlayerData.LoggedTypeKey]);
        Assert.Equal("1", stored[MyPlayerData.TitleFirstLoginKey]);
        // The loaded copy shows what the server holds, whichever of the login's writes the server answered first.
        Assert.Equal(5000, player.Record.GetCoins());
        Assert.Equal(stored[MyPlayerData.PlayerName], player.Within(() => GameManager.Instance.nameMy));
    }

    [Fact]
    public async Task A_logged_in_guest_is_online_to_others_and_offline_once_gone()
    {
        await using var server = await TestServer.StartAsync();
        // Not declared with await using, because going offline in the middle of the test is part
        // of what is checked.
        var player = new OnlineDevice(server.BaseAddress, "player", seed: 1);
        await using var friend = new OnlineDevice(server.BaseAddress, "friend", seed: 2);
        var host = new GameTestHost(player.Device, friend.Device);
        player.LogInAndLoad(host);
        friend.LogInAndLoad(host);
        host.RunUntilWithin(() => friend.Chat.CanChat, "the friend on the chat service");
        var statuses = new List<(string User, int Status)>();
        // Subscribed before AddFriends, so that the first status sent in reply is not missed.
        friend.Chat.StatusUpdated += (user, status) => statuses.Add((user, status));
        var id = player.Manager.BackendId!;
        // Presence is shown only to those the player counts as friends.
        player.AddFriend(host, friend.Manager.BackendId!);

        friend.Within(() => friend.Chat.AddFriends([id]));
        // In these updates 2 stands for online and 0 for offline.
        host.RunUntilWithin(() => statuses.Contains((id, 2)), "the player online");
        await player.DisposeAsync();
        // Only the latest update counts: a 0 reported before the player was seen online must not
        // pass for the departure.
        host.RunUntilWithin(() => statuses.Count > 0 && statuses[^1] == (id, 0), "the player offline");
    }

    [Fact]
    public async Task The_same_device_identity_reaches_the_same_account_and_a_fresh_one_a_new_account()
    {
        await using var server = await TestServer.StartAsync();
        await using var first = new OnlineDevice(server.BaseAddress, "first");
        var host = new GameTestHost(first.Device);
        first.LogInAndLoad(host);
        var name = first.Record.GetPlayerName();

        await using var again = new OnlineDevice(server.BaseAddress, "again", SameIdentityAs(first.Device));
        await using var fresh = new OnlineDevice(server.BaseAddress, "fresh", seed: 2);
        // This host steps the two new devices only. The first is left as it was, and its loaded
        // record serves for comparison.
        var both = new GameTestHost(again.Device, fresh.Device);
        again.LogInAndLoad(both);
        fresh.LogInAndLoad(both);

        Assert.Equal(first.Manager.BackendId, again.Manager.BackendId);
        Assert.Equal(name, again.Record.GetPlayerName());
        Assert.NotEqual(first.Manager.BackendId, fresh.Manager.BackendId);
    }

    [Fact]
    public async Task The_record_survives_a_server_restart()
    {
        await using var server = await TestServer.StartAsync();
        await using var before = new OnlineDevice(server.BaseAddress, "before");
        var host = new GameTestHost(before.Device);
        before.LogInAndLoad(host);
        before.Within(() => before.Record.addCoinsRequest(-1234));
        // 5000 - 1234 = 3766. The restart has to wait for this value, or it could cut off the
        // request that stores it.
        host.RunUntilWithin(() => before.ServerValue(host, MyPlayerData.CoinsKey) == "3766", "the spent coins on the server");

        await server.RestartAsync();
        // Only the identifier is carried over, so the coins and the name this device shows can
        // come from nowhere but the restarted server.
        await using var after = new OnlineDevice(server.BaseAddress, "after", SameIdentityAs(before.Device));
        var afterHost = new GameTestHost(after.Device);
        after.LogInAndLoad(afterHost);

        Assert.Equal(before.Manager.BackendId, after.Manager.BackendId);
        Assert.Equal(3766, after.Record.GetCoins());
        Assert.Equal(before.Record.GetPlayerName(), after.Record.GetPlayerName());
    }

    [Fact]
    public async Task An_account_that_never_played_this_game_gets_the_initial_record_at_its_first_login_here()
    {
        await using var server = await TestServer.StartAsync();
        var identity = Guid.NewGuid().ToString("D");
        // The account exists already (made by another program of the same backend title), with none of the game's keys.
        using (var other = new BackendClient(server.BaseAddress, action => action()))
        {
            var created = new TaskCompletionSource();
            other.LoginWithCustomId(StaticStrings.BackendTitleID, identity, true, _ => created.SetResult(), e => created.SetException(new InvalidOperationException(e.Message)));
            await created.Task;
        }
        var preferences = new Preferences();
        preferences.SetString(PreferenceKeys.UniqueIdentifier, identity);
        await using var player = new OnlineDevice(server.BaseAddress, "player", preferences);
        var host = new GameTestHost(player.Device);

        player.LogInAndLoad(host);

        // The account is not new at this login, so the initial values have to be written because
        // the keys are missing and not because an account was created.
        string[] initial = [MyPlayerData.TitleFirstLoginKey, MyPlayerData.CoinsKey, MyPlayerData.AvatarIndexKey, MyPlayerData.LoggedTypeKey];
        var stored = player.ServerRecordOnce(host, r => initial.All(r.ContainsKey), "the initial record written");
        Assert.Equal("5000", stored[MyPlayerData.CoinsKey]);
        Assert.Equal("0", stored[MyPlayerData.AvatarIndexKey]);
        Assert.Equal("Guest", stored[MyPlayerData.LoggedTypeKey]);
    }

    [Fact]
    public async Task A_server_that_cannot_be_reached_is_reported_as_a_login_failure_without_a_fault()
    {
        // Starting and stopping a server yields a well-formed address at which nothing answers any
        // more.
        await using var server = await TestServer.StartAsync();
        var address = server.BaseAddress;
        await server.DisposeAsync();
        await using var player = new OnlineDevice(address, "player");
        var host = new GameTestHost(player.Device);

        player.LogInAsGuest();
        // No record will ever load here, so the wait is for the failure text.
        host.RunUntilWithin(() => player.Failure is not null, "the login failure");

        Assert.StartsWith("The guest login failed", player.Failure);
        Assert.False(player.RecordLoaded);
        Assert.Null(player.Manager.BackendId);
    }

    /// <summary>
    /// Copies the identifier into otherwise empty preferences, like a new installation that belongs
    /// to the same guest.
    /// </summary>
    private static Preferences SameIdentityAs(Device device)
    {
        var preferences = new Preferences();
        preferences.SetString(PreferenceKeys.UniqueIdentifier, device.Preferences.GetString(PreferenceKeys.UniqueIdentifier));
        return preferences;
    }
}
