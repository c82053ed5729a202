namespace Quorrel.Protocol.Backend;

/// <summary>POST /v1/account/link-social: forceLink takes the social account over from another account.</summary>
public sealed record LinkSocialRequest(string AccessToken, bool ForceLink);

/// <summary>PUT /v1/account/display-name.</summary>
public sealed record DisplayNameRequest(string DisplayName);

public sealed record DisplayNameResponse(string DisplayName);

/// <summary>PUT /v1/users/me/data: writes these keys of the own account; publicRead lets others read them.</summary>
public sealed record UpdateUserDataRequest(Dictionary<string, string> Data, bool PublicRead);

/// <summary>GET /v1/users/{accountId}/data: every key of the own account, only the public keys of another.</summary>
public sealed record UserDataResponse(string AccountId, Dictionary<string, string> Data);

/// <summary>POST /v1/room-token: a signed, expiring token for the room and chat services.</summary>
public sealed record RoomTokenRequest(string AppId);

public sealed record RoomTokenResponse(string Token, DateTimeOffset ExpiresAt);
