namespace Quorrel.Server.Storage;

/// <summary>An account of the game backend. Email and social id are unique within the title.</summary>
public sealed record AccountRecord(
    string Id,
    string TitleId,
    string? CustomId,
    string? Email,
    string? PasswordHash,
    string? SocialId,
    string DisplayName,
    DateTimeOffset CreatedAt);

public sealed record FriendRecord(string AccountId, string DisplayName, string? SocialId);

public sealed record LeaderboardRow(int Position, string AccountId, string DisplayName, int Value);

public sealed record MailRecord(string Recipient, string Subject, string Body, string FileName, DateTimeOffset CreatedAt);

public sealed record SocialUserRecord(string Id, string Name, string PasswordHash, DateTimeOffset CreatedAt);

public enum LinkSocialOutcome
{
    Linked,
    HeldByAnotherAccount,
}
