using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Security;

namespace Quorrel.Server.Realtime;

/// <summary>
/// Checks the custom authentication of the room and chat services: a room token the backend signed, unexpired,
/// issued to the very user the client names. The identity used afterwards is always the token's subject.
/// </summary>
public sealed class RealtimeAuthenticator(TokenSigner signer)
{
    private const int MaxIdLength = 64;

    /// <summary>
    /// Handles a connection's first message: on success sets the connection's user and returns the request; else
    /// answers the refusal, closes the connection and returns null.
    /// </summary>
    public AuthenticateRequest? Accept(RealtimeConnection connection, RealtimeEnvelope envelope, bool requireSameApp)
    {
        ErrorPayload? refusal;
        AuthenticateRequest? request = null;
        if (envelope.Type != "authenticate")
            refusal = new ErrorPayload(ErrorCodes.NotAuthenticated, "The first message must be \"authenticate\".");
        else
            refusal = Check(request = EnvelopeCodec.ReadPayload(envelope, ProtocolJsonContext.Default.AuthenticateRequest), requireSameApp);
        if (refusal is not null)
        {
            connection.SendError(envelope.Id, refusal.Code, refusal.Message);
            connection.Close(RealtimeConnection.AuthenticationFailed, refusal.Code);
            return null;
        }
        connection.UserId = request!.UserId;
        return request;
    }

    /// <summary>The error to answer, or null when the request is accepted.</summary>
    public ErrorPayload? Check(AuthenticateRequest request, bool requireSameApp)
    {
        if (string.IsNullOrWhiteSpace(request.AppId) || request.AppId.Length > MaxIdLength
            || string.IsNullOrWhiteSpace(request.GameVersion) || request.GameVersion.Length > MaxIdLength)
            return new ErrorPayload(ErrorCodes.InvalidRequest, $"appId and gameVersion are required, each at most {MaxIdLength} characters.");
        var claims = signer.Validate(TokenKind.Room, request.Token);
        if (claims is null)
            return new ErrorPayload(ErrorCodes.InvalidToken, "The token is invalid or expired; ask the backend for a new one.");
        if (claims.Subject != request.UserId)
            return new ErrorPayload(ErrorCodes.InvalidToken, "The token was issued to another user.");
        if (requireSameApp && claims.AppId != request.AppId)
            return new ErrorPayload(ErrorCodes.InvalidToken, "The token was issued for another application id.");
        return null;
    }
}
