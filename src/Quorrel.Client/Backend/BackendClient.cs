/*
 * Turns backend calls into HTTP requests and hands the parsed answer or a BackendError to
 * callbacks through the post delegate. Public methods only build a path and a body; Call starts
 * CallAsync without waiting, and CallAsync sends through SendAsync, which adds the session token
 * and deals with an expired one. The session is shared state: Login stores it, SendAsync reads and
 * replaces it, so a login must have succeeded before calls carry a token. User data and statistic
 * updates go through InOrder, which starts one only after the one before it has finished.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quorrel.Game.Platform;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;

namespace Quorrel.Client.Backend;

/// <summary>
/// The game backend over HTTP/JSON. Each call answers exactly once, on the device's main loop, through one of
/// its two callbacks. An expired session is refreshed once, transparently, before a call gives up.
/// </summary>
public sealed class BackendClient : IGameBackend, IDisposable
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private readonly HttpClient _http;
    private readonly Action<Action> _post;
    private readonly bool _ownsHttp;
    /// <summary>
    /// Null until a login answer has been handled on the main loop. A successful refresh replaces
    /// it whole, refresh token included; a refused refresh leaves it as it was.
    /// </summary>
    private LoginResponse? _session;
    // Writes go out one after another in the order they were made, so the server keeps the latest value of a key.
    private readonly Lock _writeOrderLock = new();
    /// <summary>
    /// Tail of the write chain; it starts completed so that the first write runs at once. Replaced
    /// only while _writeOrderLock is held.
    /// </summary>
    private Task _lastWrite = Task.CompletedTask;

    /// <summary>
    /// A client passed in stays the caller's: its time-out is kept, its base address is filled in
    /// only when it has none, and Dispose leaves it open. A client created here gives up on a
    /// request after 15 seconds.
    /// </summary>
    public BackendClient(Uri serverBase, Action<Action> post, HttpClient? http = null)
    {
        _ownsHttp = http is null;
        _http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        _http.BaseAddress ??= serverBase;
        _post = post;
    }

    public string? AccountId => _session?.AccountId;

    public void LoginWithCustomId(string titleId, string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("v1/auth/custom", new CustomIdLoginRequest(titleId, customId, createAccount), Json.CustomIdLoginRequest, onSuccess, onError);

    public void LoginWithEmailAddress(string titleId, string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("v1/auth/email", new EmailLoginRequest(titleId, email, password), Json.EmailLoginRequest, onSuccess, onError);

    public void RegisterUser(string titleId, string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("v1/auth/register", new RegisterRequest(titleId, email, password), Json.RegisterRequest, onSuccess, onError);

    public void LoginWithSocial(string titleId, string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("v1/auth/social", new SocialLoginRequest(titleId, accessToken, createAccount), Json.SocialLoginRequest, onSuccess, onError);

    public void SendAccountRecoveryEmail(string titleId, string email, Action onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Post, "v1/auth/recovery", Body(new RecoveryEmailRequest(titleId, email), Json.RecoveryEmailRequest), onSuccess, onError);

    public void LinkSocialAccount(string accessToken, bool forceLink, Action onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Post, "v1/account/link-social", Body(new LinkSocialRequest(accessToken, forceLink), Json.LinkSocialRequest), onSuccess, onError);

    public void UpdateDisplayName(string displayName, Action onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Put, "v1/account/display-name", Body(new DisplayNameRequest(displayName), Json.DisplayNameRequest), onSuccess, onError);

    /// <summary>
    /// A null account id reads the caller's own data through the path segment "me"; another id is
    /// escaped so that a character such as a slash stays inside one segment.
    /// </summary>
    public void GetUserData(string? accountId, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Get, $"v1/users/{Uri.EscapeDataString(accountId ?? "me")}/data", null, Json.UserDataResponse,
            response => onSuccess(response.Data), onError);

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, bool publicRead, Action onSuccess, Action<BackendError> onError) =>
        InOrder(() => CallAsync(HttpMethod.Put, "v1/users/me/data", Body(new UpdateUserDataRequest(new Dictionary<string, string>(data), publicRead), Json.UpdateUserDataRequest), Json.EmptyPayload, _ => onSuccess(), onError));

    public void UpdatePlayerStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onError) =>
        InOrder(() => CallAsync(HttpMethod.Put, $"v1/statistics/{Uri.EscapeDataString(statisticName)}", Body(new UpdateStatisticRequest(value), Json.UpdateStatisticRequest), Json.EmptyPayload, _ => onSuccess(), onError));

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(statisticName)}?start={startPosition}&max={maxResults}", null, Json.LeaderboardResponse,
            response => onSuccess(ToEntries(response)), onError);

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(statisticName)}/around-me?max={maxResults}", null, Json.LeaderboardResponse,
            response => onSuccess(ToEntries(response)), onError);

    public void GetFriendsList(bool includeSocialFriends, Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Get, $"v1/friends?includeSocial={(includeSocialFriends ? "true" : "false")}", null, Json.FriendsResponse,
            response => onSuccess(response.Friends.Select(f => new FriendInfo(f.AccountId, f.DisplayName, f.SocialId)).ToList()), onError);

    public void AddFriend(string friendAccountId, Action onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Put, $"v1/friends/{Uri.EscapeDataString(friendAccountId)}", null, onSuccess, onError);

    public void RemoveFriend(string friendAccountId, Action onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Delete, $"v1/friends/{Uri.EscapeDataString(friendAccountId)}", null, onSuccess, onError);

    public void GetRoomServiceToken(string roomServiceAppId, Action<string> onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Post, "v1/room-token", Body(new RoomTokenRequest(roomServiceAppId.Trim()), Json.RoomTokenRequest), Json.RoomTokenResponse,
            response => onSuccess(response.Token), onError);

    /// <summary>
    /// The session is stored before onSuccess runs, so a call made from inside that callback
    /// already carries the new token. Both happen in the posted callback; until the main loop
    /// reaches it, calls go out with the previous session or none.
    /// </summary>
    private void Login<T>(string path, T request, JsonTypeInfo<T> info, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Call(HttpMethod.Post, path, Body(request, info), Json.LoginResponse, response =>
        {
            _session = response;
            onSuccess(new LoginResult(response.AccountId, response.NewlyCreated, response.SessionToken));
        }, onError);

    private void Call(HttpMethod method, string path, Func<HttpContent>? body, Action onSuccess, Action<BackendError> onError) =>
        Call(method, path, body, Json.EmptyPayload, _ => onSuccess(), onError);

    private void Call<TResponse>(HttpMethod method, string path, Func<HttpContent>? body, JsonTypeInfo<TResponse> responseInfo,
        Action<TResponse> onSuccess, Action<BackendError> onError) => _ = CallAsync(method, path, body, responseInfo, onSuccess, onError);

    private void InOrder(Func<Task> send)
    {
        // ContinueWith runs the next send whether the previous one succeeded or failed, so one
        // failed write does not block the queue. Unwrap makes the tail finish with the whole
        // request, not at its first await: with A and B queued, B is sent once A's answer has been
        // read and its callback posted. The lock keeps two threads from chaining onto the same
        // tail, which would let their writes overlap.
        lock (_writeOrderLock)
            _lastWrite = _lastWrite.ContinueWith(_ => send(), TaskScheduler.Default).Unwrap();
    }

    private async Task CallAsync<TResponse>(HttpMethod method, string path, Func<HttpContent>? body, JsonTypeInfo<TResponse> responseInfo,
        Action<TResponse> onSuccess, Action<BackendError> onError)
    {
        try
        {
            using var response = await SendAsync(method, path, body, retryAfterRefresh: true);
            if (!response.IsSuccessStatusCode)
            {
                // Read here and not in the posted callback, because the response is disposed when
                // this method returns.
                var error = await ReadErrorAsync(response);
                _post(() => onError(error));
                return;
            }
            // A 204 carries no body; the empty payload stands in for it.
            var text = response.StatusCode == HttpStatusCode.NoContent ? "{}" : await response.Content.ReadAsStringAsync();
            var result = JsonSerializer.Deserialize(text, responseInfo)!;
            _post(() => onSuccess(result));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            // HttpClient reports its time-out as TaskCanceledException, and an answer that is not
            // valid JSON lands here too, so ConnectionFailed also covers a server that did answer,
            // but unreadably.
            _post(() => onError(new BackendError(ErrorCodes.ConnectionFailed, "The game server could not be reached: " + e.Message)));
        }
    }

    /// <summary>
    /// Makes at most three requests: the call, one refresh after a 401, and the call again with the
    /// new token. The caller owns the returned response and must dispose it.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, Func<HttpContent>? body, bool retryAfterRefresh)
    {
        // Disposing the request disposes its content as well, so a body cannot be sent twice;
        // invoking the factory gives the second attempt a fresh one.
        using var request = new HttpRequestMessage(method, path) { Content = body?.Invoke() };
        if (_session is { } session)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.SessionToken);
        var response = await _http.SendAsync(request);
        // A 401 from a v1/auth/ path concerns the login data just sent, not an expired session, so
        // it is returned as it is. So is a 401 without a session, where there is no refresh token
        // to use, and one from the second attempt, which ends the recursion.
        if (response.StatusCode != HttpStatusCode.Unauthorized || !retryAfterRefresh || _session is null || path.StartsWith("v1/auth/", StringComparison.Ordinal))
            return response;
        response.Dispose();
        // Sent directly and not through SendAsync, so a 401 for the refresh itself cannot start
        // another refresh.
        using var refresh = await _http.PostAsJsonAsync("v1/auth/refresh", new RefreshRequest(_session.RefreshToken), Json.RefreshRequest);
        if (refresh.IsSuccessStatusCode)
            _session = await refresh.Content.ReadFromJsonAsync(Json.LoginResponse);
        // Also reached when the refresh was refused: the repeat then goes out with the old token,
        // and the server's answer to it is what the caller gets.
        return await SendAsync(method, path, body, retryAfterRefresh: false);
    }

    /// <summary>
    /// Builds the error from the code and title of a JSON body. A missing code becomes
    /// InternalError, a missing title the reason phrase or else a fixed text. An empty body or one
    /// that is not JSON leaves just the status: an HTML page sent with 502 gives "The request
    /// failed (502)."
    /// </summary>
    private static async Task<BackendError> ReadErrorAsync(HttpResponseMessage response)
    {
        try
        {
            using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            var root = document.RootElement;
            var code = root.TryGetProperty("code", out var c) ? c.GetString() : null;
            var title = root.TryGetProperty("title", out var t) ? t.GetString() : null;
            return new BackendError(code ?? ErrorCodes.InternalError, title ?? response.ReasonPhrase ?? "The request failed.");
        }
        catch (JsonException)
        {
            return new BackendError(ErrorCodes.InternalError, $"The request failed ({(int)response.StatusCode}).");
        }
    }

    private static Func<HttpContent> Body<T>(T value, JsonTypeInfo<T> info) => () => JsonContent.Create(value, info);

    private static List<LeaderboardEntry> ToEntries(LeaderboardResponse response) =>
        response.Entries.Select(e => new LeaderboardEntry(e.Position, e.AccountId, e.DisplayName, e.Value)).ToList();

    public void Dispose()
    {
        if (_ownsHttp)
            _http.Dispose();
    }
}
