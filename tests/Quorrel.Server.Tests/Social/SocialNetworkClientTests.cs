/*
 * Runs SocialNetworkClient against a live server through login, graph requests, sharing, resuming
 * a saved login and cancelling. The test sits in an abstract class and runs once for each
 * subclass, one of which switches the database to PostgreSQL. The client answers through
 * callbacks, which Callback turns into tasks, and a shared credentials object carries the login
 * from the first client to the second.
 */
using System.Text.Json;
using Quorrel.Client.Social;
using Quorrel.Game.Platform;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Social;

public abstract class SocialNetworkClientTests : ServerTest
{
    /// <summary>
    /// Completes with the first value the callback receives and ignores later ones; without a value
    /// it fails after ten seconds. Continuations run asynchronously, so the test's next steps do
    /// not run inside the client's callback.
    /// </summary>
    private static Task<T> Callback<T>(Action<Action<T>> call)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        call(value => result.TrySetResult(value));
        return result.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task Login_through_the_dialog_answers_the_graph_requests_and_is_resumed_by_the_next_run()
    {
        var credentials = new MemoryCredentials();
        var name = "ann" + Guid.NewGuid().ToString("N")[..8];
        SocialLoginAnswer? answer = new(name, "secret1", CreateAccount: true);
        var client = new SocialNetworkClient(Server.BaseAddress, Loop.Post, credentials, reply => reply(answer));

        // Only the first callback completes the wait. If the client calls the other one, the test
        // ends with the time-out.
        await Callback<bool>(done => client.Init(() => done(true), _ => { }));
        Assert.False(client.IsLoggedIn);
        Assert.True((await Callback<SocialLoginResult>(done => client.LogInWithReadPermissions(["public_profile", "email"], done))) is { Cancelled: false, Error: null });

        var me = await Callback<SocialGraphResult>(done => client.GraphRequest("me?fields=name", done));
        Assert.Equal(name, JsonDocument.Parse(me.RawResult!).RootElement.GetProperty("name").GetString());
        var picture = await Callback<SocialGraphResult>(done => client.GraphRequest("/me?fields=picture.width(200).height(200)", done));
        var url = JsonDocument.Parse(picture.RawResult!).RootElement.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        using var http = new HttpClient();
        var png = await http.GetByteArrayAsync(url);
        // The first four bytes of the PNG signature show that the address serves an image and not
        // an error page.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.NotNull((await Callback<SocialShareResult>(done => client.ShareLink("https://example.com/won", "I won", "", null, done))).PostId);

        // This client's dialog would reply with null, so the matching user id and token must come
        // from the shared credentials.
        var resumed = new SocialNetworkClient(Server.BaseAddress, Loop.Post, credentials, reply => reply(null));
        await Callback<bool>(done => resumed.Init(() => done(true), _ => { }));
        Assert.Equal((client.CurrentAccessToken!.UserId, client.CurrentAccessToken.TokenString), (resumed.CurrentAccessToken!.UserId, resumed.CurrentAccessToken.TokenString));

        // A null reply stands for a dialog the user closed. The next client gets empty
        // credentials, so it has no saved login to fall back on.
        answer = null;
        var cancelled = new SocialNetworkClient(Server.BaseAddress, Loop.Post, new MemoryCredentials(), reply => reply(answer));
        Assert.True((await Callback<SocialLoginResult>(done => cancelled.LogInWithReadPermissions(["public_profile"], done))).Cancelled);
    }
}

public sealed class SocialNetworkClientOnSqliteTests : SocialNetworkClientTests;

public sealed class SocialNetworkClientOnPostgresTests : SocialNetworkClientTests
{
    protected override TestDatabase Database => TestDatabase.Postgres;
}
