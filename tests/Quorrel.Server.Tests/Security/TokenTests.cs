/*
 * Checks which tokens a server accepts, and which signing keys and data folders make it refuse to
 * start. No server is shared: each test starts its own, through TestServer when it should run and
 * through QuorrelServer directly when a bad key should stop it. Session and refresh tokens are
 * tried through RawBackend and room tokens through AuthenticationErrorAsync, so the answers come
 * from the running server and not from the signer alone. The expiry test moves a fake clock
 * forward, and each of its checks depends on the sum of the steps before it.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Quorrel.Protocol.Social;
using Quorrel.Server.Hosting;
using Quorrel.Server.Security;
using Quorrel.Protocol.Backend;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Security;

public sealed class TokenTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 1, 8, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Returns null when the server accepts the token and the error code when it refuses. It opens
    /// a new socket for each call, so it tests the token at authentication and says nothing about
    /// connections already open.
    /// </summary>
    private static async Task<string?> AuthenticationErrorAsync(TestServer server, string userId, string token)
    {
        await using var socket = await RawSocket.ConnectAsync(server, "v1/rooms");
        var answer = await socket.TryAuthenticateAsync(userId, token);
        return answer.GetProperty("type").GetString() == "error" ? answer.GetProperty("payload").GetProperty("code").GetString() : null;
    }

    [Fact]
    public async Task Session_room_and_refresh_tokens_stop_working_the_second_they_expire()
    {
        var clock = new FakeTimeProvider(Start);
        await using var server = await TestServer.StartAsync(clock: clock);
        using var backend = new RawBackend(server);
        var login = await backend.GuestAsync();
        var roomToken = await backend.RoomTokenAsync(login.SessionToken);

        // Session and room tokens last one day. At 23:59:59 after the login both still work; the
        // next step of one second makes it exactly 24:00:00, and both are refused, so the moment
        // of expiry no longer counts as valid.
        clock.Advance(TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, await backend.ReadOwnDataAsync(login.SessionToken));
        Assert.Null(await AuthenticationErrorAsync(server, login.AccountId, roomToken));

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, await backend.ReadOwnDataAsync(login.SessionToken));
        Assert.Equal("invalid_token", await AuthenticationErrorAsync(server, login.AccountId, roomToken));

        // The refresh token outlives the session by 29 days, and then ends as well.
        var other = await backend.GuestAsync();
        // The second login was made on day 1, so its refresh token is now 29 days, 23 hours, 59
        // minutes and 59 seconds old and still works.
        clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        Assert.NotNull(await backend.RefreshAsync(other.RefreshToken));
        clock.Advance(TimeSpan.FromSeconds(1));
        // This refresh token is from the first login, so it is 31 days old here. It has not been
        // used before, so the refusal comes from its age and not from an earlier refresh.
        Assert.Null(await backend.RefreshAsync(login.RefreshToken));
    }

    /// <summary>
    /// Each row gives a kind of token and a place where a different kind is expected. A new kind
    /// needs an arm in the first switch, since an unlisted one gets a social access token, and a
    /// new place needs a case in the second.
    /// </summary>
    [Theory]
    [InlineData("session", "room")]
    [InlineData("session", "refresh")]
    [InlineData("session", "social")]
    [InlineData("refresh", "bearer")]
    [InlineData("room", "bearer")]
    [InlineData("room", "refresh")]
    [InlineData("social", "bearer")]
    [InlineData("social", "room")]
    public async Task A_token_of_one_kind_never_passes_as_another(string kind, string usedAs)
    {
        await using var server = await TestServer.StartAsync();
        using var backend = new RawBackend(server);
        var login = await backend.GuestAsync();
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var token = kind switch
        {
            "session" => login.SessionToken,
            "refresh" => login.RefreshToken,
            "room" => await backend.RoomTokenAsync(login.SessionToken),
            _ => (await (await http.PostAsJsonAsync("social/v1/register", new SocialCredentials("u" + Guid.NewGuid().ToString("N")[..12], "secret1")))
                .Content.ReadFromJsonAsync<SocialTokenResponse>())!.AccessToken,
        };

        switch (usedAs)
        {
            case "bearer":
                Assert.Equal(HttpStatusCode.Unauthorized, await backend.ReadOwnDataAsync(token));
                break;
            case "room":
                Assert.Equal("invalid_token", await AuthenticationErrorAsync(server, login.AccountId, token));
                break;
            case "refresh":
                Assert.Null(await backend.RefreshAsync(token));
                break;
            case "social":
                // With createAccount set to true, a missing account cannot be the reason for the
                // refusal, which leaves the token.
                using (var response = await http.PostAsJsonAsync("v1/auth/social", new { titleId = TestServer.TitleId, accessToken = token, createAccount = true }))
                    Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
                break;
        }
    }

    /// <summary>
    /// Each key comes with words that the error must contain, so the test checks that the right
    /// cause is reported and not only that the start fails.
    /// </summary>
    [Theory]
    [InlineData("c2hvcnQ=", "5 bytes")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=", "all zeros")]
    [InlineData("not base64 at all!", "not base64")]
    public async Task A_configured_signing_key_that_is_short_zero_or_not_base64_stops_the_start(string key, string said)
    {
        var error = await Assert.ThrowsAsync<ServerStartException>(() => StartOnFreshFolderAsync(new() { ["Quorrel:SigningKey"] = key }));
        Assert.Contains("Quorrel:SigningKey", error.Message);
        Assert.Contains(said, error.Message);
    }

    [Theory]
    [InlineData("", "0 bytes")]
    [InlineData("AQ==", "1 bytes")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=", "all zeros")]
    public async Task A_damaged_signing_key_file_stops_the_start_and_is_left_alone(string content, string said)
    {
        var folder = TestServer.NewDataDirectory();
        Directory.CreateDirectory(folder);
        // The file is written before the start, so the server meets an existing key file. The
        // error must give its full path.
        var keyFile = Path.Combine(folder, ServerSecret.FileName);
        File.WriteAllText(keyFile, content);
        try
        {
            var error = await Assert.ThrowsAsync<ServerStartException>(() => QuorrelServer.StartAsync(new ServerOptions { DataDirectory = folder }));
            Assert.Contains(keyFile, error.Message);
            Assert.Contains(said, error.Message);
            // A refused start must not put a new key in place of the damaged one, so the text is
            // compared with what was written.
            Assert.Equal(content, File.ReadAllText(keyFile));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_lost_database_makes_every_earlier_token_invalid_even_with_the_same_signing_key()
    {
        await using var server = await TestServer.StartAsync();
        LoginResponse before;
        using (var backend = new RawBackend(server))
            before = await backend.GuestAsync();
        // Kept to show after the restart that the key stayed the same.
        var key = File.ReadAllText(Path.Combine(server.DataDirectory, ServerSecret.FileName));

        await server.RestartAsync(beforeStart: () =>
        {
            // The wildcard also matches the side files SQLite keeps beside a database, such as
            // those ending in -wal and -shm, so nothing of the old data is left for the restarted
            // server.
            foreach (var file in Directory.GetFiles(server.DataDirectory, QuorrelServer.DatabaseFileName + "*"))
                File.Delete(file);
        });

        using var after = new RawBackend(server);
        // An unchanged key rules out the signature as the cause, so the refusals below come from
        // the loss of the database.
        Assert.Equal(key, File.ReadAllText(Path.Combine(server.DataDirectory, ServerSecret.FileName)));
        Assert.Equal(HttpStatusCode.Unauthorized, await after.ReadOwnDataAsync(before.SessionToken));
        Assert.Null(await after.RefreshAsync(before.RefreshToken));
        // A new login works on the same server, so the old tokens were refused for what they are
        // and not because the server fails in general.
        Assert.Equal(HttpStatusCode.OK, await after.ReadOwnDataAsync((await after.GuestAsync()).SessionToken));
    }

    [Fact]
    public async Task A_second_server_on_the_same_data_folder_is_refused_and_the_first_serves_on()
    {
        await using var server = await TestServer.StartAsync();
        var error = await Assert.ThrowsAsync<ServerStartException>(server.StartSecondAsync);
        Assert.Contains("in use by another Quorrel server", error.Message);
        using var backend = new RawBackend(server);
        Assert.Equal(HttpStatusCode.OK, await backend.ReadOwnDataAsync((await backend.GuestAsync()).SessionToken));
    }

    /// <summary>
    /// Used where the start is expected to throw. If it succeeds after all, the server is disposed
    /// at the end of the try block, before its folder is deleted.
    /// </summary>
    private static async Task StartOnFreshFolderAsync(Dictionary<string, string?> settings)
    {
        var folder = TestServer.NewDataDirectory();
        try
        {
            await using var _ = await QuorrelServer.StartAsync(new ServerOptions { DataDirectory = folder, Settings = settings });
        }
        finally
        {
            // A start that fails early may not have created the folder, and deleting a missing one
            // would throw and hide the real exception.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
