namespace Quorrel.Game.Platform;

/// <summary>
/// The game backend: accounts, the per-account user data map, statistics, leaderboards, friends and the
/// room-service token. Every answer is delivered on the device's main loop, exactly once, to one of the two callbacks.
/// </summary>
public interface IGameBackend
{
    /// <summary>Account id of the current session, or null before the first successful login.</summary>
    string? AccountId { get; }

    void LoginWithCustomId(string titleId, string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError);
    void LoginWithEmailAddress(string titleId, string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError);
    /// <summary>Creates an e-mail account (no separate user name) and logs into it.</summary>
    void RegisterUser(string titleId, string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError);
    void SendAccountRecoveryEmail(string titleId, string email, Action onSuccess, Action<BackendError> onError);
    void LoginWithSocial(string titleId, string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError);
    /// <summary>Links the current account to the social-network account of the token; forceLink takes it over from another account.</summary>
    void LinkSocialAccount(string accessToken, bool forceLink, Action onSuccess, Action<BackendError> onError);
    void UpdateDisplayName(string displayName, Action onSuccess, Action<BackendError> onError);

    /// <summary>Reads user data: all keys of the own account when accountId is null or the own id, else the public keys of that account.</summary>
    void GetUserData(string? accountId, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError);
    /// <summary>Writes keys of the own account; publicRead makes them readable by other accounts.</summary>
    void UpdateUserData(IReadOnlyDictionary<string, string> data, bool publicRead, Action onSuccess, Action<BackendError> onError);

    void UpdatePlayerStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onError);
    void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError);
    void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError);

    void GetFriendsList(bool includeSocialFriends, Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError);
    void AddFriend(string friendAccountId, Action onSuccess, Action<BackendError> onError);
    void RemoveFriend(string friendAccountId, Action onSuccess, Action<BackendError> onError);

    /// <summary>Issues a token with which the room and chat services accept this account.</summary>
    void GetRoomServiceToken(string roomServiceAppId, Action<string> onSuccess, Action<BackendError> onError);
}
