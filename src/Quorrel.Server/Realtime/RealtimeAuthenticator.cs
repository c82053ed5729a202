using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Accounts;
using Quorrel.Server.Hosting;
using Quorrel.Server.Security;

namespace Quorrel.Server.Realtime;

/// <summary>
/// Checks the custom authentication of the room and chat services: a room token the backend signed, unexpired,
/// not revoked, issued to the very user the client names. The identity used afterwards is always the token's
/// subject, and an account may hold only so many connections to each service.
/// </summary>
public sealed class RealtimeAuthenticator(SessionService sessions, AccountConnections accounts, ServerSettings settings)
{
    /// <summary>Longest application id and game version: together they name a world of rooms the server keeps.</summary>
    public const int MaxIdLength = 64;

    /// <summary>
    /// Handles a connection's first message: on success marks the connection authenticated and returns the
    /// request; else answers the refusal, closes the connection and returns null.
    /// </summary>
    public async Task<AuthenticateRequest?> AcceptAsync(RealtimeConnection connection, RealtimeEnvelope envelope, bool requireSameApp)
    {
        ErrorPayload? refusal;
        AuthenticateRequest? request = null;
        TokenClaims? claims = null;
        if (envelope.Type != "authenticate")
            refusal = new ErrorPayload(ErrorCodes.NotAuthenticated, "The first message must be \"authenticate\".");
        else
            (refusal, claims) = Check(request = EnvelopeCodec.ReadPayload(envelope, ProtocolJsonContext.Default.AuthenticateRequest), requireSameApp);
        if (refusal is null && !accounts.TryAdd(connection, claims!))
            refusal = new ErrorPayload(ErrorCodes.TooManyConnections,
                $"This account has {settings.MaxConnectionsPerAccount} connections to this service already; close one first.");
        // Counted before the revocation check, so a logout that lands in between still finds and closes it.
        else if (refusal is null && await sessions.IsRevokedAsync(claims!))
        {
            accounts.Remove(connection, claims!.Subject);
            refusal = InvalidToken;
        }
        if (refusal is not null)
        {
            connection.SendError(envelope.Id, refusal.Code, refusal.Message);
            connection.Close(RealtimeConnection.AuthenticationFailed, refusal.Code);
            return null;
        }
        connection.Authenticated(claims!);
        return request;
    }

    /// <summary>
    /// The same checks, revocation included, for a connection of its own kind (the media channels), which the room
    /// service's seats already bound: the refusal to answer, or null.
    /// </summary>
    public async Task<ErrorPayload?> CheckAsync(AuthenticateRequest request, bool requireSameApp)
    {
        var (refusal, claims) = Check(request, requireSameApp);
        if (refusal is null && await sessions.IsRevokedAsync(claims!))
            refusal = InvalidToken;
        return refusal;
    }

    /// <summary>The error to answer, or the token's claims when the request is well formed and well signed.</summary>
    private (ErrorPayload? Refusal, TokenClaims? Claims) Check(AuthenticateRequest request, bool requireSameApp)
    {
        if (string.IsNullOrWhiteSpace(request.AppId) || request.AppId.Length > MaxIdLength
            || string.IsNullOrWhiteSpace(request.GameVersion) || request.GameVersion.Length > MaxIdLength)
            return (new ErrorPayload(ErrorCodes.InvalidRequest, $"appId and gameVersion are required, each at most {MaxIdLength} characters."), null);
        var claims = sessions.ReadSigned(TokenKind.Room, request.Token);
        if (claims is null)
            return (InvalidToken, null);
        if (claims.Subject != request.UserId)
            return (new ErrorPayload(ErrorCodes.InvalidToken, "The token was issued to another user."), null);
        if (requireSameApp && claims.AppId != request.AppId)
            return (new ErrorPayload(ErrorCodes.InvalidToken, "The token was issued for another application id."), null);
        return (null, claims);
    }

    private static ErrorPayload InvalidToken =>
        new(ErrorCodes.InvalidToken, "The token is invalid, expired or revoked; ask the backend for a new one.");
}
