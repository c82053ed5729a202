using System.Net.Http.Json;

namespace Quorrel.Load.Attacks;

/// <summary>What a session and a name may still do once they should not: room tokens after logout, invisible names.</summary>
public sealed class SessionAttacks(AttackRun run)
{
    /// <summary>A player logs out with a room and a chat connection open, then the room token is used again.</summary>
    public Task RoomTokenAfterLogoutAsync() => run.MeasureAsync("room token after logout", async () =>
    {
        var http = run.From(90);
        var session = await run.GuestAsync(http);
        var token = await run.RoomTokenAsync(http, session);
        var rooms = await AttackSocket.ConnectAsync(run.Server, "v1/rooms", http);
        var chat = await AttackSocket.ConnectAsync(run.Server, "v1/chat", http);
        await rooms!.AuthenticateAsync(AttackRun.AppId, AttackRun.GameVersion, session.AccountId, token);
        await chat!.AuthenticateAsync(AttackRun.AppId, AttackRun.GameVersion, session.AccountId, token);
        using (var logout = BackendLoad.Authorized(HttpMethod.Post, "v1/auth/logout", session))
            (await http.SendAsync(logout)).EnsureSuccessStatusCode();
        // Anything but a close within five seconds leaves the socket open.
        await rooms.ReceiveAsync(TimeSpan.FromSeconds(5));
        await chat.ReceiveAsync(TimeSpan.FromSeconds(5));
        var (roomsClosed, chatClosed) = (rooms.State, chat.State);
        await using var again = await AttackSocket.ConnectAsync(run.Server, "v1/rooms", http);
        var reuse = await again!.AuthenticateAsync(AttackRun.AppId, AttackRun.GameVersion, session.AccountId, token);
        await rooms.DisposeAsync();
        await chat.DisposeAsync();
        return $"after logout the room connection was {roomsClosed}, the chat connection {chatClosed}; the room token again: {(reuse is "" ? "accepted" : reuse)}";
    });

    /// <summary>Names with a zero-width space and a right-to-left override, as the display name and as "PlayerName".</summary>
    public Task InvisibleCharactersInNamesAsync() => run.MeasureAsync("invisible characters in names", async () =>
    {
        var http = run.From(91);
        var session = await run.GuestAsync(http);
        var answers = new List<string>();
        foreach (var name in new[] { "Ann\u200B", "\u202Enna" })
        {
            using (var display = BackendLoad.Authorized(HttpMethod.Put, "v1/account/display-name", session))
            {
                display.Content = JsonContent.Create(new { displayName = name });
                answers.Add($"display name {(int)(await http.SendAsync(display)).StatusCode}");
            }
            using var record = BackendLoad.Authorized(HttpMethod.Put, "v1/users/me/data", session);
            record.Content = JsonContent.Create(new { data = new Dictionary<string, string> { ["PlayerName"] = name }, publicRead = true });
            answers.Add($"PlayerName {(int)(await http.SendAsync(record)).StatusCode}");
        }
        return string.Join(", ", answers);
    });
}
