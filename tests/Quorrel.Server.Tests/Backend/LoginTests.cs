/*
 * Exercises sign-in against a running server: custom-id and email login, registration, throttling,
 * password recovery, session checks and token refresh. The tests sit in an abstract class, and two
 * sealed subclasses run the same set, one with the base class's default database and one with
 * Postgres. Most tests go through BackendClient, with Call turning its ok and error callbacks into
 * an awaited result and Refused handing back the error of a call that must fail. Where the exact
 * request or status code matters, a test uses HttpClient directly.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Quorrel.Client.Backend;
using Quorrel.Game.Platform;
using Quorrel.Protocol;
using Quorrel.Server.Tests.Support;
using static Quorrel.Server.Tests.Support.BackendCalls;

namespace Quorrel.Server.Tests.Backend;

/// <summary>
/// Being abstract, this class is not run by xUnit itself; each test runs once in every concrete
/// subclass that inherits it.
/// </summary>
public abstract class LoginTests : ServerTest
{
    /// <summary>
    /// Each call builds a fresh client, so no session carries over from one login to the next. A
    /// test that needs a session later must keep the client in a variable.
    /// </summary>
    private BackendClient NewClient() => new(Server.BaseAddress, Loop.Post);

    /// <summary>
    /// The GUID makes the address unique, so a registration cannot meet an address that is already
    /// taken. Its letters are lower case, which lets a test vary the case.
    /// </summary>
    private static string NewEmail() => $"p{Guid.NewGuid():N}@example.com";

    [Fact]
    public async Task Custom_id_login_creates_the_account_once_and_then_logs_into_it()
    {
        var customId = Guid.NewGuid().ToString();
        var first = await Call<LoginResult>((ok, error) => NewClient().LoginWithCustomId(TestServer.TitleId, customId, true, ok, error));
        var second = await Call<LoginResult>((ok, error) => NewClient().LoginWithCustomId(TestServer.TitleId, customId, true, ok, error));

        Assert.Matches(new Regex("^[0-9A-F]{16}$"), first.AccountId);
        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.AccountId, second.AccountId);

        // The same custom id under another title must lead to a different account, so custom ids
        // are scoped by title.
        var other = await Call<LoginResult>((ok, error) => NewClient().LoginWithCustomId("FFFFF", customId, true, ok, error));
        Assert.NotEqual(first.AccountId, other.AccountId);
    }

    [Fact]
    public async Task Custom_id_login_without_creation_refuses_an_unknown_id()
    {
        // With the creation flag false, a fresh GUID that no account carries must give an error
        // rather than a new account.
        var error = await Refused(() => Call<LoginResult>((ok, e) => NewClient().LoginWithCustomId(TestServer.TitleId, Guid.NewGuid().ToString(), false, ok, e)));
        Assert.Equal(ErrorCodes.AccountNotFound, error.Code);
    }

    [Fact]
    public async Task Registration_and_email_login_reach_the_same_account()
    {
        var email = NewEmail();
        var registered = await Call<LoginResult>((ok, error) => NewClient().RegisterUser(TestServer.TitleId, email, "secret1", ok, error));
        // The address is registered in lower case and sent here in upper case, so the login passes
        // only if the lookup ignores case.
        var loggedIn = await Call<LoginResult>((ok, error) => NewClient().LoginWithEmailAddress(TestServer.TitleId, email.ToUpperInvariant(), "secret1", ok, error));
        Assert.True(registered.NewlyCreated);
        Assert.Equal(registered.AccountId, loggedIn.AccountId);
    }

    /// <summary>
    /// "a@b" has an at sign but no dot in its domain and still counts as invalid. "12345" has five
    /// characters and is refused, while the seven of "secret1" are accepted by the other tests.
    /// </summary>
    [Theory]
    [InlineData("not-an-email", "secret1", ErrorCodes.InvalidEmail)]
    [InlineData("a@b", "secret1", ErrorCodes.InvalidEmail)]
    [InlineData("x@example.com", "12345", ErrorCodes.InvalidPassword)]
    public async Task Registration_refuses_invalid_input(string email, string password, string code)
    {
        var error = await Refused(() => Call<LoginResult>((ok, e) => NewClient().RegisterUser(TestServer.TitleId, email, password, ok, e)));
        Assert.Equal(code, error.Code);
    }

    [Fact]
    public async Task Registration_refuses_an_address_in_use()
    {
        var email = NewEmail();
        await Call<LoginResult>((ok, error) => NewClient().RegisterUser(TestServer.TitleId, email, "secret1", ok, error));
        // The second password is valid and different, so the refusal can only come from the
        // address.
        var error = await Refused(() => Call<LoginResult>((ok, e) => NewClient().RegisterUser(TestServer.TitleId, email, "other12", ok, e)));
        Assert.Equal(ErrorCodes.EmailInUse, error.Code);
    }

    [Fact]
    public async Task Wrong_passwords_are_refused_and_then_throttled_even_for_the_right_one()
    {
        var email = NewEmail();
        await Call<LoginResult>((ok, error) => NewClient().RegisterUser(TestServer.TitleId, email, "secret1", ok, error));
        // All five wrong attempts must still be answered with WrongCredentials; the sixth attempt
        // is the one that meets the throttle, although its password is right.
        for (var i = 0; i < 5; i++)
        {
            var error = await Refused(() => Call<LoginResult>((ok, e) => NewClient().LoginWithEmailAddress(TestServer.TitleId, email, "wrong!!", ok, e)));
            Assert.Equal(ErrorCodes.WrongCredentials, error.Code);
        }
        var throttled = await Refused(() => Call<LoginResult>((ok, e) => NewClient().LoginWithEmailAddress(TestServer.TitleId, email, "secret1", ok, e)));
        Assert.Equal(ErrorCodes.LoginThrottled, throttled.Code);
    }

    [Fact]
    public async Task Recovery_mail_lands_in_the_outbox_with_a_working_one_time_reset_link()
    {
        var email = NewEmail();
        // This client is kept because its session, opened by the registration, must turn out to be
        // ended after the reset.
        var client = NewClient();
        await Call<LoginResult>((ok, error) => client.RegisterUser(TestServer.TitleId, email, "secret1", ok, error));
        await Call((ok, error) => client.SendAccountRecoveryEmail(TestServer.TitleId, email, ok, error));

        // The file is read without polling, so the mail must be written before the server answers
        // the request. Single throws unless the outbox holds exactly one mail.
        var mail = File.ReadAllText(Directory.GetFiles(Path.Combine(Server.DataDirectory, "outbox"), "*.eml").Single());
        Assert.Contains("To: " + email, mail);
        var link = new Uri(Regex.Match(mail, @"http://\S+/v1/auth/reset\?token=\S+").Value);
        using var http = new HttpClient();
        // Opening the link only shows the form. It must not use up the token, since the post below
        // still needs it.
        Assert.Contains("<form", await http.GetStringAsync(link));
        // The token is cut from the query without unescaping, so the test relies on it holding
        // only characters that need no escaping in a URL.
        var token = link.Query["?token=".Length..];

        using var reset = await http.PostAsJsonAsync(new Uri(link, "/v1/auth/reset"), new { token, newPassword = "newpass1" });
        Assert.Equal(HttpStatusCode.NoContent, reset.StatusCode);
        // The second post reuses the token with another new password and must get 400, which shows
        // that the first post consumed it.
        using var again = await http.PostAsJsonAsync(new Uri(link, "/v1/auth/reset"), new { token, newPassword = "other123" });
        Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);

        // The old session ended with the password change; the new password works.
        var stale = await Refused(() => Call<IReadOnlyDictionary<string, string>>((ok, e) => client.GetUserData(null, ok, e)));
        Assert.Equal(ErrorCodes.Unauthorized, stale.Code);
        await Call<LoginResult>((ok, error) => NewClient().LoginWithEmailAddress(TestServer.TitleId, email, "newpass1", ok, error));
    }

    [Fact]
    public async Task Recovery_for_an_unknown_address_says_the_account_does_not_exist()
    {
        var error = await Refused(() => Call((ok, e) => NewClient().SendAccountRecoveryEmail(TestServer.TitleId, NewEmail(), ok, e)));
        Assert.Equal(ErrorCodes.AccountNotFound, error.Code);
        Assert.Equal("Account with specified email doesn't exist", error.Message);
    }

    /// <summary>
    /// The cases are no header at all, a bearer value without structure, and one with two parts
    /// joined by a dot. All must end in 401.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Bearer nonsense")]
    [InlineData("Bearer eyJqdGkiOiJ4In0.AAAA")]
    public async Task Requests_without_a_valid_session_are_refused(string authorization)
    {
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/users/me/data");
        // An empty argument leaves the header out. TryAddWithoutValidation skips the client's
        // format check, so malformed values do reach the server.
        if (authorization.Length > 0)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task A_refresh_token_gives_a_new_session_once()
    {
        // Plain HTTP is used because the test must send the same refresh token twice.
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        var login = await (await http.PostAsJsonAsync("v1/auth/custom", new { titleId = TestServer.TitleId, customId = Guid.NewGuid().ToString(), createAccount = true }))
            .Content.ReadFromJsonAsync<Quorrel.Protocol.Backend.LoginResponse>();
        using var first = await http.PostAsJsonAsync("v1/auth/refresh", new { refreshToken = login!.RefreshToken });
        // The first refresh has been answered by now, so this one presents a spent token and must
        // get 401.
        using var second = await http.PostAsJsonAsync("v1/auth/refresh", new { refreshToken = login.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, second.StatusCode);
    }

    [Fact]
    public async Task The_client_refreshes_an_expired_session_by_itself()
    {
        // This test needs its own server, because the one-second session lifetime would disturb
        // the others.
        await using var server = await StartServerAsync(new Dictionary<string, string?> { ["Quorrel:SessionLifetime"] = "00:00:01" });
        var account = await TestAccount.GuestAsync(server, Loop);
        await account.Write(true, ("Coins", "5000"));
        await Task.Delay(2100); // the session token's one second is over

        // The read succeeds only if the client renews its session on the way, as the token from
        // the login has expired.
        Assert.Equal("5000", (await account.DataOf(null))["Coins"]);
    }
}

/// <summary>
/// Overrides nothing, so the inherited tests run on the base class's default database.
/// </summary>
public sealed class LoginOnSqliteTests : LoginTests;

public sealed class LoginOnPostgresTests : LoginTests
{
    /// <summary>
    /// ServerTest takes its database from this property, so overriding it moves all inherited tests
    /// to Postgres.
    /// </summary>
    protected override TestDatabase Database => TestDatabase.Postgres;
}
