namespace Quorrel.Load.Attacks;

/// <summary>
/// The attacks the hardening answers, one after another against one server, each with the server's memory before,
/// at its peak and after. Meant for a server with its default settings: the limits are part of what is measured.
/// </summary>
public static class AttackPhase
{
    public static async Task RunAsync(LoadOptions options)
    {
        using var run = new AttackRun(options);
        var rooms = new RoomAttacks(run);
        var logins = new LoginAttacks(run, options.ServerProcessId);
        var chat = new ChatAttacks(run);
        var sessions = new SessionAttacks(run);
        // What every server does in its first seconds (loading and compiling its code) is not counted to an attack.
        await run.MeasureAsync("warm-up: an ordinary player", () => WarmUpAsync(run));
        await rooms.SocketsRoomsAndEventLogsAsync(sockets: 3000);
        await rooms.LargeLobbyListAsync();
        await rooms.LobbyReaderThatStopsReadingAsync();
        await rooms.ManyGameVersionsAsync(versions: 2000);
        await logins.RegistrationFloodAsync();
        await logins.LockOutTheOwnerAsync();
        await logins.TellAccountsApartByTimeAsync();
        await chat.StrangerWatchesAndMessagesAsync();
        await chat.WatchAsManyAsPossibleAsync();
        await sessions.RoomTokenAfterLogoutAsync();
        await sessions.InvisibleCharactersInNamesAsync();
    }

    private static async Task<string> WarmUpAsync(AttackRun run)
    {
        var http = run.From(10);
        var session = await run.GuestAsync(http);
        var token = await run.RoomTokenAsync(http, session);
        await using var rooms = await AttackSocket.ConnectAsync(run.Server, "v1/rooms", http);
        await rooms!.AuthenticateAsync(AttackRun.AppId, AttackRun.GameVersion, session.AccountId, token);
        await rooms.SendAsync(new { id = 2, type = "joinLobby" });
        await rooms.AnswerAsync(TimeSpan.FromSeconds(10));
        await rooms.SendAsync(new { id = 3, type = "createRoom", payload = new { maxPlayers = 4 } });
        await rooms.AnswerAsync(TimeSpan.FromSeconds(10));
        for (var i = 0; i < 50; i++)
            await rooms.SendAsync(new { type = "event", payload = new { code = 50, content = "4;2" } });
        await using var chat = await AttackSocket.ConnectAsync(run.Server, "v1/chat", http);
        await chat!.AuthenticateAsync(AttackRun.AppId, AttackRun.GameVersion, session.AccountId, token);
        await chat.SendAsync(new { id = 2, type = "addFriends", payload = new { userIds = new[] { session.AccountId } } });
        await chat.AnswerAsync(TimeSpan.FromSeconds(10));
        return "one guest, a lobby, a room with 50 events, a chat connection";
    }
}
