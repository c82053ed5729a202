/*
 * Checks that ending a login takes effect wherever its tokens are in use: in HTTP calls, on open
 * room and chat connections, and in a second session service on the same database. The tests that
 * use the inherited Server log in, trade the session token for a room token, open authenticated
 * sockets, and then log out, refresh or reset the password to see which connections and tokens
 * survive. The last test needs no server: it builds two SessionService instances over one database
 * file and passes tokens between them.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;
using Quorrel.Server.Accounts;
using Quorrel.Server.Hosting;
using Quorrel.Server.Realtime;
using Quorrel.Server.Security;
using Quorrel.Server.Storage.Sqlite;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Security;

public sealed class RevocationTests : ServerTest
{
    /// <summary>
    /// Returns an open socket that has already passed authentication, so the next message a test
    /// receives belongs to its own request or is the close. The caller owns the socket and disposes
    /// it.
    /// </summary>
    private async Task<RawSocket> AuthenticatedAsync(string path, string accountId, string roomToken)
    {
        var socket = await RawSocket.ConnectAsync(Server, path);
        Assert.Equal("authenticate", (await socket.TryAuthenticateAsync(accountId, roomToken)).GetProperty("type").GetString());
        return socket;
    }

    [Fact]
    public async Task Logout_closes_the_sessions_room_and_chat_connections_and_refuses_its_room_token_while_other_logins_go_on()
    {
        using var backend = new RawBackend(Server);
        // Both logins use this one id, so phone and tablet are two sessions of the same account.
        // That lets the test tell ending a session from ending the whole account.
        var customId = Guid.NewGuid().ToString();
        var phone = await backend.GuestAsync(customId);
        var tablet = await backend.GuestAsync(customId);
        var phoneToken = await backend.RoomTokenAsync(phone.SessionToken);
        var tabletToken = await backend.RoomTokenAsync(tablet.SessionToken);
        await using var rooms = await AuthenticatedAsync("v1/rooms", phone.AccountId, phoneToken);
        await using var chat = await AuthenticatedAsync("v1/chat", phone.AccountId, phoneToken);
        await using var tabletRooms = await AuthenticatedAsync("v1/rooms", tablet.AccountId, tabletToken);

        await backend.LogoutAsync(phone.SessionToken);

        Assert.Equal(RealtimeConnection.SessionRevoked, await rooms.ReceiveCloseAsync());
        Assert.Equal(RealtimeConnection.SessionRevoked, await chat.ReceiveCloseAsync());
        // Connecting needs no token, because it travels in the authenticate message. The refusal
        // therefore arrives as an answer on an open socket, for the same token that was accepted
        // before the logout.
        await using var again = await RawSocket.ConnectAsync(Server, "v1/rooms");
        Assert.Equal("invalid_token", (await again.TryAuthenticateAsync(phone.AccountId, phoneToken)).GetProperty("payload").GetProperty("code").GetString());
        Assert.Null(await backend.RefreshAsync(phone.RefreshToken));

        // The reply repeats the id of the request, so receiving 2 shows that the tablet's
        // connection still answers and has not been closed.
        await tabletRooms.SendAsync("""{"id":2,"type":"ping"}""");
        Assert.Equal(2, (await tabletRooms.ReceiveAsync()).GetProperty("id").GetInt32());
        Assert.Equal(HttpStatusCode.OK, await backend.ReadOwnDataAsync(tablet.SessionToken));
    }

    [Fact]
    public async Task A_refresh_replaces_the_session_token_but_keeps_the_room_connections_and_token_of_the_login()
    {
        using var backend = new RawBackend(Server);
        var login = await backend.GuestAsync();
        var roomToken = await backend.RoomTokenAsync(login.SessionToken);
        await using var rooms = await AuthenticatedAsync("v1/rooms", login.AccountId, roomToken);

        var refreshed = await backend.RefreshAsync(login.RefreshToken);

        Assert.NotNull(refreshed);
        Assert.Equal(HttpStatusCode.Unauthorized, await backend.ReadOwnDataAsync(login.SessionToken));
        Assert.Equal(HttpStatusCode.OK, await backend.ReadOwnDataAsync(refreshed.SessionToken));
        await rooms.SendAsync("""{"id":2,"type":"ping"}""");
        Assert.Equal(2, (await rooms.ReceiveAsync()).GetProperty("id").GetInt32());
        // The room token from before the refresh also opens a new connection, so it depends on the
        // login and not on the session token it was obtained with.
        await using var second = await AuthenticatedAsync("v1/chat", login.AccountId, roomToken);

        // Logging out with the new session token ends the room token issued before the refresh too.
        await backend.LogoutAsync(refreshed.SessionToken);
        Assert.Equal(RealtimeConnection.SessionRevoked, await rooms.ReceiveCloseAsync());
    }

    [Fact]
    public async Task A_password_reset_closes_every_connection_of_the_account()
    {
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        // A random address keeps the registration from meeting an account that already exists on
        // the server.
        var email = $"p{Guid.NewGuid():N}@example.com";
        var registered = await (await http.PostAsJsonAsync("v1/auth/register", new { titleId = TestServer.TitleId, email, password = "secret1" }))
            .Content.ReadFromJsonAsync<Quorrel.Protocol.Backend.LoginResponse>();
        using var backend = new RawBackend(Server);
        var roomToken = await backend.RoomTokenAsync(registered!.SessionToken);
        await using var rooms = await AuthenticatedAsync("v1/rooms", registered.AccountId, roomToken);

        (await http.PostAsJsonAsync("v1/auth/recovery", new { titleId = TestServer.TitleId, email })).EnsureSuccessStatusCode();
        // Single() demands exactly one mail in the outbox, so a test step that sends another mail
        // before this line would make it throw.
        var mail = File.ReadAllText(Directory.GetFiles(Path.Combine(Server.DataDirectory, "outbox"), "*.eml").Single());
        // The token runs up to the first white space, so the mail must hold it unbroken on one
        // line.
        var token = Regex.Match(mail, @"token=(\S+)").Groups[1].Value;
        (await http.PostAsJsonAsync("v1/auth/reset", new { token, newPassword = "newpass1" })).EnsureSuccessStatusCode();

        // The reset request carried only the mailed token and no session, so the connection has to
        // be found through the account.
        Assert.Equal(RealtimeConnection.SessionRevoked, await rooms.ReceiveCloseAsync());
        Assert.Equal(HttpStatusCode.Unauthorized, await backend.ReadOwnDataAsync(registered.SessionToken));
    }

    [Fact]
    public async Task Session_services_of_two_processes_on_one_database_agree_on_revoked_sessions_and_used_refresh_tokens()
    {
        var folder = TestServer.NewDataDirectory();
        // The stores are opened here without a server, so the test creates the folder for the
        // database file itself.
        Directory.CreateDirectory(folder);
        var database = Path.Combine(folder, QuorrelServer.DatabaseFileName);
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var settings = new ServerSettings();
        var secret = new byte[32];
        Random.Shared.NextBytes(secret);
        // What each server process would hold: its own store on the shared database, and its own session service.
        var firstStore = new SqliteStore(database, clock);
        var secondStore = new SqliteStore(database, clock);
        var storeId = await firstStore.GetStoreIdAsync();
        // Both signers get the same secret, store id and clock, so a token signed by one service
        // verifies in the other. What differs is the store object, which leaves the database as
        // the way to learn of the other's changes.
        var first = new SessionService(new TokenSigner(secret, storeId, clock), firstStore, settings, clock);
        var second = new SessionService(new TokenSigner(secret, storeId, clock), secondStore, settings, clock);
        try
        {
            var login = first.Issue("0123456789ABCDEF", newlyCreated: false);
            var session = (await second.ValidateAsync(TokenKind.Session, login.SessionToken))!.SessionId!;

            // The second service uses up the refresh token. The first, which issued it and has not
            // seen it used, must then refuse it because of what the database says.
            Assert.NotNull(await second.RefreshAsync(login.RefreshToken));
            Assert.Null(await first.RefreshAsync(login.RefreshToken));

            await first.RevokeAsync(session, "0123456789ABCDEF");
            Assert.Null(await second.ValidateAsync(TokenKind.Session, login.SessionToken));
        }
        finally
        {
            // Both stores are disposed before the folder is deleted, since an open database file
            // can block the deletion.
            await firstStore.DisposeAsync();
            await secondStore.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }
}
