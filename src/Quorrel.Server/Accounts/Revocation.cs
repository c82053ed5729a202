using Quorrel.Server.Security;

namespace Quorrel.Server.Accounts;

/// <summary>
/// What was revoked: the session <see cref="SessionId"/> of the account, or, with <see cref="IssuedUpTo"/>, every
/// token of the account issued up to that moment.
/// </summary>
public sealed record Revocation(string AccountId, string? SessionId, DateTimeOffset? IssuedUpTo)
{
    /// <summary>Whether a token with these claims is one of the revoked.</summary>
    public bool Covers(TokenClaims claims) =>
        claims.Subject == AccountId
        && (SessionId is not null ? claims.SessionId == SessionId : claims.IssuedAt <= IssuedUpTo!.Value.ToUnixTimeSeconds());
}
