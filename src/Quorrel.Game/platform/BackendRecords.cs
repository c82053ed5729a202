namespace Quorrel.Game.Platform;

/// <summary>Answer of every login: the account id and whether the account was created by this request.</summary>
public sealed record LoginResult(string AccountId, bool NewlyCreated, string SessionToken);

/// <summary>One row of a leaderboard: 0-based position, account id, display name, statistic value.</summary>
public sealed record LeaderboardEntry(int Position, string AccountId, string DisplayName, int StatValue);

/// <summary>One friend of the account: id and display name, plus the linked social-network id when there is one.</summary>
public sealed record FriendInfo(string AccountId, string DisplayName, string? SocialId);
