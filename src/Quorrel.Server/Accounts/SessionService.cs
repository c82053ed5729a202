using Quorrel.Protocol.Backend;
using Quorrel.Server.Hosting;
using Quorrel.Server.Security;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>
/// Session, refresh and room tokens: signed and expiring, and checked against the revocations in the store, so
/// every server on one database agrees on which are still valid. A login is one session: its session and refresh
/// tokens are replaced at each refresh, and every token of it (room tokens too) ends at logout.
/// </summary>
public sealed class SessionService(TokenSigner signer, IStore store, ServerSettings settings, TimeProvider clock)
{
    /// <summary>Tokens were revoked: a whole session, or every token of an account issued up to a moment.</summary>
    public event Action<Revocation>? Revoked;

    public LoginResponse Issue(string accountId, bool newlyCreated) => Issue(accountId, newlyCreated, sessionId: null);

    /// <summary>The room-service token of the session: it ends with the session.</summary>
    public (string Token, TokenClaims Claims) IssueRoomToken(string accountId, string sessionId, string appId) =>
        signer.Issue(TokenKind.Room, accountId, settings.RoomTokenLifetime, appId, sessionId);

    /// <summary>The claims when the token is of this kind, well signed, unexpired and not revoked; else null.</summary>
    public async Task<TokenClaims?> ValidateAsync(TokenKind kind, string? token) =>
        ReadSigned(kind, token) is { } claims && !await IsRevokedAsync(claims) ? claims : null;

    /// <summary>The claims when the token is of this kind, well signed and unexpired, whether revoked or not.</summary>
    public TokenClaims? ReadSigned(TokenKind kind, string? token) => signer.Validate(kind, token);

    /// <summary>Whether the store holds a revocation of the token: its id, its session, or a cut-off of its account.</summary>
    public Task<bool> IsRevokedAsync(TokenClaims claims) =>
        // Issue times are whole seconds, so a token from the cut-off's own second counts as before it.
        store.IsSessionRevokedAsync(claims.Id, claims.SessionId, claims.Subject, claims.IssuedAtTime);

    /// <summary>A new session and refresh token for a refresh token used for the first time; null otherwise.</summary>
    public async Task<LoginResponse?> RefreshAsync(string refreshToken)
    {
        var claims = ReadSigned(TokenKind.Refresh, refreshToken);
        if (claims is null || await IsRevokedAsync(claims)
            // The store decides which of two simultaneous uses wins: a refresh token works once.
            || !await store.TryRevokeSessionAsync(claims.Id, claims.ExpiresAtTime))
            return null;
        return Issue(claims.Subject, newlyCreated: false, claims.SessionId);
    }

    /// <summary>Ends the session: its session, refresh and room tokens, kept revoked until the longest of them has expired.</summary>
    public async Task RevokeAsync(string sessionId, string accountId)
    {
        var longest = settings.RefreshLifetime > settings.RoomTokenLifetime ? settings.RefreshLifetime : settings.RoomTokenLifetime;
        await store.TryRevokeSessionAsync(sessionId, clock.GetUtcNow() + longest);
        Revoked?.Invoke(new Revocation(accountId, sessionId, null));
    }

    /// <summary>Ends every token of the account issued up to now (after its password changed).</summary>
    public async Task RevokeAllAsync(string accountId)
    {
        var now = clock.GetUtcNow();
        await store.SetSessionsNotBeforeAsync(accountId, now);
        Revoked?.Invoke(new Revocation(accountId, null, now));
    }

    private LoginResponse Issue(string accountId, bool newlyCreated, string? sessionId)
    {
        // The refresh token shares the session token's id, so using it once ends both; a new login is a new session.
        var id = TokenSigner.NewId();
        sessionId ??= TokenSigner.NewId();
        var (session, claims) = signer.Issue(TokenKind.Session, accountId, settings.SessionLifetime, sessionId: sessionId, id: id);
        var (refresh, refreshClaims) = signer.Issue(TokenKind.Refresh, accountId, settings.RefreshLifetime, sessionId: sessionId, id: id);
        return new LoginResponse(accountId, newlyCreated, session, claims.ExpiresAtTime, refresh, refreshClaims.ExpiresAtTime);
    }
}
