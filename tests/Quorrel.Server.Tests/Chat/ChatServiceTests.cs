using Microsoft.Extensions.DependencyInjection;
using Quorrel.Client.Chat;
using Quorrel.Server.Realtime;
using Quorrel.Server.Tests.Support;
using static Quorrel.Server.Tests.Support.BackendCalls;

namespace Quorrel.Server.Tests.Chat;

public sealed class ChatServiceTests : IAsyncLifetime
{
    private TestServer _server = null!;
    /// <summary>
    /// Players and chat clients to dispose after the test. A client that a test closes itself stays
    /// in the list, so its DisposeAsync is called a second time.
    /// </summary>
    private readonly List<IAsyncDisposable> _owned = [];

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    /// <summary>
    /// The clients go before the shared server. A test that starts its own server disposes it when
    /// the method ends, so the players of that server are disposed here after it is gone.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var owned in _owned)
            await owned.DisposeAsync();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// One connection of a player together with what it has received. A player may have several
    /// devices, each with its own lists. The lists are filled by callbacks posted to the player's
    /// loop, so read them inside Loop.Run or Loop.Until.
    /// </summary>
    private sealed record ChatDevice(TestPlayer Player, ChatServiceClient Chat, List<(string User, int Status)> Statuses,
        List<(string Sender, string Text)> Messages, List<string> Channels);

    /// <summary>
    /// Logs in a new player and registers it for disposal, so callers need no cleanup of their own.
    /// </summary>
    private async Task<TestPlayer> PlayerAsync()
    {
        var player = await TestPlayer.LoginAsync(_server);
        _owned.Add(player);
        return player;
    }

    /// <summary><paramref name="player"/> puts <paramref name="friend"/> on its friends list, as after accepting a friend request.</summary>
    private static Task AddFriendAsync(TestPlayer player, TestPlayer friend) =>
        Call((ok, error) => player.Backend.AddFriend(friend.Id, ok, error));

    /// <summary>Connects a chat client for the player like the game: subscribe on connect, publish online once subscribed.</summary>
    private async Task<ChatDevice> OnlineAsync(TestPlayer player)
    {
        var chat = new ChatServiceClient(_server.BaseAddress, player.Loop.Post);
        _owned.Add(chat);
        var device = new ChatDevice(player, chat, [], [], []);
        var subscribed = false;
        await player.Loop.Run(() =>
        {
            // The handlers are attached before Connect and in the same loop run, so no event can
            // be missed. Subscribing inside Connected repeats it on every new connection.
            chat.Connected += () => chat.Subscribe(["invitationsChannel"]);
            chat.Subscribed += channels =>
            {
                device.Channels.AddRange(channels);
                // The single equals sign is meant: it stores the result and tests it. An answer
                // that does not list this channel, such as one naming only a marker, publishes
                // nothing and so leaves a status set later in the test untouched.
                if (subscribed = channels.Contains("invitationsChannel"))
                    chat.SetOnlineStatus(2);
            };
            chat.StatusUpdated += (user, status) => device.Statuses.Add((user, status));
            chat.PrivateMessageReceived += (sender, text) => device.Messages.Add((sender, text));
            chat.Connect(player.Settings, player.Authentication);
        });
        // Returning only after the subscription is confirmed means SetOnlineStatus(2) has already
        // been called on the client when the caller goes on.
        await player.Loop.Until(() => subscribed && chat.CanChat, "chat subscribed");
        return device;
    }

    /// <summary>
    /// Waits for the answer to a request of <paramref name="device"/>: the server handles a connection's messages in
    /// order and queues what it sends in order, so whatever it queued for the device before has arrived too.
    /// </summary>
    private static async Task FlushAsync(ChatDevice device)
    {
        // A fresh marker for each call keeps the answer to an earlier flush from satisfying the
        // wait below.
        var marker = "marker-" + Guid.NewGuid().ToString("N")[..12];
        await device.Player.Loop.Run(() => device.Chat.Subscribe([marker]));
        await device.Player.Loop.Until(() => device.Channels.Contains(marker), "the answer to a marker request");
    }

    /// <summary>
    /// Asks the server's own registry, because watchers are told nothing when one of several
    /// connections closes.
    /// </summary>
    private Task UntilConnectionsAsync(TestPlayer player, int count) =>
        player.Loop.Until(() => _server.Services.GetRequiredService<AccountConnections>().Count(player.Id, "chat") == count,
            $"{count} chat connections of {player.Id} on the server");

