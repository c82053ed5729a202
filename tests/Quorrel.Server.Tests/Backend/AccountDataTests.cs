/*
 * Checks account data, leaderboards, friends, social login and persistence against a running
 * server, mostly through the callback-style backend client. Call turns such a client call into a
 * task, and Refused returns the error that a call is expected to end with. A test creates one
 * guest account per role and compares what each of them can see. Server and Loop come from
 * ServerTest; clients post their callbacks to Loop.
 */
using System.Net;
using System.Net.Http.Json;
using Quorrel.Game.Platform;
using Quorrel.Protocol;
using Quorrel.Protocol.Social;
using Quorrel.Server.Tests.Support;
using static Quorrel.Server.Tests.Support.BackendCalls;

namespace Quorrel.Server.Tests.Backend;

/// <summary>
/// Abstract, so the tests run only through the derived classes, once for each database.
/// </summary>
public abstract class AccountDataTests : ServerTest
{
    /// <summary>
    /// Gives a new guest for each call; a test that must return to the same account passes its own
    /// custom id to GuestAsync instead.
    /// </summary>
    private Task<TestAccount> Guest() => TestAccount.GuestAsync(Server, Loop);

    [Fact]
    public async Task Own_data_reads_every_key_and_another_account_reads_only_public_keys()
    {
        var owner = await Guest();
        var reader = await Guest();
        await owner.Write(true, ("Coins", "5000"), ("PlayerName", "Guest123456"));
        await owner.Write(false, ("Secret", "42"));

        // DataOf(null) reads the caller's own record, so Secret, written with false for not
        // public, shows up here but not for the reader below.
        Assert.Equal(new Dictionary<string, string> { ["Coins"] = "5000", ["PlayerName"] = "Guest123456", ["Secret"] = "42" }, await owner.DataOf(null));
        Assert.Equal(new Dictionary<string, string> { ["Coins"] = "5000", ["PlayerName"] = "Guest123456" }, await reader.DataOf(owner.Id));

        // A write always lands on the writer's own record.
        await reader.Write(true, ("Coins", "1"));
        Assert.Equal("5000", (await reader.DataOf(owner.Id))["Coins"]);
        Assert.Equal("1", (await reader.DataOf(null))["Coins"]);
    }

    /// <summary>
    /// Sixteen zeros have the form of an id but belong to nobody, so the account is not found; text
    /// without that form is refused as an invalid request.
    /// </summary>
    [Theory]
    [InlineData("0000000000000000", ErrorCodes.AccountNotFound)]
    [InlineData("not-an-id", ErrorCodes.InvalidRequest)]
    public async Task Reading_a_missing_or_malformed_account_is_refused(string accountId, string code)
    {
        var reader = await Guest();
        Assert.Equal(code, (await Refused(() => reader.DataOf(accountId))).Code);
    }

    [Fact]
    public async Task Oversized_values_are_refused_and_nothing_is_written()
    {
        var owner = await Guest();
        // Coins would be acceptable alone. Pairing it with a 9000-character value shows that one
        // refused value stops the whole write.
        var error = await Refused(() => owner.Write(true, ("Coins", "7"), ("Big", new string('x', 9000))));
        Assert.Equal(ErrorCodes.TooLarge, error.Code);
        Assert.Empty(await owner.DataOf(null));
    }

    [Fact]
    public async Task Leaderboard_ranks_by_value_with_0_based_positions_top_and_around_the_player()
    {
        // A random name keeps this ranking apart from other entries in the same database, so exact
        // positions can be asserted.
        var statistic = "s" + Guid.NewGuid().ToString("N")[..10];
        var accounts = new List<TestAccount>();
        for (var i = 0; i < 5; i++)
        {
            var account = await Guest();
            // Account i scores (i + 1) * 100, so accounts[4] leads with 500 and accounts[0] comes
            // last with 100.
            await Call((ok, error) => account.Client.UpdatePlayerStatistic(statistic, (i + 1) * 100, ok, error));
            accounts.Add(account);
        }
        var top = await Call<IReadOnlyList<LeaderboardEntry>>((ok, error) => accounts[0].Client.GetLeaderboard(statistic, 0, 3, ok, error));
        Assert.Equal([(0, accounts[4].Id, 500), (1, accounts[3].Id, 400), (2, accounts[2].Id, 300)], top.Select(e => (e.Position, e.AccountId, e.StatValue)));
        Assert.Equal(accounts[4].Id, top[0].DisplayName);

        // A window of one entry holds just the player, whose 100 is the lowest of five values and
        // so has position 4.
        var mine = await Call<IReadOnlyList<LeaderboardEntry>>((ok, error) => accounts[0].Client.GetLeaderboardAroundPlayer(statistic, 1, ok, error));
        Assert.Equal((4, accounts[0].Id), (mine.Single().Position, mine.Single().AccountId));

        // A lower value lowers the rank at once.
        await Call((ok, error) => accounts[4].Client.UpdatePlayerStatistic(statistic, 50, ok, error));
        // The new value of 50 lies below the lowest other value, 200 for the rest and 100 for
        // accounts[0], so the former leader drops from position 0 to 4. The statistic therefore
        // keeps the latest value, not the highest.
        var after = await Call<IReadOnlyList<LeaderboardEntry>>((ok, error) => accounts[4].Client.GetLeaderboardAroundPlayer(statistic, 1, ok, error));
        Assert.Equal(4, after.Single().Position);
    }

