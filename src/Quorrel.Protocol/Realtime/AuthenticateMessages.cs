namespace Quorrel.Protocol.Realtime;

/// <summary>
/// The first message on /v1/rooms and /v1/chat. userId and token are the custom authentication ("username" and
/// "Token"); the identity used is the token's account, and a token for another user is refused.
/// </summary>
public sealed record AuthenticateRequest(string AppId, string GameVersion, string UserId, string Token);

/// <summary>Reply: the identity the service uses (nickname and user id are both the account id).</summary>
public sealed record AuthenticateReply(string UserId, string NickName);

/// <summary>A payload with no members, for requests and replies that need none.</summary>
public sealed record EmptyPayload;
