namespace Quorrel.Server.Storage;

/// <summary>
/// Everything the server keeps. Every method is one transaction; a method that reports success has made its
/// change durable. SQLite is the default implementation; another database implements the same contract.
/// </summary>
public interface IStore
{
    Task<AccountRecord?> GetAccountAsync(string accountId);
    Task<AccountRecord?> FindAccountByCustomIdAsync(string titleId, string customId);
    Task<AccountRecord?> FindAccountByEmailAsync(string titleId, string email);
    Task<AccountRecord?> FindAccountBySocialIdAsync(string titleId, string socialId);
    /// <summary>False when the id, custom id, e-mail or social id is already taken.</summary>
    Task<bool> TryCreateAccountAsync(AccountRecord account);
    Task SetPasswordHashAsync(string accountId, string passwordHash);
    Task SetDisplayNameAsync(string accountId, string displayName);
    /// <summary>Links the social id to the account; with takeOver it is first removed from any other account.</summary>
    Task<LinkSocialOutcome> LinkSocialIdAsync(string accountId, string titleId, string socialId, bool takeOver);

    /// <summary>A random id made with the database; a new or replaced database has another one.</summary>
    Task<string> GetStoreIdAsync();

    /// <summary>Marks a token or session id revoked until <paramref name="keepUntil"/>; false when it was revoked already.</summary>
    Task<bool> TryRevokeSessionAsync(string sessionId, DateTimeOffset keepUntil);
    /// <summary>
    /// Whether a token is no longer valid: its own id or its session id revoked, or its account's sessions cut off
    /// at or after <paramref name="issuedAt"/>. Decided by the database, so every server on it agrees.
    /// </summary>
    Task<bool> IsSessionRevokedAsync(string tokenId, string? sessionId, string accountId, DateTimeOffset issuedAt);
    Task PurgeExpiredRevocationsAsync(DateTimeOffset now);
    /// <summary>Sessions of the account issued before this moment are no longer valid (after a password reset).</summary>
    Task SetSessionsNotBeforeAsync(string accountId, DateTimeOffset notBefore);

    Task CreatePasswordResetAsync(string tokenHash, string accountId, DateTimeOffset expiresAt);
    /// <summary>Uses the reset token up: the account id when it was valid and unused, else null.</summary>
    Task<string?> ConsumePasswordResetAsync(string tokenHash, DateTimeOffset now);
    Task AddMailAsync(MailRecord mail);

    Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string accountId, bool includePrivate);
    /// <summary>Writes the keys; false (nothing written) when the account would hold more than maxKeys keys.</summary>
    Task<bool> UpdateUserDataAsync(string accountId, IReadOnlyDictionary<string, string> data, bool publicRead, int maxKeys);

    Task SetStatisticAsync(string accountId, string name, int value);
    /// <summary>Rows by value descending, ties by account id, from the 0-based start position.</summary>
    Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string name, int start, int count);
    /// <summary>The account's 0-based position, or null when it has no value for the statistic.</summary>
    Task<int?> GetLeaderboardPositionAsync(string name, string accountId);

    Task AddFriendAsync(string accountId, string friendId);
    Task<bool> RemoveFriendAsync(string accountId, string friendId);
    Task<IReadOnlyList<FriendRecord>> GetFriendsAsync(string accountId);
    Task<IReadOnlyList<FriendRecord>> GetAccountsBySocialIdsAsync(string titleId, IReadOnlyList<string> socialIds);
    /// <summary>
    /// The accounts among <paramref name="candidates"/> that count <paramref name="accountId"/> as a friend: it is on
    /// their friends list, or their social-network friend with an account of the same title.
    /// </summary>
    Task<IReadOnlyList<string>> GetAccountsBefriendingAsync(string accountId, IReadOnlyList<string> candidates);

    Task<bool> TryCreateSocialUserAsync(SocialUserRecord user);
    Task<SocialUserRecord?> GetSocialUserAsync(string userId);
    Task<SocialUserRecord?> FindSocialUserByNameAsync(string name);
    Task AddSocialFriendshipAsync(string userId, string friendId);
    Task<IReadOnlyList<SocialUserRecord>> GetSocialFriendsAsync(string userId);
    Task<bool> IsSocialIdLinkedAsync(string socialId);
    Task<long> AddSocialAppRequestAsync(string fromId, IReadOnlyList<string> toIds, string message);
    Task<long> AddSocialPostAsync(string userId, string link, string? quote);
}