    [Fact]
    public async Task Friends_are_added_and_removed_and_unknown_accounts_are_refused()
    {
        var me = await Guest();
        var friend = await Guest();
        await Call((ok, error) => me.Client.AddFriend(friend.Id, ok, error));
        // Adding the same friend again succeeds without a second entry. Friendship runs one way,
        // so the friend's own list stays empty.
        await Call((ok, error) => me.Client.AddFriend(friend.Id, ok, error));
        Assert.Equal([friend.Id], (await me.Friends()).Select(f => f.AccountId));
        Assert.Empty(await friend.Friends());

        Assert.Equal(ErrorCodes.AccountNotFound, (await Refused(() => Call((ok, e) => me.Client.AddFriend("ABCDEF0123456789", ok, e)))).Code);
        await Call((ok, error) => me.Client.RemoveFriend(friend.Id, ok, error));
        Assert.Empty(await me.Friends());
        // Removing is stricter than adding: a second removal reports NotFound instead of
        // succeeding silently.
        Assert.Equal(ErrorCodes.NotFound, (await Refused(() => Call((ok, e) => me.Client.RemoveFriend(friend.Id, ok, e)))).Code);
    }

    [Fact]
    public async Task Social_login_creates_an_account_that_linking_with_force_takes_over_and_social_friends_appear()
    {
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        // Registers under a random name, so a run does not collide with a user that already
        // exists, and returns the token with the user id.
        async Task<SocialTokenResponse> SocialUser()
        {
            var response = await http.PostAsJsonAsync("social/v1/register", new SocialCredentials("u" + Guid.NewGuid().ToString("N")[..12], "secret1"));
            return (await response.Content.ReadFromJsonAsync<SocialTokenResponse>())!;
        }
        var alice = await SocialUser();
        var bob = await SocialUser();
        using (var befriend = new HttpRequestMessage(HttpMethod.Put, $"social/v1/me/friends/{bob.UserId}"))
        {
            // The token decides whose friend list changes; the address names only the friend being
            // added.
            befriend.Headers.Authorization = new("Bearer", alice.AccessToken);
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(befriend)).StatusCode);
        }

        var aliceClient = new Quorrel.Client.Backend.BackendClient(Server.BaseAddress, Loop.Post);
        var aliceLogin = await Call<LoginResult>((ok, error) => aliceClient.LoginWithSocial(TestServer.TitleId, alice.AccessToken, true, ok, error));
        Assert.True(aliceLogin.NewlyCreated);
        // The same token must lead back to the same account, this time without creating one.
        var again = await Call<LoginResult>((ok, error) => aliceClient.LoginWithSocial(TestServer.TitleId, alice.AccessToken, true, ok, error));
        Assert.Equal((aliceLogin.AccountId, false), (again.AccountId, again.NewlyCreated));

        // Bob's guest account links his social account; a second guest can take it over only by force.
        var bobGuest = await Guest();
        await Call((ok, error) => bobGuest.Client.LinkSocialAccount(bob.AccessToken, false, ok, error));
        var thief = await Guest();
        Assert.Equal(ErrorCodes.SocialAccountLinked, (await Refused(() => Call((ok, e) => thief.Client.LinkSocialAccount(bob.AccessToken, false, ok, e)))).Code);

        var aliceAccount = new TestAccount(aliceClient, aliceLogin.AccountId);
        // Alice never added this guest. It is listed because her social friend Bob has linked his
        // social account to it, and SocialId carries Bob's user id.
        Assert.Equal([(bobGuest.Id, bob.UserId)], (await aliceAccount.Friends()).Select(f => (f.AccountId, f.SocialId)));
        // Without social friends only those added directly remain, and Alice has none.
        Assert.Empty(await aliceAccount.Friends(includeSocial: false));

        await Call((ok, error) => thief.Client.LinkSocialAccount(bob.AccessToken, true, ok, error));
        // The friend list follows the link, so the forced takeover replaces Bob's guest with the
        // second one.
        Assert.Equal([thief.Id], (await aliceAccount.Friends()).Select(f => f.AccountId));

        // One extra character is enough to make a valid token be refused.
        Assert.Equal(ErrorCodes.InvalidSocialToken,
            (await Refused(() => Call<LoginResult>((ok, e) => aliceClient.LoginWithSocial(TestServer.TitleId, alice.AccessToken + "x", true, ok, e)))).Code);
    }

    [Fact]
    public async Task Accounts_data_statistics_friends_and_revocations_survive_a_restart()
    {
        // Kept so that the same guest can log in again after the restart.
        var customId = Guid.NewGuid().ToString();
        var owner = await TestAccount.GuestAsync(Server, Loop, customId);
        var friend = await Guest();
        await owner.Write(true, ("Coins", "777"));
        // Write stores the Coins data key, while SetCoins supplies the score that is read from
        // coinsLeaderboard after the restart.
        await owner.SetCoins(777);
        await Call((ok, error) => owner.Client.AddFriend(friend.Id, ok, error));
        await Call((ok, error) => owner.Client.UpdateDisplayName(owner.Id, ok, error));
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        // Opens another session for the same account over plain HTTP, so that the test holds its
        // token and can log it out. With createAccount false, the login has to find the existing
        // account.
        var revoked = await (await http.PostAsJsonAsync("v1/auth/custom", new { titleId = TestServer.TitleId, customId, createAccount = false }))
            .Content.ReadFromJsonAsync<Quorrel.Protocol.Backend.LoginResponse>();
        using (var logout = new HttpRequestMessage(HttpMethod.Post, "v1/auth/logout"))
        {
            logout.Headers.Authorization = new("Bearer", revoked!.SessionToken);
            Assert.Equal(HttpStatusCode.NoContent, (await http.SendAsync(logout)).StatusCode);
        }

        // Whatever the server held only in memory is lost here, so the checks below show that the
        // data was stored.
        await Server.RestartAsync();

        var back = await TestAccount.GuestAsync(Server, Loop, customId);
        Assert.Equal(owner.Id, back.Id);
        Assert.Equal("777", (await back.DataOf(null))["Coins"]);
        Assert.Equal([friend.Id], (await back.Friends()).Select(f => f.AccountId));
        var rank = await Call<IReadOnlyList<LeaderboardEntry>>((ok, error) => back.Client.GetLeaderboardAroundPlayer("coinsLeaderboard", 1, ok, error));
        Assert.Equal(777, rank.Single().StatValue);

        // Built from the base address as it stands after the restart, not from the one read
        // earlier.
        using var http2 = new HttpClient { BaseAddress = Server.BaseAddress };
        using var stale = new HttpRequestMessage(HttpMethod.Get, "v1/users/me/data");
        stale.Headers.Authorization = new("Bearer", revoked.SessionToken);
        // A revocation kept only in memory would be forgotten by now, and the logged-out token
        // would work again.
        Assert.Equal(HttpStatusCode.Unauthorized, (await http2.SendAsync(stale)).StatusCode);
    }
}

/// <summary>
/// Overrides nothing, so the inherited tests run on the database that ServerTest picks by default.
/// </summary>
public sealed class AccountDataOnSqliteTests : AccountDataTests;

public sealed class AccountDataOnPostgresTests : AccountDataTests
{
    /// <summary>
    /// Moves all inherited tests to PostgreSQL and is also what the extra test below depends on.
    /// </summary>
    protected override TestDatabase Database => TestDatabase.Postgres;

    [Fact]
    public async Task A_text_with_the_character_U0000_which_PostgreSQL_cannot_hold_is_refused_and_nothing_is_written()
    {
        var owner = await TestAccount.GuestAsync(Server, Loop);
        // The escape puts U+0000 between a and b. Coins is acceptable alone, so the empty record
        // afterwards shows that the whole write was refused.
        var error = await Refused(() => owner.Write(true, ("Coins", "7"), ("Name", "a\0b")));
        Assert.Equal((ErrorCodes.InvalidRequest, "Texts may not contain the character U+0000."), (error.Code, error.Message));
        Assert.Empty(await owner.DataOf(null));
    }
}
