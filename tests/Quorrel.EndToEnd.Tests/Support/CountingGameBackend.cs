/*
 * Wraps a game backend so that a test can ask how many requests are unanswered. Each request
 * method passes its two callbacks through Track, which raises the shared counter and returns
 * wrapped callbacks that lower it again, and then calls the inner backend with the wrapped pair.
 * Lockstep reads PendingRequests between steps and runs no frame while it is above zero. A request
 * added without Track would go unnoticed there, and game time could pass while it is under way.
 */
using Quorrel.Game.Platform;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>
/// A device's game backend that counts the requests still waiting for their answer, so a lockstep test lets no game
/// time pass while the server works. Every call passes straight through to the real client.
/// </summary>
public sealed class CountingGameBackend(IGameBackend inner) : IGameBackend
{
    /// <summary>
    /// Changed only by the Track overloads and their callbacks, through Interlocked, so that a
    /// change made on another thread is not lost.
    /// </summary>
    private int pending;

    /// <summary>
    /// Zero means that every request made so far has called back, with success or failure.
    /// </summary>
    public int PendingRequests => Volatile.Read(ref pending);
    public string? AccountId => inner.AccountId;

    public void LoginWithCustomId(string titleId, string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        // Tracking comes before the inner call, so the request is already counted however soon its
        // answer comes. In the reverse order an immediate answer would reach the caller's own
        // callback and the count would never come down.
        var (ok, fail) = Track(onSuccess, onError);
        inner.LoginWithCustomId(titleId, customId, createAccount, ok, fail);
    }

    public void LoginWithEmailAddress(string titleId, string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.LoginWithEmailAddress(titleId, email, password, ok, fail);
    }

    public void RegisterUser(string titleId, string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.RegisterUser(titleId, email, password, ok, fail);
    }

    public void SendAccountRecoveryEmail(string titleId, string email, Action onSuccess, Action<BackendError> onError)
    {
        // An answer without a value picks the plain Track overload; the methods whose success
        // callback takes an argument use the generic one.
        var (ok, fail) = Track(onSuccess, onError);
        inner.SendAccountRecoveryEmail(titleId, email, ok, fail);
    }

    public void LoginWithSocial(string titleId, string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.LoginWithSocial(titleId, accessToken, createAccount, ok, fail);
    }

    public void LinkSocialAccount(string accessToken, bool forceLink, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.LinkSocialAccount(accessToken, forceLink, ok, fail);
    }

    public void UpdateDisplayName(string displayName, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.UpdateDisplayName(displayName, ok, fail);
    }

    public void GetUserData(string? accountId, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError)
    {
        // Both wrapped callbacks must go on to the inner backend. Handing over the original
        // onError would leave the count at one after a failure, and Lockstep.Settle would then
        // throw after its 20 seconds.
        var (ok, fail) = Track(onSuccess, onError);
        inner.GetUserData(accountId, ok, fail);
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, bool publicRead, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.UpdateUserData(data, publicRead, ok, fail);
    }

    public void UpdatePlayerStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.UpdatePlayerStatistic(statisticName, value, ok, fail);
    }

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.GetLeaderboard(statisticName, startPosition, maxResults, ok, fail);
    }

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.GetLeaderboardAroundPlayer(statisticName, maxResults, ok, fail);
    }

    public void GetFriendsList(bool includeSocialFriends, Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.GetFriendsList(includeSocialFriends, ok, fail);
    }

    public void AddFriend(string friendAccountId, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.AddFriend(friendAccountId, ok, fail);
    }

    public void RemoveFriend(string friendAccountId, Action onSuccess, Action<BackendError> onError)
    {
        var (ok, fail) = Track(onSuccess, onError);
        inner.RemoveFriend(friendAccountId, ok, fail);
    }

    public void GetRoomServiceToken(string roomServiceAppId, Action<string> onSuccess, Action<BackendError> onError)
    {
        // The type argument is inferred from onSuccess, here string, so a new kind of answer needs
        // no further overload.
        var (ok, fail) = Track(onSuccess, onError);
        inner.GetRoomServiceToken(roomServiceAppId, ok, fail);
    }

    // Each request answers exactly once, through one of its two callbacks, on the device's main loop.
    private (Action Ok, Action<BackendError> Fail) Track(Action onSuccess, Action<BackendError> onError)
    {
        // The count rises when the callbacks are wrapped, not when one of them runs, so each call
        // must be followed by exactly one request.
        Interlocked.Increment(ref pending);
        return (() =>
        {
            // Lowered before the caller's code runs, so an exception thrown there cannot leave the
            // request counted. If the callback sends a follow-up request, the count goes from 1 to
            // 0 and back to 1 within the same call, and the follow-up is waited for in turn.
            Interlocked.Decrement(ref pending);
            onSuccess();
        }, error =>
        {
            // A failure is an answer too: it ends the wait just as success does.
            Interlocked.Decrement(ref pending);
            onError(error);
        });
    }

    private (Action<T> Ok, Action<BackendError> Fail) Track<T>(Action<T> onSuccess, Action<BackendError> onError)
    {
        // Same counting as the overload above; only the success callback differs, handing its
        // value on unchanged.
        Interlocked.Increment(ref pending);
        return (value =>
        {
            Interlocked.Decrement(ref pending);
            onSuccess(value);
        }, error =>
        {
            Interlocked.Decrement(ref pending);
            onError(error);
        });
    }
}
