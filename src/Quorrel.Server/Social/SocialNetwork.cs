using Quorrel.Protocol.Social;
using Quorrel.Server.Hosting;
using Quorrel.Server.Security;

namespace Quorrel.Server.Social;

/// <summary>
/// The stand-in social network's access tokens. They are signed and expiring, so the backend checks a token
/// (introspection) without a round trip; every token carries the read permissions "public_profile" and "email".
/// </summary>
public sealed class SocialNetwork(TokenSigner signer, ServerSettings settings)
{
    public static readonly IReadOnlyList<string> Permissions = ["public_profile", "email"];

    public SocialTokenResponse IssueToken(string userId)
    {
        var (token, claims) = signer.Issue(TokenKind.SocialAccess, userId, settings.SocialTokenLifetime);
        return new SocialTokenResponse(userId, token, claims.ExpiresAtTime, [.. Permissions]);
    }

    public SocialTokenInfo Introspect(string? accessToken) =>
        signer.Validate(TokenKind.SocialAccess, accessToken) is { } claims
            ? new SocialTokenInfo(true, claims.Subject, claims.ExpiresAtTime, [.. Permissions])
            : new SocialTokenInfo(false, null, null, []);
}
