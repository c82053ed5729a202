/*
 * Handles login, graph queries, invites and shared links over HTTP, all built around one access
 * token. Init checks a stored token with the server and resumes the login if it is valid;
 * LogInWithReadPermissions obtains a new one and LogOut drops it. Later requests go through
 * SendAsync, which attaches the current token. Public methods start their work through Run and
 * return at once; Run turns network failures into a text, so these too reach the caller's result
 * callback.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Quorrel.Game.Platform;
using Quorrel.Protocol;
using Quorrel.Protocol.Social;

namespace Quorrel.Client.Social;

/// <summary>
/// The stand-in social network's SDK, served by Quorrel.Server under /social/v1. Its login screen is an in-game
/// dialog the embedding program provides (<c>askForLogin</c>: show it, then answer, or answer null when the
/// player cancels). The access token is kept in the secure credential store, so a later run resumes the login.
/// Every callback is posted to the device's main loop.
/// </summary>
public sealed class SocialNetworkClient(
    Uri serverBase,
    Action<Action> post,
    ISecureCredentialStore credentials,
    Action<Action<SocialLoginAnswer?>> askForLogin,
    HttpClient? http = null) : ISocialNetwork, IDisposable
{
    /// <summary>
    /// Names the entry in the credential store; with a different key, logins saved under this one
    /// would no longer be found.
    /// </summary>
    public const string TokenKey = "social_access_token";
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    /// <summary>
    /// Request paths are relative, so a client passed in must have its own BaseAddress. A timeout
    /// surfaces as TaskCanceledException, which Run reports like a network failure.
    /// </summary>
    private readonly HttpClient _http = http ?? new HttpClient { BaseAddress = serverBase, Timeout = TimeSpan.FromSeconds(15) };
    /// <summary>
    /// Null until Init, hence the null-conditional calls. It is called with false before the login
    /// dialog opens and with true once the player has answered.
    /// </summary>
    private Action<bool>? _onHideGame;

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => CurrentAccessToken is not null;
    public SocialAccessToken? CurrentAccessToken { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        _onHideGame = onHideGame;
        var stored = credentials.Get(TokenKey);
        _ = Run(async () =>
        {
            SocialTokenInfo? info = null;
            // Without a stored token no request is made, info stays null and initialization
            // completes logged out.
            if (stored is not null)
                info = await _http.GetFromJsonAsync($"social/v1/debug_token?input_token={Uri.EscapeDataString(stored)}", Json.SocialTokenInfo);
            post(() =>
            {
                // A token the server calls valid resumes the login; any other answer deletes it
                // from the store.
                if (info is { IsValid: true, UserId: { } userId })
                    CurrentAccessToken = new SocialAccessToken(userId, stored!, info.Permissions);
                else if (stored is not null)
                    credentials.Delete(TokenKey); // expired: the next login asks again
                IsInitialized = true;
                onInitComplete();
            });
        }, error => post(() =>
        {
            // An unreachable server still completes initialization, but logged out. The stored
            // token is kept, so a later run can try it again.
            IsInitialized = true;
            onInitComplete();
        }));
    }

    public void ActivateApp()
    {
        // The stand-in network keeps no activation statistics.
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        _onHideGame?.Invoke(false);
        askForLogin(answer =>
        {
            // Called as soon as the dialog answers, also on cancel, and so before the login
            // request has finished.
            _onHideGame?.Invoke(true);
            if (answer is null)
            {
                onResult(new SocialLoginResult(Cancelled: true, null));
                return;
            }
            _ = Run(async () =>
            {
                using var response = await _http.PostAsJsonAsync(answer.CreateAccount ? "social/v1/register" : "social/v1/login",
                    new SocialCredentials(answer.Name, answer.Password), Json.SocialCredentials);
                // A refused login arrives as a status code and not as an exception, so Run would
                // not catch it. The current token and the stored one stay untouched.
                if (!response.IsSuccessStatusCode)
                {
                    var problem = await ErrorTextAsync(response);
                    post(() => onResult(new SocialLoginResult(false, problem)));
                    return;
                }
                var token = (await response.Content.ReadFromJsonAsync(Json.SocialTokenResponse))!;
                post(() =>
                {
                    // Both copies of the token are set before onResult, so the handler already
                    // finds IsLoggedIn true and can send requests with the new token.
                    credentials.Set(TokenKey, token.AccessToken);
                    CurrentAccessToken = new SocialAccessToken(token.UserId, token.AccessToken, token.Permissions);
                    onResult(new SocialLoginResult(false, null));
                });
            }, error => post(() => onResult(new SocialLoginResult(false, error))));
        });
    }

    /// <summary>
    /// Takes effect at once and only on this device; no request goes to the server. The next Init
    /// finds no token and starts logged out.
    /// </summary>
    public void LogOut()
    {
        CurrentAccessToken = null;
        credentials.Delete(TokenKey);
    }

    public void GraphRequest(string path, Action<SocialGraphResult> onResult) => _ = Run(async () =>
    {
        // A leading slash is cut so the path joins cleanly: "/me/friends" becomes
        // "social/v1/graph/me/friends". A query string in the path is passed along.
        using var response = await SendAsync(HttpMethod.Get, "social/v1/graph/" + path.TrimStart('/'), null);
        var text = await response.Content.ReadAsStringAsync();
        // Success hands over the body as raw text. ErrorTextAsync may read the same body a second
        // time because HttpClient has buffered it by default.
        var result = response.IsSuccessStatusCode ? new SocialGraphResult(null, text, null) : new SocialGraphResult(await ErrorTextAsync(response), null, null);
        post(() => onResult(result));
    }, error => post(() => onResult(new SocialGraphResult(error, null, null))));

    /// <summary>Sends the invite; without recipients it goes to every friend who does not play yet (the stand-in has no chooser).</summary>
    public void AppRequest(string message, IReadOnlyList<string>? recipients, Action<SocialRequestResult> onResult) => _ = Run(async () =>
    {
        // Null and empty differ here: null asks the server for the invitable friends, while an
        // empty list goes straight to the check below.
        var to = recipients?.ToList();
        if (to is null)
        {
            using var friends = await SendAsync(HttpMethod.Get, "social/v1/graph/me/invitable_friends?fields=id", null);
            to = friends.IsSuccessStatusCode ? (await friends.Content.ReadFromJsonAsync(Json.SocialProfileList))!.Data.Select(f => f.Id).ToList() : [];
        }
        // With nobody to invite, the request is not sent and the result is reported as cancelled,
        // without an error.
        if (to.Count == 0)
        {
            post(() => onResult(new SocialRequestResult(true, null)));
            return;
        }
        using var response = await SendAsync(HttpMethod.Post, "social/v1/me/apprequests", JsonContent.Create(new AppRequest(to, message), Json.AppRequest));
        var error = response.IsSuccessStatusCode ? null : await ErrorTextAsync(response);
        post(() => onResult(new SocialRequestResult(false, error)));
    }, error => post(() => onResult(new SocialRequestResult(false, error))));

    public void ShareLink(string contentUrl, string title, string description, string? photoUrl, Action<SocialShareResult> onResult) => _ = Run(async () =>
    {
        // Blank parts are left out so no stray space remains: "Title" with an empty description
        // gives "Title", and "A" with "B" gives "A B".
        var quote = string.Join(" ", new[] { title, description }.Where(t => !string.IsNullOrWhiteSpace(t)));
        using var response = await SendAsync(HttpMethod.Post, "social/v1/me/feed", JsonContent.Create(new ShareLinkRequest(contentUrl, quote), Json.ShareLinkRequest));
        if (!response.IsSuccessStatusCode)
        {
            var error = await ErrorTextAsync(response);
            post(() => onResult(new SocialShareResult(false, error, null)));
            return;
        }
        // The new post's id is reported only on success; both failure paths pass null for it.
        var postId = (await response.Content.ReadFromJsonAsync(Json.ShareLinkResponse))!.PostId;
        post(() => onResult(new SocialShareResult(false, null, postId)));
    }, error => post(() => onResult(new SocialShareResult(false, error, null))));

    /// <summary>
    /// The token is read for each request and not kept in the client's default headers, so a login
    /// or logout counts from the next request on. Without a token the request goes out with no
    /// Authorization header.
    /// </summary>
    private Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, HttpContent? content)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (CurrentAccessToken is { } token)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
        return _http.SendAsync(request);
    }

    private static async Task<string> ErrorTextAsync(HttpResponseMessage response)
    {
        try
        {
            using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            // Prefers the "title" of a JSON error body and falls back to the HTTP reason phrase
            // when there is none.
            return problem.RootElement.TryGetProperty("title", out var title) ? title.GetString() ?? "" : response.ReasonPhrase ?? "";
        }
        catch (JsonException)
        {
            // The body was not JSON, as with an HTML page from a proxy; a 502 then reads "The
            // social network answered 502."
            return $"The social network answered {(int)response.StatusCode}.";
        }
    }

    /// <summary>Runs a request; a network failure goes to <paramref name="onFailure"/> as a readable text.</summary>
    private static async Task Run(Func<Task> request, Action<string> onFailure)
    {
        try
        {
            await request();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            // Covers failed connections, timeouts and unreadable JSON. Other exceptions stay in
            // the task, which the callers here discard.
            onFailure("The social network could not be reached: " + e.Message);
        }
    }

    public void Dispose()
    {
        // Only a client created here is disposed; one passed in belongs to the caller.
        if (http is null)
            _http.Dispose();
    }
}