    [Fact]
    public async Task Presence_reports_the_current_status_at_once_then_every_change_and_0_when_the_last_connection_goes()
    {
        var watcher = await OnlineAsync(await PlayerAsync());
        var friend = await PlayerAsync();
        // The friend's list holding the watcher is what lets the watcher see the friend's status;
        // the stranger test below shows that the other direction alone is not enough.
        await AddFriendAsync(friend, watcher.Player);
        await AddFriendAsync(watcher.Player, friend);
        await watcher.Player.Loop.Run(() => watcher.Chat.AddFriends([friend.Id]));
        await watcher.Player.Loop.Until(() => watcher.Statuses.Contains((friend.Id, 0)), "offline status at once");

        var phone = await OnlineAsync(friend);
        await watcher.Player.Loop.Until(() => watcher.Statuses.Contains((friend.Id, 2)), "online after connecting");
        // The second device publishes status 2 again. The exact list checked below, 0 then 2,
        // shows that a repeated status is not reported.
        var tablet = await OnlineAsync(friend);

        // One connection going while another stays changes nothing.
        await phone.Chat.DisposeAsync();
        // First the server must have noticed the closed connection, then the flush brings in
        // anything it queued for the watcher. Without both steps the check could pass before a
        // wrong status arrives.
        await UntilConnectionsAsync(friend, 1);
        await FlushAsync(watcher);
        Assert.Equal([(friend.Id, 0), (friend.Id, 2)], await watcher.Player.Loop.Run(() => watcher.Statuses.ToList()));

        await tablet.Chat.DisposeAsync();
        await watcher.Player.Loop.Until(() => watcher.Statuses.Count == 3 && watcher.Statuses[2] == (friend.Id, 0), "offline after the last connection");

        // Removed users are no longer reported.
        await watcher.Player.Loop.Run(() => watcher.Chat.RemoveFriends([friend.Id]));
        // Makes sure the removal has been handled before the friend comes online again; otherwise
        // the new status could still be reported rightly.
        await FlushAsync(watcher);
        var again = await OnlineAsync(friend);
        // The first flush shows that the server has handled the friend's new status, the second
        // that anything queued for the watcher has arrived. The count stays at 3: the statuses 0,
        // 2 and 0 from before.
        await FlushAsync(again);
        await FlushAsync(watcher);
        Assert.Equal(3, await watcher.Player.Loop.Run(() => watcher.Statuses.Count));
    }

    [Fact]
    public async Task Private_messages_reach_every_connection_of_the_target_with_the_server_stamped_sender()
    {
        var sender = await OnlineAsync(await PlayerAsync());
        var target = await PlayerAsync();
        // Only the target needs to list the sender for the message to get through.
        await AddFriendAsync(target, sender.Player);
        var phone = await OnlineAsync(target);
        var tablet = await OnlineAsync(target);

        await sender.Player.Loop.Run(() => sender.Chat.SendPrivateMessage(target.Id, "INVITE_TO_PLAY_PRIVATE;Ann;5000;04711930"));
        // The sender passes just the target and the text, so the id found in each received message
        // must come from the server.
        foreach (var device in new[] { phone, tablet })
            await device.Player.Loop.Until(() => device.Messages.Contains((sender.Player.Id, "INVITE_TO_PLAY_PRIVATE;Ann;5000;04711930")), "the invitation");
        Assert.Empty(await sender.Player.Loop.Run(() => sender.Messages.ToList()));
    }

    [Fact]
    public async Task A_stranger_sees_a_user_offline_and_reaches_nobody_until_the_user_counts_them_as_a_friend()
    {
        var user = await OnlineAsync(await PlayerAsync());
        var stranger = await OnlineAsync(await PlayerAsync());
        // The stranger's own friends list holding the user gives the stranger nothing.
        await AddFriendAsync(stranger.Player, user.Player);

        // The message goes out before the watch request. As a connection's messages are handled in
        // order, the status answer also shows that the message has been dealt with.
        await stranger.Player.Loop.Run(() =>
        {
            stranger.Chat.SendPrivateMessage(user.Player.Id, "INVITE_TO_PLAY_PRIVATE;Eve;5000;1");
            stranger.Chat.AddFriends([user.Player.Id]);
        });
        await stranger.Player.Loop.Until(() => stranger.Statuses.Contains((user.Player.Id, 0)), "the user reported offline");
        // The user goes on publishing; a stranger watching would be told before the answer to its next request.
        await user.Player.Loop.Run(() => user.Chat.SetOnlineStatus(3));
        // The order matters: flushing the user proves that status 3 was handled and brings in any
        // message queued for it, and only then can the stranger's flush show that no report
        // followed.
        await FlushAsync(user);
        await FlushAsync(stranger);
        Assert.Equal([(user.Player.Id, 0)], await stranger.Player.Loop.Run(() => stranger.Statuses.ToList()));
        Assert.DoesNotContain(await user.Player.Loop.Run(() => user.Messages.ToList()), m => m.Sender == stranger.Player.Id);

        // Once the user adds the stranger, the stranger sees the user and can invite them.
        await AddFriendAsync(user.Player, stranger.Player);
        // The watch is requested again because the first request was made while the user did not
        // yet list the stranger. The status that arrives is 3, the user's current one.
        await stranger.Player.Loop.Run(() =>
        {
            stranger.Chat.AddFriends([user.Player.Id]);
            stranger.Chat.SendPrivateMessage(user.Player.Id, "INVITE_TO_PLAY_PRIVATE;Eve;5000;2");
        });
        await stranger.Player.Loop.Until(() => stranger.Statuses.Contains((user.Player.Id, 3)), "the user's status");
        await user.Player.Loop.Until(() => user.Messages.Contains((stranger.Player.Id, "INVITE_TO_PLAY_PRIVATE;Eve;5000;2")), "the invitation");
    }

