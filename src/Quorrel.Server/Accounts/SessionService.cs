using System.Collections.Concurrent;
using Quorrel.Protocol.Backend;
using Quorrel.Server.Hosting;
using Quorrel.Server.Security;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>
/// Session and refresh tokens: signed and expiring, so checking one needs no database read; revocations and
/// per-account cut-offs are stored and kept in memory, so they hold across restarts.
/// </summary>
public sealed class SessionService
{
    private readonly TokenSigner _signer;
    private readonly IStore _store;
    private readonly ServerSettings _settings;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<string, byte> _revoked;
    private readonly ConcurrentDictionary<string, DateTimeOffset> _notBefore;

    public SessionService(TokenSigner signer, IStore store, ServerSettings settings, TimeProvider clock)
    {
        _signer = signer;
        _store = store;
        _settings = settings;
        _clock = clock;
        _revoked = new(store.GetRevokedSessionsAsync(clock.GetUtcNow()).GetAwaiter().GetResult().Select(id => KeyValuePair.Create(id, (byte)0)));
        _notBefore = new(store.GetSessionsNotBeforeAsync().GetAwaiter().GetResult());
    }

    public LoginResponse Issue(string accountId, bool newlyCreated)
    {
        var (session, claims) = _signer.Issue(TokenKind.Session, accountId, _settings.SessionLifetime);
        // The refresh token shares the session's id, so revoking the session ends both.
        var (refresh, refreshClaims) = _signer.Issue(TokenKind.Refresh, accountId, _settings.RefreshLifetime, appId: claims.Id);
        return new LoginResponse(accountId, newlyCreated, session, claims.ExpiresAtTime, refresh, refreshClaims.ExpiresAtTime);
    }

    /// <summary>The session's claims when the token is valid and neither revoked nor cut off.</summary>
    public TokenClaims? Validate(string? sessionToken)
    {
        var claims = _signer.Validate(TokenKind.Session, sessionToken);
        return claims is not null && IsLive(claims.Id, claims) ? claims : null;
    }

    public async Task<LoginResponse?> RefreshAsync(string refreshToken)
    {
        var claims = _signer.Validate(TokenKind.Refresh, refreshToken);
        if (claims?.AppId is not { } sessionId || !IsLive(sessionId, claims) || !_revoked.TryAdd(sessionId, 0))
            return null;
        await _store.RevokeSessionAsync(sessionId, claims.ExpiresAtTime);
        return Issue(claims.Subject, newlyCreated: false);
    }

    /// <summary>Ends the session and its refresh token; kept until the longest token of it could have expired.</summary>
    public async Task RevokeAsync(string sessionId)
    {
        _revoked.TryAdd(sessionId, 0);
        await _store.RevokeSessionAsync(sessionId, _clock.GetUtcNow() + _settings.RefreshLifetime);
    }

    /// <summary>Ends every session of the account issued up to now (after its password changed).</summary>
    public async Task RevokeAllAsync(string accountId)
    {
        var now = _clock.GetUtcNow();
        _notBefore[accountId] = now;
        await _store.SetSessionsNotBeforeAsync(accountId, now);
    }

    private bool IsLive(string sessionId, TokenClaims claims) =>
        !_revoked.ContainsKey(sessionId)
        // Issue times are whole seconds, so a token from the cut-off's own second counts as before it.
        && !(_notBefore.TryGetValue(claims.Subject, out var cutOff) && claims.IssuedAt <= cutOff.ToUnixTimeSeconds());
}
