/*
 * Stands in for the online account service. A call does its recording and its change to the stored
 * maps at once, while the success or error callback is posted to the device and runs in a later
 * frame. Tests fill Accounts or set FailWith beforehand, let the game make its calls, run a frame,
 * and then read Writes, Statistics, Friends or Accounts. Sign-in, leaderboard and token calls are
 * not simulated and throw.
 */
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.Account;

/// <summary>
/// A small in-memory backend for tests: keeps one user-data map per account, records every write and statistic,
/// and answers on the device's next frame, as a real client does.
/// </summary>
public sealed class RecordingGameBackend(Device device, string accountId = "ACC0000000000001") : IGameBackend
{
    /// <summary>
    /// Keyed by account id. The inner maps are live: a test can put one in or replace it, and
    /// UpdateUserData changes it in place.
    /// </summary>
    public Dictionary<string, Dictionary<string, string>> Accounts { get; } = [];
    /// <summary>
    /// Kept in call order, so the last entry is the newest write. A write that is answered with an
    /// error is listed too.
    /// </summary>
    public List<(IReadOnlyDictionary<string, string> Data, bool PublicRead)> Writes { get; } = [];
    public List<(string Name, int Value)> Statistics { get; } = [];
    public List<string> Friends { get; } = [];
    /// <summary>When set, reads and writes fail with this error.</summary>
    public BackendError? FailWith { get; set; }

    public string? AccountId => accountId;

    /// <summary>
    /// A null id means the own account. The data is copied at the call, so a write made between the
    /// call and the reply does not show up in the answer. FailWith is looked at when the reply runs
    /// and goes before the unknown account error.
    /// </summary>
    public void GetUserData(string? id, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError)
    {
        var snapshot = Accounts.TryGetValue(id ?? accountId, out var map) ? new Dictionary<string, string>(map) : null;
        Answer(() =>
        {
            if (FailWith is { } error) onError(error);
            else if (snapshot is null) onError(new BackendError("account_not_found", "No such account."));
            else onSuccess(snapshot);
        });
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, bool publicRead, Action onSuccess, Action<BackendError> onError)
    {
        // Stores a copy, so a caller that reuses its dictionary cannot change what was recorded.
        Writes.Add((new Dictionary<string, string>(data), publicRead));
        // Here the error is picked at the call, and the early return leaves the stored account
        // untouched.
        if (FailWith is { } error)
        {
            Answer(() => onError(error));
            return;
        }
        // The first write to an unknown account creates its map and stores it in Accounts in the
        // same expression.
        var own = Accounts.TryGetValue(accountId, out var map) ? map : Accounts[accountId] = [];
        // Merges key by key: keys that are not in this write keep their stored value.
        foreach (var (key, value) in data) own[key] = value;
        Answer(onSuccess);
    }

    /// <summary>
    /// Answers with success whether or not FailWith is set, so statistics arrive even in a test
    /// where reads and writes fail.
    /// </summary>
    public void UpdatePlayerStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onError)
    {
        Statistics.Add((statisticName, value));
        Answer(onSuccess);
    }

    public void AddFriend(string friendAccountId, Action onSuccess, Action<BackendError> onError)
    {
        Friends.Add(friendAccountId);
        Answer(() =>
        {
            if (FailWith is { } error) onError(error);
            else onSuccess();
        });
    }

    public void RemoveFriend(string friendAccountId, Action onSuccess, Action<BackendError> onError)
    {
        // The removal happens at the call, and the null check comes first so that a set error
        // leaves the list as it was. The result is captured for the reply, which reports not_found
        // if the id was not on the list.
        var removed = FailWith is null && Friends.Remove(friendAccountId);
        Answer(() =>
        {
            if (FailWith is { } error) onError(error);
            else if (!removed) onError(new BackendError("not_found", "This account is not on the friends list."));
            else onSuccess();
        });
    }

    /// <summary>
    /// Posting keeps callbacks from running inside the call that asked for them. Code that wrongly
    /// counts on an immediate answer therefore fails in tests, and a test must run a frame to see a
    /// reply.
    /// </summary>
    private void Answer(Action reply) => device.Post(reply);

    /// <summary>
    /// The calls from here on throw straight away and do not use onError, so a test that reaches
    /// one by accident stops there and does not pass as a handled backend error.
    /// </summary>
    public void LoginWithCustomId(string titleId, string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LoginWithEmailAddress(string titleId, string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void RegisterUser(string titleId, string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void SendAccountRecoveryEmail(string titleId, string email, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LoginWithSocial(string titleId, string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LinkSocialAccount(string accessToken, bool forceLink, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void UpdateDisplayName(string displayName, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetFriendsList(bool includeSocialFriends, Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetRoomServiceToken(string roomServiceAppId, Action<string> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
}
