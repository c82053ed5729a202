namespace Quorrel.Load.Attacks;

/// <summary>Attacks through the chat service: a stranger watching and messaging someone, and one account watching as many users as it can.</summary>
public sealed class ChatAttacks(AttackRun run)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>Someone is online; a stranger who knows the account id (from the leaderboard) watches them and sends an invitation.</summary>
    public Task StrangerWatchesAndMessagesAsync() => run.MeasureAsync("a stranger watching and messaging someone", async () =>
    {
        var (victimId, victim) = await OnChatAsync(80);
        await victim.SendAsync(new { id = 2, type = "setStatus", payload = new { status = 2 } });
        await victim.AnswerAsync(Wait);
        var (_, stranger) = await OnChatAsync(81);
        await stranger.SendAsync(new { id = 2, type = "addFriends", payload = new { userIds = new[] { victimId } } });
        await stranger.AnswerAsync(Wait);
        var status = (await stranger.ReceiveAsync(Wait))?.GetProperty("payload").GetProperty("status").GetInt32();
        await stranger.SendAsync(new { id = 3, type = "privateMessage", payload = new { to = victimId, message = "INVITE_TO_PLAY_PRIVATE;Eve;5000;00000001" } });
        var delivered = "no answer";
        while (await stranger.ReceiveAsync(Wait) is { } message)
        {
            if (message.TryGetProperty("id", out var id) && id.GetInt32() == 3)
            {
                delivered = message.GetProperty("payload").GetProperty("delivered").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            }
        }
        await victim.DisposeAsync();
        await stranger.DisposeAsync();
        return $"the online user's status as the stranger saw it: {status?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}; the stranger's invitation reached {delivered} connections";
    });

    /// <summary>One account opens 50 chat sockets, each watching 1000 made-up account ids (in messages of 300, within the frame limit).</summary>
    public Task WatchAsManyAsPossibleAsync() => run.MeasureAsync("one account watching as many users as it can", async () =>
    {
        var http = run.From(82);
        var session = await run.GuestAsync(http);
        var token = await run.RoomTokenAsync(http, session);
        var sockets = new List<AttackSocket>();
        var refused = 0;
        var watching = 0;
        for (var i = 0; i < 50; i++)
        {
            var socket = await AttackSocket.ConnectAsync(run.Server, "v1/chat", run.From(83 + i % 8));
            if (socket is null || await socket.AuthenticateAsync(AttackRun.AppId, AttackRun.GameVersion, session.AccountId, token) is not "")
            {
                refused++;
                if (socket is not null)
                    await socket.DisposeAsync();
                continue;
            }
            sockets.Add(socket);
            foreach (var part in Enumerable.Range(0, 1000).Select(_ => Convert.ToHexString(Guid.NewGuid().ToByteArray())[..16]).Chunk(300))
            {
                await socket.SendAsync(new { id = 2, type = "addFriends", payload = new { userIds = part } });
                if (await socket.AnswerAsync(Wait) is "")
                    watching += part.Length;
            }
        }
        foreach (var socket in sockets)
            await socket.DisposeAsync();
        return $"chat sockets: {sockets.Count} open, {refused} refused; addFriends answered for {watching} ids (watched only where the account is counted as a friend)";
    });

    private async Task<(string AccountId, AttackSocket Socket)> OnChatAsync(int address)
    {
        var http = run.From(address);
        var session = await run.GuestAsync(http);
        var token = await run.RoomTokenAsync(http, session);
        var socket = await AttackSocket.ConnectAsync(run.Server, "v1/chat", http) ?? throw new InvalidOperationException("The chat service refused a socket.");
        var answer = await socket.AuthenticateAsync(AttackRun.AppId, AttackRun.GameVersion, session.AccountId, token);
        return answer is "" ? (session.AccountId, socket) : throw new InvalidOperationException("authenticate: " + answer);
    }
}