    [Fact]
    public async Task Watching_is_limited_per_account_over_all_its_connections()
    {
        // A limit of 3 lets four friends suffice to cross it, and this server is separate so that
        // the others keep their default.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Quorrel:MaxChatFriends"] = "3" });
        var player = await TestPlayer.LoginAsync(server);
        _owned.Add(player);
        var friends = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var friend = await TestPlayer.LoginAsync(server);
            _owned.Add(friend);
            await AddFriendAsync(friend, player);
            friends.Add(friend.Id);
        }
        // Raw sockets are used so that the test sees request ids and error codes, and can hold two
        // connections for one account.
        await using var first = await RawSocket.ConnectAsync(server, "v1/chat");
        await first.AuthenticateAsync(player);
        await using var second = await RawSocket.ConnectAsync(server, "v1/chat");
        await second.AuthenticateAsync(player);

        await first.SendAsync($$$"""{"id":2,"type":"addFriends","payload":{"userIds":["{{{friends[0]}}}","{{{friends[1]}}}"]}}""");
        // Waits for a message that carries an id, which passes over messages without one.
        Assert.Equal("addFriends", (await first.ReceiveUntilAsync(m => m.TryGetProperty("id", out _))).GetProperty("type").GetString());
        // The same user watched from both connections counts once.
        await second.SendAsync($$$"""{"id":3,"type":"addFriends","payload":{"userIds":["{{{friends[1]}}}","{{{friends[2]}}}"]}}""");
        Assert.Equal("addFriends", (await second.ReceiveUntilAsync(m => m.TryGetProperty("id", out _))).GetProperty("type").GetString());
        // The account watches friends 0 and 1 on the first connection and 1 and 2 on the second,
        // three different users. Friend 3 would be the fourth, so the request is refused although
        // this connection alone holds only two.
        await second.SendAsync($$$"""{"id":4,"type":"addFriends","payload":{"userIds":["{{{friends[3]}}}"]}}""");
        var refused = await second.ReceiveUntilAsync(m => m.TryGetProperty("id", out _));
        Assert.Equal(("error", 4, "too_large"),
            (refused.GetProperty("type").GetString(), refused.GetProperty("id").GetInt32(), refused.GetProperty("payload").GetProperty("code").GetString()));
    }

    [Fact]
    public async Task After_the_server_drops_it_the_client_reconnects_at_once_and_watches_its_friends_again()
    {
        await using var server = await TestServer.StartAsync();
        var player = await TestPlayer.LoginAsync(server);
        var friend = await TestPlayer.LoginAsync(server);
        _owned.Add(player);
        _owned.Add(friend);
        await Call((ok, error) => friend.Backend.AddFriend(player.Id, ok, error));
        var chat = new ChatServiceClient(server.BaseAddress, player.Loop.Post);
        _owned.Add(chat);
        var connects = 0;
        var statuses = new List<(string, int)>();
        await player.Loop.Run(() =>
        {
            chat.Connected += () => connects++;
            chat.StatusUpdated += (user, status) => statuses.Add((user, status));
            chat.Connect(player.Settings, player.Authentication);
        });
        await player.Loop.Until(() => connects == 1, "first connection");
        await player.Loop.Run(() => chat.AddFriends([friend.Id]));
        await player.Loop.Until(() => statuses.Count == 1, "the friend's status");

        await server.RestartAsync();

        await player.Loop.Until(() => connects == 2 && chat.CanChat, "reconnected after the restart", timeoutMilliseconds: 30_000);
        await player.Loop.Until(() => statuses.Count == 2, "the friend watched again without asking");
        Assert.Equal((friend.Id, 0), await player.Loop.Run(() => statuses[1]));
    }

    [Fact]
    public async Task A_refused_chat_token_ends_that_login_and_a_new_one_connects()
    {
        var player = await PlayerAsync();
        var other = await PlayerAsync();
        // OnlineAsync cannot be used here, since it waits for a subscription that a refused login
        // never reaches.
        var chat = new ChatServiceClient(_server.BaseAddress, player.Loop.Post);
        _owned.Add(chat);
        var reasons = new List<string>();
        await player.Loop.Run(() =>
        {
            chat.Disconnected += reasons.Add;
            // The id of one player is paired with the token of another, which the server must
            // refuse.
            chat.Connect(player.Settings, new Quorrel.Game.Platform.ServiceAuthentication(other.Id, player.Token));
        });
        await player.Loop.Until(() => reasons.Count == 1, "the refusal");
        Assert.Contains("another user", reasons[0]);

        // The same client object is used again, so a refusal must not leave it unusable.
        await player.Loop.Run(() => chat.Connect(player.Settings, player.Authentication));
        await player.Loop.Until(() => chat.CanChat, "the new login connected");
        // Still one reason: neither a retry of the refused login nor the new login has added a
        // disconnect.
        Assert.Single(await player.Loop.Run(() => reasons.ToList()));
    }
}
