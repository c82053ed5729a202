using Quorrel.Client.Chat;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Chat;

public sealed class ChatServiceTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private readonly List<IAsyncDisposable> _owned = [];

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var owned in _owned)
            await owned.DisposeAsync();
        await _server.DisposeAsync();
    }

    private sealed record ChatDevice(TestPlayer Player, ChatServiceClient Chat, List<(string User, int Status)> Statuses, List<(string Sender, string Text)> Messages);

    private async Task<TestPlayer> PlayerAsync()
    {
        var player = await TestPlayer.LoginAsync(_server);
        _owned.Add(player);
        return player;
    }

    /// <summary>Connects a chat client for the player like the game: subscribe on connect, publish online once subscribed.</summary>
    private async Task<ChatDevice> OnlineAsync(TestPlayer player, bool publishOnline = true)
    {
        var chat = new ChatServiceClient(_server.BaseAddress, player.Loop.Post);
        _owned.Add(chat);
        var device = new ChatDevice(player, chat, [], []);
        var subscribed = false;
        await player.Loop.Run(() =>
        {
            chat.Connected += () => chat.Subscribe(["invitationsChannel"]);
            chat.Subscribed += channels =>
            {
                subscribed = channels.Contains("invitationsChannel");
                if (publishOnline)
                    chat.SetOnlineStatus(2);
            };
            chat.StatusUpdated += (user, status) => device.Statuses.Add((user, status));
            chat.PrivateMessageReceived += (sender, text) => device.Messages.Add((sender, text));
            chat.Connect(player.Settings, player.Authentication);
        });
        await player.Loop.Until(() => subscribed && chat.CanChat, "chat subscribed");
        return device;
    }

    [Fact]
    public async Task Presence_reports_the_current_status_at_once_then_every_change_and_0_when_the_last_connection_goes()
    {
        var watcher = await OnlineAsync(await PlayerAsync());
        var friend = await PlayerAsync();
        await watcher.Player.Loop.Run(() => watcher.Chat.AddFriends([friend.Id]));
        await watcher.Player.Loop.Until(() => watcher.Statuses.Contains((friend.Id, 0)), "offline status at once");

        var phone = await OnlineAsync(friend);
        await watcher.Player.Loop.Until(() => watcher.Statuses.Contains((friend.Id, 2)), "online after connecting");
        var tablet = await OnlineAsync(friend);

        await phone.Chat.DisposeAsync();
        await Task.Delay(300);
        Assert.Equal([(friend.Id, 0), (friend.Id, 2)], await watcher.Player.Loop.Run(() => watcher.Statuses.ToList()));

        await tablet.Chat.DisposeAsync();
        await watcher.Player.Loop.Until(() => watcher.Statuses.Count == 3 && watcher.Statuses[2] == (friend.Id, 0), "offline after the last connection");

        // Removed users are no longer reported.
        await watcher.Player.Loop.Run(() => watcher.Chat.RemoveFriends([friend.Id]));
        await Task.Delay(100);
        await OnlineAsync(friend);
        await Task.Delay(300);
        Assert.Equal(3, await watcher.Player.Loop.Run(() => watcher.Statuses.Count));
    }

    [Fact]
    public async Task Private_messages_reach_every_connection_of_the_target_with_the_server_stamped_sender()
    {
        var sender = await OnlineAsync(await PlayerAsync());
        var target = await PlayerAsync();
        var phone = await OnlineAsync(target);
        var tablet = await OnlineAsync(target);

        await sender.Player.Loop.Run(() => sender.Chat.SendPrivateMessage(target.Id, "INVITE_TO_PLAY_PRIVATE;Ann;5000;04711930"));
        foreach (var device in new[] { phone, tablet })
            await device.Player.Loop.Until(() => device.Messages.Contains((sender.Player.Id, "INVITE_TO_PLAY_PRIVATE;Ann;5000;04711930")), "the invitation");
        Assert.Empty(await sender.Player.Loop.Run(() => sender.Messages.ToList()));
    }

    [Fact]
    public async Task After_the_server_drops_it_the_client_reconnects_at_once_and_watches_its_friends_again()
    {
        await using var server = await TestServer.StartAsync(fixedPort: true);
        var player = await TestPlayer.LoginAsync(server);
        var friend = await TestPlayer.LoginAsync(server);
        _owned.Add(player);
        _owned.Add(friend);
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

        await player.Loop.Until(() => connects == 2 && chat.CanChat, "reconnected after the restart", timeoutMilliseconds: 10_000);
        await player.Loop.Until(() => statuses.Count == 2, "the friend watched again without asking");
        Assert.Equal((friend.Id, 0), await player.Loop.Run(() => statuses[1]));
    }

    [Fact]
    public async Task A_chat_token_of_another_user_is_refused_without_endless_retries()
    {
        var player = await PlayerAsync();
        var other = await PlayerAsync();
        var chat = new ChatServiceClient(_server.BaseAddress, player.Loop.Post);
        _owned.Add(chat);
        var reasons = new List<string>();
        await player.Loop.Run(() =>
        {
            chat.Disconnected += reasons.Add;
            chat.Connect(player.Settings, new Quorrel.Game.Platform.ServiceAuthentication(other.Id, player.Token));
        });
        await player.Loop.Until(() => reasons.Count == 1, "the refusal");
        await Task.Delay(1500);
        Assert.Single(await player.Loop.Run(() => reasons.ToList()));
        Assert.False(await player.Loop.Run(() => chat.CanChat));
    }
}
